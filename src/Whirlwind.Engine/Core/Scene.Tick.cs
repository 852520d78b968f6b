namespace Whirlwind.Engine;

public sealed partial class Scene
{
    /// <summary>Timers fire this much early at most, so float frame times that add up to a due time do reach it.</summary>
    internal const double TimeTolerance = 1e-5;

    private double _fixedAccumulator;
    private bool _inFixedStep;

    /// <summary>True while the physics tick and physics step run.</summary>
    public bool InFixedStep => _inFixedStep;

    /// <summary>Runs one frame of <paramref name="frameSeconds"/>; the host draws afterwards.</summary>
    public void Tick(float frameSeconds)
    {
        Active = this;
        AdvanceClock(frameSeconds);
        RunPendingStarts();      // 1. Start of everything created since the last frame, and of what those create
        RunFixedSteps();         // 2. FixedUpdate, physics step, trigger and collision callbacks, per step
        RunTicks(_updaters, Hook.Update);          // 3.
        Coroutines.RunDue();                       // 4. timed routines that are due
        RunTicks(_lateUpdaters, Hook.LateUpdate);  // 5.
        RunDestructions();       // 6. deferred and delayed destructions, children first
        FrameEnded?.Invoke();    // 7. end-of-frame services (stored settings); then the host draws
        FrameCount++;
        Coroutines.PastRoutinePass = false;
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
            RunTicks(_fixedUpdaters, Hook.FixedUpdate);
            _physics?.Step(step);
            _inFixedStep = false;
        }
        DeltaTime = frameDelta;
    }

    private void RunTicks(TickList list, Hook hook)
    {
        // Components added during the pass are not ticked until they have started (next frame).
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.EnabledHookDone && c.StartDone && !c.IsDestroyed) Run(c, hook);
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

/// <summary>The hooks the loop dispatches.</summary>
internal enum Hook { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, FixedUpdate, OnDestroy }
