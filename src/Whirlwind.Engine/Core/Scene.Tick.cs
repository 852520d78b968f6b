using System.Diagnostics;

namespace Whirlwind.Engine;

public sealed partial class Scene
{
    /// <summary>Timers fire this much early at most, so float frame times that add up to a due time do reach it.</summary>
    internal const double TimeTolerance = 1e-5;

    private double _fixedAccumulator;
    private bool _inFixedStep;
    private InputFrame _input = new();
    private FrameTimings _timings;
    private FrameTimings _timingsSinceReset;

    /// <summary>The input of the frame being ticked (or of the last one), as the host handed it over.</summary>
    public ref readonly InputFrame CurrentInput => ref _input;

    /// <summary>Stage timings of the last frame.</summary>
    public ref readonly FrameTimings LastFrameTimings => ref _timings;

    /// <summary>Stage timings summed over every frame since the scene began or <see cref="ResetTimings"/>.</summary>
    public ref readonly FrameTimings TimingsSinceReset => ref _timingsSinceReset;

    /// <summary>Starts the summed timings afresh (a benchmark calls this after its warm-up).</summary>
    public void ResetTimings() => _timingsSinceReset = default;

    /// <summary>The current frame's timings, for the physics step to fill in its parts.</summary>
    internal ref FrameTimings Timings => ref _timings;

    /// <summary>True while the physics tick and physics step run.</summary>
    public bool InFixedStep => _inFixedStep;

