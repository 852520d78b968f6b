/*
 * Gives tests a component that writes the hooks it receives to a list, and a helper that puts such
 * a component into a scene. Several probes can share one list, which then shows the order of hooks
 * across objects.
 */
namespace Whirlwind.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal, as "name.Hook".</summary>
internal class Probe : Component
{
    public List<string> Journal = new();
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnAwake;

    private void Note(string hook) => Journal.Add($"{Name}.{hook}");

    /// <summary>
    /// The hook is noted before the callback runs, so whatever the callback causes appears after it
    /// in the journal.
    /// </summary>
    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDestroy() { Note("OnDestroy"); }
}

internal static class ProbeScene
{
    /// <summary>Adds a probed object (optionally under a parent) writing into <paramref name="journal"/>.</summary>
    public static Probe Add(Scene scene, string name, List<string> journal, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        var probe = obj.AddComponent<Probe>();
        // The journal must be set before the object joins the scene, since Awake and OnEnable run
        // on joining and would otherwise go to the probe's own list.
        probe.Journal = journal;
        scene.Add(obj, parent);
        return probe;
    }
}
