/*
 * Ticks real scenes and reads back the timings they record, for the last frame and summed since a
 * reset. The tests check the counts of frames and fixed steps, that the stages fit inside the
 * total, that a warmed-up tick allocates no managed memory, and that stage indexes, names and
 * properties share one order. No scene is shared between tests, so no count carries over.
 */
using Whirlwind.Engine.Tests.PhysicsTests;

namespace Whirlwind.Engine.Tests.Core;

public class FrameTimingsTests
{
    private sealed class Ticker : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() { }
    }

    [Fact]
    public void Every_stage_of_a_frame_is_timed_and_the_parts_fit_inside_the_whole()
    {
        using var scene = new Scene();
        scene.Ground();
        scene.Box("Falling", new Vector3(0, 3, 0), body: true);
        scene.CreateObject("Ticker").AddComponent<Ticker>();

        scene.Tick(0.05f); // two fixed steps of 0.02 s
        var t = scene.LastFrameTimings;

        Assert.Equal(1, t.Frames);
        Assert.Equal(2, t.FixedSteps);
        Assert.True(t.Physics > 0, "the physics step was timed");
        long parts = 0;
        for (int i = 0; i < FrameTimings.StageCount; i++)
        {
            Assert.True(t.Stage(i) >= 0, FrameTimings.StageName(i));
            parts += t.Stage(i);
        }
        Assert.True(t.Total > 0);
        // Just an upper bound is checked: time spent outside the stages would count in the total
        // alone.
        Assert.True(parts <= t.Total, $"stages {parts} within the tick {t.Total}");
    }

    [Fact]
    public void Summed_timings_count_frames_and_steps_until_reset()
    {
        using var scene = new Scene();
        scene.CreateObject("Ticker").AddComponent<Ticker>();
        for (int i = 0; i < 5; i++) scene.Tick(0.02f);
        Assert.Equal(5, scene.TimingsSinceReset.Frames);
        Assert.Equal(5, scene.TimingsSinceReset.FixedSteps);

        scene.ResetTimings();
        Assert.Equal(0, scene.TimingsSinceReset.Frames);
        Assert.Equal(0, scene.TimingsSinceReset.Total);
        // Half a fixed step, and the five ticks of 0.02 s left nothing over, so the frame counts
        // while no step runs.
        scene.Tick(0.01f);
        Assert.Equal(1, scene.TimingsSinceReset.Frames);
        Assert.Equal(0, scene.TimingsSinceReset.FixedSteps);
    }

    [Fact]
    public void Timing_a_frame_allocates_nothing()
    {
        using var scene = new Scene();
        var ticker = scene.CreateObject("Ticker").AddComponent<Ticker>();
        var frame = new InputFrame();
        // Fifty frames run first so that one-time costs, such as the Start round, fall outside the
        // hundred measured ones.
        for (int i = 0; i < 50; i++) scene.Tick(0.02f, frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) scene.Tick(0.02f, frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(150, ticker.Updates);
    }

    [Fact]
    public void Stage_names_follow_the_frame_order()
    {
        var names = Enumerable.Range(0, FrameTimings.StageCount).Select(FrameTimings.StageName);
        Assert.Equal(new[] { "input", "starts", "fixed ticks", "physics", "triggers", "events", "update", "routines", "late update", "destructions" }, names);
        // Ten different values expose a swapped index: Stage(3) must give 4, the value of Physics,
        // just as name 3 is "physics".
        var t = new FrameTimings { Input = 1, Starts = 2, FixedTicks = 3, Physics = 4, Triggers = 5, Events = 6, Update = 7, Routines = 8, LateUpdate = 9, Destructions = 10 };
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), Enumerable.Range(0, FrameTimings.StageCount).Select(i => t.Stage(i)));
    }
}
