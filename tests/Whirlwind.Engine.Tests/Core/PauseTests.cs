/*
 * Checks what a scene does with time while its Paused flag is set. The first test starts a falling
 * body, a waiting routine and a delayed destruction, pauses partway through them, ticks 200 times,
 * then counts running ticks to show that the remaining waits were kept. The second makes
 * structural changes from the Update of a component marked IUpdateWhilePaused. Both read the order
 * of hooks from a journal filled by Probe components and cleared just before the stretch under
 * test.
 */
using System.Collections;
using Whirlwind.Engine.Tests.PhysicsTests;

namespace Whirlwind.Engine.Tests.Core;

/// <summary>A paused scene passes no game time: no starts, physics, ticks, routines or delayed destructions.</summary>
public sealed class PauseTests
{
    private sealed class Timer : Component
    {
        /// <summary>
        /// Stays 0 until the wait has run out, so it tells whether the routine got past its yield.
        /// </summary>
        public int Fired;
        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Fired++;
        }
    }

    private sealed class MenuProbe : Component, IUpdateWhilePaused
    {
        public int Updates;
        /// <summary>
        /// Starts below zero, so that a 0 read later proves Update ran with a zero delta rather
        /// than never having run.
        /// </summary>
        public float LastDelta = -1f;
        public Action? OnUpdate;
        protected internal override void Update()
        {
            Updates++;
            LastDelta = Time.DeltaTime;
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void While_paused_nothing_moves_ticks_fires_or_goes_and_afterwards_everything_resumes_where_it_stood()
    {
        using var scene = new Scene();
        scene.Ground();
        var box = scene.Box("Falling", new Vector3(0, 8, 0), body: true);
        var journal = new List<string>();
        ProbeScene.Add(scene, "p", journal);
        var timer = ProbeScene.Add(scene, "t", new List<string>()).SceneObject.AddComponent<Timer>();
        var doomed = new SceneObject("Doomed");
        scene.Add(doomed);
        scene.Step(10);
        timer.StartCoroutine(timer.Wait(0.5f));
        EngineObject.Destroy(doomed, 0.5f);
        scene.Step(5);

        var height = box.Transform.Position.Y;
        var elapsed = scene.Elapsed;
        int frame = scene.FrameCount;
        journal.Clear();
        scene.Paused = true;
        for (int i = 0; i < 200; i++) scene.Tick(0.02f);

        Assert.Equal(height, box.Transform.Position.Y);
        Assert.Equal(elapsed, scene.Elapsed);
        Assert.Empty(journal);
        Assert.Equal(0, timer.Fired);
        Assert.True(doomed.IsPresent());
        // Frames are still counted during the pause although Elapsed stands still, so FrameCount
        // is no measure of game time.
        Assert.Equal(frame + 200, scene.FrameCount);

        scene.Paused = false;
        scene.Tick(0.02f);
        Assert.True(box.Transform.Position.Y < height);
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);
        // The routine and the delayed destruction were 0.4 s from due when the pause began: 0.4 s more, not one frame less.
        scene.Step(18);
        // The tick after the pause and these 18 make 19 ticks of 0.02 s, or 0.38 s of the 0.4 s
        // left, so both are still pending; the next two ticks carry them past due.
        Assert.Equal(0, timer.Fired);
        Assert.True(doomed.IsPresent());
        scene.Step(2);
        Assert.Equal(1, timer.Fired);
        Assert.False(doomed.IsPresent());
    }

    [Fact]
    public void Components_marked_to_update_while_paused_tick_with_no_time_and_the_structural_changes_they_make_still_land()
    {
        using var scene = new Scene();
        var journal = new List<string>();
        ProbeScene.Add(scene, "p", journal);
        var menuObject = new SceneObject("Menu");
        var menu = menuObject.AddComponent<MenuProbe>();
        scene.Add(menuObject);
        var victim = new SceneObject("Victim");
        scene.Add(victim);
        scene.Step(2);
        // The two running ticks above have already counted updates; from zero, the 2 expected
        // later can only come from the paused ticks.
        menu.Updates = 0;

        scene.Paused = true;
        menu.OnUpdate = () =>
        {
            // Unhooks itself first, because the second paused tick calls Update again and would
            // otherwise add another "new" object.
            menu.OnUpdate = null;
            EngineObject.Destroy(victim);
            ProbeScene.Add(scene, "new", journal);
        };
        journal.Clear();
        scene.Tick(0.02f);
        scene.Tick(0.02f);

        Assert.Equal(2, menu.Updates);
        Assert.Equal(0f, menu.LastDelta);
        Assert.False(victim.IsPresent());          // a plain Destroy lands at the end of the paused frame
        Assert.Equal(new[] { "new.Awake", "new.OnEnable" }, journal);   // made during the pause: no Start until time runs

        scene.Paused = false;
        scene.Tick(0.02f);
        Assert.Contains("new.Start", journal);
        Assert.Equal(0.02f, menu.LastDelta, 5);
    }
}
