// The engine's statics (active scene, log sinks, shared random generator, event bus) are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
