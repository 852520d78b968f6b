/*
 * Each routine is a stack of enumerators whose top one is stepped. Start runs a new routine up to
 * its first wait, and RunDue later resumes those whose frame and time have come; both go through
 * Advance. Stopping or finishing only sets IsDone, and RunDue drops the marked entries. RunDue
 * raises PastRoutinePass, which must be lowered again before the next frame's routines yield.
 */
using System.Collections;

namespace Whirlwind.Engine;

/// <summary>Runs a scene's timed routines: <c>yield return null</c> waits a frame, <see cref="WaitForSeconds"/> waits game time, an <see cref="IEnumerator"/> runs nested.</summary>
internal sealed class CoroutineRunner
{
    private readonly Scene _scene;
    private readonly List<Coroutine> _running = new();

    public CoroutineRunner(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Coroutine cannot start on inactive object '{owner.Name}' ({owner.GetType().Name}).");
        var co = new Coroutine(owner, routine);
        // Listed before its first step, so a StopAll made from inside that step finds it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => co.IsDone = true;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Owner, owner)) _running[i].IsDone = true;
    }

    /// <summary>True from this frame's routine pass until the frame ends.</summary>
    public bool PastRoutinePass { get; set; }

    // A routine that yields before this frame's routine pass resumes in it; one that yields later waits for the next frame's.
    private int NextResumeFrame() => _scene.FrameCount + (PastRoutinePass ? 1 : 0);

    public void RunDue()
    {
        PastRoutinePass = true;
        // Routines started during the pass are appended beyond this count; they have already taken
        // their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            // Both tests must pass: a zero-second wait yielded during the pass still resumes a
            // frame later.
            if (co.ResumeFrame > _scene.FrameCount || co.ResumeAt > _scene.Elapsed + Scene.TimeTolerance) continue;
            Advance(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole stack; enclosing enumerators do not get to catch it.
                co.IsDone = true;
                Scene.ReportHookError(co.Owner, "coroutine", e);
                return;
            }
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                // The enclosing enumerator goes on at once, without waiting a frame.
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    co.ResumeAt = _scene.Elapsed + wait.Seconds;
                    co.ResumeFrame = NextResumeFrame();
                    return;
                // Any other yielded value, not just null, waits for the next pass.
                default:
                    co.ResumeAt = 0;
                    co.ResumeFrame = NextResumeFrame();
                    return;
            }
        }
    }
}
