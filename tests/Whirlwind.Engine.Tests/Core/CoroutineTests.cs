/*
 * Checks when coroutines resume, how they nest and stop, and what happens when one throws. Local
 * iterators write marks to a list while the scene is stepped by hand, so the list shows which
 * frame ran which step. A probe component starts the routines, and each starts running inside
 * StartCoroutine, before any tick.
 */
using System.Collections;

namespace Whirlwind.Engine.Tests.Core;

public class CoroutineTests
{
    [Fact]
    public void WaitForSeconds_resumes_on_game_time_and_null_waits_one_frame()
    {
        using var scene = new Scene();
        var probe = ProbeScene.Add(scene, "p", new List<string>());
        var marks = new List<(string, double)>();
        IEnumerator Routine()
        {
            marks.Add(("start", scene.Elapsed));
            yield return null;
            marks.Add(("frame", scene.Elapsed));
            yield return new WaitForSeconds(0.5f);
            marks.Add(("waited", scene.Elapsed));
        }
        var handle = probe.StartCoroutine(Routine());
        Assert.Single(marks); // the first step runs at once

        var host = new HeadlessHost(scene, 0.1f);
        host.Step();
        Assert.Equal(2, marks.Count);
        // Four steps of 0.1 s make only 0.4 s.
        host.Step(4); // 0.5 s after the frame mark is reached only at the fifth frame
        Assert.Equal(2, marks.Count);
        host.Step();
        Assert.Equal(3, marks.Count);
        // The small margin allows for rounding, since 0.1f is not exact and is added up step by
        // step.
        Assert.True(marks[2].Item2 - marks[1].Item2 >= 0.5 - 1e-6);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Nested_routines_run_inside_and_StopCoroutine_ends_one()
    {
        using var scene = new Scene();
        var probe = ProbeScene.Add(scene, "p", new List<string>());
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        // A yielded iterator runs to its end before Outer goes on.
        IEnumerator Outer() { yield return Inner(); log.Add("outer done"); }
        IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
        probe.StartCoroutine(Outer());
        var forever = probe.StartCoroutine(Forever());
        scene.Tick(0.01f);
        probe.StopCoroutine(forever);
        scene.Tick(0.01f);
        // Starting gives "inner" and "tick". The first tick finishes Inner and Outer in the same
        // frame, then Forever ticks again. The second tick adds nothing, as Forever was stopped
        // and the others are done.
        Assert.Equal(new[] { "inner", "tick", "inner done", "outer done", "tick" }, log);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        using var scene = new Scene();
        var sink = DebugLog.AddSink(new MemoryLogSink());
        try
        {
            var probe = ProbeScene.Add(scene, "p", new List<string>());
            // The yield comes first so that the throw happens inside Tick rather than inside
            // StartCoroutine.
            IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
            var co = probe.StartCoroutine(Bad());
            scene.Tick(0.01f);
            // Reaching this line also shows that the exception did not escape Tick.
            Assert.True(co.IsDone);
            Assert.Contains(sink.At(LogLevel.Error), l => l.Contains("bad step"));
        }
        finally { DebugLog.RemoveSink(sink); }
    }
}
