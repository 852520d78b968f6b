namespace Whirlwind.Engine;

/// <summary>Scripted input for a headless run: called before each frame with the frame index and game time.</summary>
public delegate void InputScript(ref InputFrame frame, int frameIndex, double time);

/// <summary>Runs a scene without a window: a fixed frame time, scripted input, nothing drawn.</summary>
public sealed class HeadlessHost
{
    private InputFrame _input = new();
    private bool _pointerWasHeld;

    /// <summary>Hosts <paramref name="scene"/> with frames of <paramref name="frameSeconds"/>.</summary>
    public HeadlessHost(Scene scene, float frameSeconds = 1f / 60f, InputScript? script = null)
    {
        Scene = scene;
        FrameSeconds = frameSeconds;
        Script = script;
    }

    /// <summary>The hosted scene.</summary>
    public Scene Scene { get; }

    /// <summary>Duration of each frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The input script, or null for no input.</summary>
    public InputScript? Script { get; set; }

    /// <summary>Records every frame into a replay when set.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The input handed to the scene on the next frame; change it in place between frames.</summary>
    public ref InputFrame InputState => ref _input;

    /// <summary>Runs one frame: reads the input script, then ticks the scene on that input.</summary>
    public void Step()
    {
        _input.ClearEvents();
        Script?.Invoke(ref _input, Scene.FrameCount, Scene.Elapsed);
        // A script that only holds or lets go of the pointer still produces the press and release of that frame.
        if (_input.PointerHeld && !_pointerWasHeld) _input.PointerPressed = true;
        if (!_input.PointerHeld && _pointerWasHeld) _input.PointerReleased = true;
        _pointerWasHeld = _input.PointerHeld;
        Recorder?.BeforeTick(FrameSeconds, _input);
        Scene.Tick(FrameSeconds, _input);
        Recorder?.AfterTick(Scene);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunFor(double seconds)
    {
        var end = Scene.Elapsed + seconds - 1e-9;
        while (Scene.Elapsed < end) Step();
    }

    /// <summary>Runs until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Scene.Elapsed + maxSeconds;
        while (!condition())
        {
            if (Scene.Elapsed >= end) return false;
            Step();
        }
        return true;
    }
}
