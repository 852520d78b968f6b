/*
 * Pins down when a scene calls component hooks, mostly by comparing a journal of "name.Hook" lines
 * with the exact expected order. ProbeScene.Add puts a probe into the scene, and callbacks such as
 * OnStart and OnUpdate let a test act from inside a hook. Many tests clear the journal after their
 * setup, so that the next comparison covers only what follows. Ticks of 0.001 s stay far below the
 * 0.02 s fixed step, which keeps FixedUpdate out of those lists.
 */
namespace Whirlwind.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_hooks_in_order_and_fixed_steps_follow_the_accumulated_time()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        ProbeScene.Add(scene, "a", journal);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        journal.Clear();
        scene.Tick(0.05f); // two and a half fixed steps: two run, half a step carries over
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);

        journal.Clear();
        scene.Tick(0.01f); // completes the carried half step
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Objects_made_during_Start_start_in_the_same_frame_before_any_Update()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        var first = ProbeScene.Add(scene, "first", journal);
        // Adding wakes the new object on the spot, so its Awake and OnEnable land inside first's
        // Start. Its own Start then joins the round already under way, which has to cope with
        // newcomers while it runs.
        first.OnStart = _ => ProbeScene.Add(scene, "second", journal);
        journal.Clear();

        scene.Tick(0.001f);

        Assert.Equal(new[] { "first.Start", "second.Awake", "second.OnEnable", "second.Start", "first.Update", "second.Update", "first.LateUpdate", "second.LateUpdate" }, journal);
    }

    [Fact]
    public void An_object_made_during_Update_starts_next_frame()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        var maker = ProbeScene.Add(scene, "maker", journal);
        // FrameCount is still 0 during the Update of the first tick and has moved on by the
        // second, so exactly one object is made.
        maker.OnUpdate = p => { if (scene.FrameCount == 0) ProbeScene.Add(scene, "late", journal); };
        scene.Tick(0.001f);
        Assert.DoesNotContain("late.Update", journal);
        Assert.DoesNotContain("late.Start", journal);
        journal.Clear();
        scene.Tick(0.001f);
        Assert.Equal(new[] { "late.Start", "maker.Update", "late.Update", "maker.LateUpdate", "late.LateUpdate" }, journal);
    }

    [Fact]
    public void Awake_runs_inside_Instantiate_with_the_copy_already_bound()
    {
        using var scene = new Scene();
        var prototype = new SceneObject("tpl");
        var probe = prototype.AddComponent<Probe>();
        int awakeCount = 0;
        var seen = new List<string>();
        probe.Journal = seen;
        // The callback is carried over to the copy, so it is the copy's Awake that raises the
        // counter. The prototype never joins a scene and adds nothing to it.
        probe.OnAwake = _ => awakeCount++;

        var copy = EngineObject.Instantiate(probe);

        Assert.Equal(1, awakeCount);
        // The copy keeps the template's name in its lines. They were written within Instantiate,
        // as no tick has run, and into the copy's own list.
        Assert.Equal(new[] { "tpl.Awake", "tpl.OnEnable" }, copy.Journal);
        Assert.Empty(seen); // authored lists are copied, not shared with the template
        Assert.NotSame(probe, copy);
        Assert.False(probe.AwakeDone); // the prototype stays inert
    }

    [Fact]
    public void Deferred_destruction_lands_after_LateUpdate_children_first_disable_before_destroy()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        var parent = ProbeScene.Add(scene, "parent", journal);
        var child = ProbeScene.Add(scene, "child", journal, parent.Transform);
        var grandchild = ProbeScene.Add(scene, "grandchild", journal, child.Transform);
        scene.Tick(0.001f);
        journal.Clear();

        // Destroying the SceneObject instead of the probe takes the whole subtree along. The
        // request comes in Update but is carried out at the end of the frame, so parent, child and
        // grandchild still get their LateUpdate.
        parent.OnUpdate = p => { if (!p.IsDestructionPending) EngineObject.Destroy(p.SceneObject); };
        scene.Tick(0.001f);

        Assert.Equal(new[]
        {
            "parent.Update", "child.Update", "grandchild.Update",
            "parent.LateUpdate", "child.LateUpdate", "grandchild.LateUpdate",
            "grandchild.OnDisable", "grandchild.OnDestroy",
            "child.OnDisable", "child.OnDestroy",
            "parent.OnDisable", "parent.OnDestroy",
        }, journal);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void A_destroyed_object_is_absent_to_presence_tests_and_look_ups()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        var probe = ProbeScene.Add(scene, "p", journal);
        var obj = probe.SceneObject;

        EngineObject.Destroy(obj);
        Assert.True(obj.IsPresent()); // still there until the frame's destruction point
        scene.Tick(0.001f);

        // The variables still hold references; absence is a state of the object, and its component
        // and Transform share it.
        Assert.False(obj.IsPresent());
        Assert.False(probe.IsPresent());
        Assert.False(obj.Transform.IsPresent());
        Assert.Null(scene.FindFirst<Probe>());
        Assert.Empty(scene.FindAll<Probe>(includeInactive: true));
        // Can be called on a null reference, so one test covers both null and destroyed.
        Assert.False(((EngineObject?)null).IsPresent());
    }

    [Fact]
    public void Destroying_a_single_component_leaves_the_object()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        var probe = ProbeScene.Add(scene, "p", journal);
        var other = probe.SceneObject.AddComponent<Probe>();
        // Both probes log under the object's name, so the journal can't tell them apart. One pair
        // of lines shows that a single probe went, and GetComponent below shows which one stayed.
        other.Journal = journal;
        scene.Tick(0.001f);
        journal.Clear();

        EngineObject.DestroyImmediate(probe);

        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.True(probe.SceneObject.IsPresent());
        Assert.Same(other, probe.SceneObject.GetComponent<Probe>());
    }

    [Fact]
    public void Delayed_destruction_waits_for_game_time()
    {
        using var scene = new Scene();
        var obj = scene.CreateObject("timed");
        EngineObject.Destroy(obj, 0.5f);
        for (int i = 0; i < 24; i++) scene.Tick(0.02f); // 0.48 s
        Assert.True(obj.IsPresent());
        // The 25th tick brings game time to 0.5 s, where the delay runs out.
        scene.Tick(0.02f);
        Assert.False(obj.IsPresent());
    }

    [Fact]
    public void Deactivation_stops_ticks_and_coroutines_and_reactivation_resumes_ticks_without_a_second_Awake()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        var parent = ProbeScene.Add(scene, "parent", journal);
        var child = ProbeScene.Add(scene, "child", journal, parent.Transform);
        int steps = 0;
        child.StartCoroutine(Counting());
        IEnumerator<object?> Counting() { while (true) { steps++; yield return null; } }
        scene.Tick(0.001f);
        // Taken as a baseline, because the test asks that the count stands still, not how many
        // steps the routine has made by now.
        int stepsBefore = steps;
        journal.Clear();

        parent.SceneObject.SetActive(false);
        // The hooks run inside SetActive, parent before child, while destruction goes children
        // first. The child's own flag is untouched: ActiveSelf stays true although
        // ActiveInHierarchy is false, and so the child comes back together with its parent.
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);
        journal.Clear();
        scene.Tick(0.001f);
        scene.Tick(0.001f);
        Assert.Empty(journal);
        Assert.Equal(stepsBefore, steps);

        parent.SceneObject.SetActive(true);
        scene.Tick(0.001f);
        // Neither Awake nor Start appears, since both already ran before the pause.
        Assert.Equal(new[] { "parent.OnEnable", "child.OnEnable", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate" }, journal);
        Assert.Equal(stepsBefore, steps); // stopped routines stay stopped
    }

    [Fact]
    public void An_object_created_inactive_wakes_on_first_activation()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        var obj = new SceneObject("sleeper");
        // Has to come before scene.Add, which would otherwise wake the object at once.
        obj.SetActive(false);
        obj.AddComponent<Probe>().Journal = journal;
        scene.Add(obj);
        scene.Tick(0.001f);
        Assert.Empty(journal);
        obj.SetActive(true);
        scene.Tick(0.001f);
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable", "sleeper.Start", "sleeper.Update", "sleeper.LateUpdate" }, journal);
    }

    [Fact]
    public void A_disabled_component_wakes_but_neither_enables_nor_ticks()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        var obj = new SceneObject("off");
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        // Switches off the component, not its object. Awake needs only an active object, while
        // OnEnable, Start and the updates wait until the component is enabled too.
        probe.Enabled = false;
        scene.Add(obj);
        scene.Tick(0.001f);
        Assert.Equal(new[] { "off.Awake" }, journal);
        probe.Enabled = true;
        scene.Tick(0.001f);
        Assert.Equal(new[] { "off.Awake", "off.OnEnable", "off.Start", "off.Update", "off.LateUpdate" }, journal);
    }

    [Fact]
    public void An_exception_in_one_Update_is_logged_and_the_others_still_tick()
    {
        using var scene = new Scene();
        // The sink is registered with the static DebugLog, so the finally block must take it out
        // again, or it would go on collecting lines from later tests.
        var sink = DebugLog.AddSink(new MemoryLogSink());
        try
        {
            var journal = new List<string>();
            var bad = ProbeScene.Add(scene, "bad", journal);
            ProbeScene.Add(scene, "good", journal);
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            scene.Tick(0.001f);
            scene.Tick(0.001f);

            Assert.Equal(2, journal.Count(l => l == "good.Update"));
            Assert.Equal(2, journal.Count(l => l == "good.LateUpdate"));
            var errors = sink.At(LogLevel.Error);
            // Two ticks give two errors: a component that throws is not switched off, and its
            // Update is tried again in the next frame.
            Assert.Equal(2, errors.Count);
            Assert.Contains("Probe.Update", errors[0]);
            Assert.Contains("'bad'", errors[0]);
            Assert.Contains("boom", errors[0]);
        }
        finally { DebugLog.RemoveSink(sink); }
    }

    [Fact]
    public void A_slow_frame_runs_at_most_the_step_cap_and_drops_the_rest()
    {
        using var scene = new Scene { MaxFixedStepsPerFrame = 3 };
        var journal = new List<string>();
        ProbeScene.Add(scene, "p", journal);
        // 0.1 s is worth five steps of 0.02 s, of which three run. Were the other two carried
        // over, the next tick of 0.02 s would again run three steps instead of one.
        scene.Tick(0.1f);
        Assert.Equal(3, journal.Count(l => l == "p.FixedUpdate"));
        journal.Clear();
        scene.Tick(0.02f);
        Assert.Equal(1, journal.Count(l => l == "p.FixedUpdate"));
    }

    [Fact]
    public void Disposing_a_scene_destroys_the_newest_objects_first_and_children_before_parents()
    {
        // Held without a using statement, because the disposal is itself the step under test and
        // the journal is read after it.
        var scene = new Scene();
        var journal = new List<string>();
        var services = ProbeScene.Add(scene, "services", journal);
        var logger = ProbeScene.Add(scene, "logger", journal, services.Transform);
        ProbeScene.Add(scene, "manager", journal, services.Transform);
        var stages = ProbeScene.Add(scene, "stages", journal);
        scene.Tick(0.02f);
        // Made during play under an object from the start: still newer than everything before it.
        ProbeScene.Add(scene, "effect", journal, logger.Transform);
        ProbeScene.Add(scene, "stage", journal, stages.Transform);
        journal.Clear();

        scene.Dispose();

        // The exact reverse of the creation order services, logger, manager, stages, effect,
        // stage. The effect goes before stages although it hangs under the older logger, so age
        // decides across trees, not the age of the root. The Select cuts each line at the dot:
        // "stage.OnDestroy" becomes "stage".
        Assert.Equal(new[] { "stage", "effect", "stages", "manager", "logger", "services" },
            journal.Where(l => l.EndsWith(".OnDestroy", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.')]));
        Assert.Empty(scene.Roots);
    }
}