    /// <summary>
    /// While set, no game time passes: no starts, physics, ticks, routines or delayed destructions; only components marked
    /// <see cref="IUpdateWhilePaused"/> get their frame tick (with no time passing), and the pointer pass still runs.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Runs one frame with no new input: keys, pointer and gamepad stay as they were, without presses or releases.</summary>
    public void Tick(float frameSeconds)
    {
        var unchanged = _input;
        unchanged.ClearEvents();
        Tick(frameSeconds, unchanged);
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> on <paramref name="input"/>; the host draws afterwards.</summary>
    public void Tick(float frameSeconds, in InputFrame input)
    {
        Active = this;
        long start = Stopwatch.GetTimestamp(), mark = start;
        _timings = default;
        _timings.Frames = 1;
        TakeInput(input); Lap(ref _timings.Input, ref mark);    // 1. the frame's input, then the user interface's pointer events (on the last frame's clock)
        if (Paused)
        {
            PausedFrame(start);
            return;
        }
        AdvanceClock(frameSeconds);
        RunPendingStarts(); Lap(ref _timings.Starts, ref mark);   // 2. Start of everything created since the last frame, and of what those create
        RunFixedSteps(); mark = Stopwatch.GetTimestamp();      // 3. FixedUpdate, physics step, trigger and collision callbacks, per step
        RunTicks<UpdateCall>(_updaters); Lap(ref _timings.Update, ref mark);      // 4.
        Coroutines.RunDue(); Lap(ref _timings.Routines, ref mark);    // 5. timed routines that are due
        RunTicks<LateUpdateCall>(_lateUpdaters); Lap(ref _timings.LateUpdate, ref mark);  // 6.
        RunDestructions(); Lap(ref _timings.Destructions, ref mark);   // 7. deferred and delayed destructions, children first
        FrameEnded?.Invoke();    // 8. end-of-frame services (stored settings); then the host draws
        FrameCount++;
        Coroutines.PastRoutinePass = false;
        _timings.Total = Stopwatch.GetTimestamp() - start;
        _timingsSinceReset.Add(_timings);
    }

    // The clock stands still: menus that unpause tick, structural changes they make still land at the frame's end.
    private void PausedFrame(long start)
    {
        DeltaTime = 0f;
        long mark = Stopwatch.GetTimestamp();
        RunTicks<PausedUpdateCall>(_updaters); Lap(ref _timings.Update, ref mark);
        RunDestructions(); Lap(ref _timings.Destructions, ref mark);   // due now only: delayed ones wait for time to pass
        FrameEnded?.Invoke();
        FrameCount++;
        Coroutines.PastRoutinePass = false;
        _timings.Total = Stopwatch.GetTimestamp() - start;
        _timingsSinceReset.Add(_timings);
    }

    private void TakeInput(in InputFrame input)
    {
        _input = input;
        UISystem.ProcessPointer(this, _input);
    }

    // Adds the time since mark to a stage and moves the mark: two timestamp reads per stage, no allocation.
    private static void Lap(ref long stage, ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        stage += now - mark;
        mark = now;
    }

    private void AdvanceClock(float frameSeconds)
    {
        var dt = Math.Clamp(frameSeconds, 0f, MaxDeltaTime);
        DeltaTime = dt;
        Elapsed += dt;
        _fixedAccumulator += dt;
    }

    private void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            var c = _pendingStarts.Dequeue();
            c.StartQueued = false;
            if (c.StartDone || c.IsDestroyed || !c.EnabledHookDone) continue;
            c.StartDone = true;
            Run(c, Hook.Start);
        }
    }

    private void RunFixedSteps()
    {
        var step = FixedDeltaTime;
        int steps = 0;
        var frameDelta = DeltaTime;
        while (_fixedAccumulator >= step - 1e-6)
        {
            if (steps == MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            _fixedAccumulator -= step;
            steps++;
            _inFixedStep = true;
            DeltaTime = step;
            long mark = Stopwatch.GetTimestamp();
            RunTicks<FixedUpdateCall>(_fixedUpdaters);
            Lap(ref _timings.FixedTicks, ref mark);
            _timings.FixedSteps++;
            _physics?.Step(step);   // times its own parts
            _inFixedStep = false;
        }
        DeltaTime = frameDelta;
    }

    private void RunTicks<TCall>(TickList list) where TCall : struct, ITickCall
    {
        // Components added during the pass are not ticked until they have started (next frame).
        // One protected region for the whole pass keeps the per-component cost at a plain virtual call;
        // after a failure the pass resumes with the next component.
        int count = list.Count;
        int i = 0;
        while (i < count)
        {
            try
            {
                // Re-read the array each time round: a tick may add components and so grow it.
                for (; i < count; i++)
                {
                    var c = list.Items[i];
                    if (c.Ticking) default(TCall).Call(c);
                }
            }
            catch (Exception e)
            {
                ReportHookError(list[i], default(TCall).Name, e);
                i++;
            }
        }
    }

    /// <summary>Calls one hook, containing any exception to that call: it is logged with the component and hook names.</summary>
    internal static void Run(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportHookError(c, hook.ToString(), e);
        }
    }

    /// <summary>Calls a trigger or collision callback with the same containment as the other hooks.</summary>
    internal static void RunCallback<TArg>(Component c, Action<Component, TArg> callback, TArg arg, string hookName)
    {
        try { callback(c, arg); }
        catch (Exception e) { ReportHookError(c, hookName, e); }
    }

    internal static void ReportHookError(Component c, string hookName, Exception e)
    {
        string objectName = c.IsDestroyed ? "(destroyed)" : SafeName(c);
        DebugLog.Error($"{e.GetType().Name} in {c.GetType().Name}.{hookName} on '{objectName}': {e.Message}\n{e.StackTrace}");
    }

    private static string SafeName(Component c)
    {
        try { return c.SceneObject.Name; } catch (InvalidOperationException) { return "?"; }
    }
}

/// <summary>A tick hook call, as a struct so each pass is specialised and the call is direct.</summary>
internal interface ITickCall
{
    string Name { get; }
    void Call(Component c);
}

internal readonly struct UpdateCall : ITickCall
{
    public string Name => "Update";
    public void Call(Component c) => c.Update();
}

internal readonly struct PausedUpdateCall : ITickCall
{
    public string Name => "Update";
    public void Call(Component c)
    {
        if (c is IUpdateWhilePaused) c.Update();
    }
}

internal readonly struct LateUpdateCall : ITickCall
{
    public string Name => "LateUpdate";
    public void Call(Component c) => c.LateUpdate();
}

internal readonly struct FixedUpdateCall : ITickCall
{
    public string Name => "FixedUpdate";
    public void Call(Component c) => c.FixedUpdate();
}

/// <summary>The hooks the loop dispatches one at a time.</summary>
internal enum Hook { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, FixedUpdate, OnDestroy }
