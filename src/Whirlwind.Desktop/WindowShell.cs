using Components.UI.View.Options;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop;

/// <summary>
/// The window as the player set it up: opens it with the stored options (<c>--size</c> and <c>--fps</c> win for one run),
/// applies what the options screen asks for, toggles full screen on F11 and remembers it, remembers the window's size on
/// the way out, and closes only on the window's close button or when the game asks to quit: Esc belongs to the game.
/// </summary>
internal sealed class WindowShell
{
    private readonly DesktopOptions _options;
    private WindowSettings _applied;
    // The options as stored: a request from the options screen carries all of them, and only those the player changed
    // are applied, so a run with --size keeps its size when, say, the vsync is switched.
    private WindowSettings _stored;
    private int _windowedWidth, _windowedHeight;

    public WindowShell(DesktopOptions options)
    {
        _options = options;
        var stored = VideoOptions.Load();
        _stored = stored;
        if (options.SizeGiven) stored = stored with { Width = options.Width, Height = options.Height, Fullscreen = false };
        if (options.FpsGiven) stored = stored with { FrameCap = options.TargetFps };
        _applied = stored;
        _windowedWidth = stored.Width;
        _windowedHeight = stored.Height;
    }

    /// <summary>The settings the window runs with now.</summary>
    public WindowSettings Applied => _applied;

    /// <summary>Window width to open with.</summary>
    public int OpeningWidth => _applied.Width;

    /// <summary>Window height to open with.</summary>
    public int OpeningHeight => _applied.Height;

    /// <summary>Sets the flags that only count before the window opens: resizing, vsync and multisampling.</summary>
    public void ConfigureBeforeOpen()
    {
        var flags = RL.ConfigFlags.ResizableWindow;
        if (_applied.VSync) flags |= RL.ConfigFlags.VSyncHint;
        if (_applied.AntiAliasing) flags |= RL.ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
    }

    /// <summary>After the window opened: Esc no longer closes it; full screen and the frame cap as set.</summary>
    public int AfterOpen()
    {
        Raylib.SetExitKey(RL.KeyboardKey.Null);
        if (_applied.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return ApplyFrameCap();
    }

    /// <summary>True when the window's close button was pressed or the game asked to quit.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || Application.QuitRequested;

    /// <summary>Start of a frame: F11, the options screen's requests, and the windowed size as the player drags it.</summary>
    public void BeginFrame()
    {
        bool fullscreen = Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        if (!fullscreen && Raylib.IsWindowResized())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        if (Raylib.IsKeyPressed(RL.KeyboardKey.F11))
        {
            Apply(Current() with { Fullscreen = !fullscreen });
            _stored = VideoOptions.Load() with { Fullscreen = _applied.Fullscreen };
            VideoOptions.Save(_stored);
        }
        var request = WindowRequests.Take();
        if (request is not null)
        {
            var changed = Current();
            if (request.Fullscreen != _stored.Fullscreen) changed = changed with { Fullscreen = request.Fullscreen };
            if (request.Width != _stored.Width || request.Height != _stored.Height) changed = changed with { Width = request.Width, Height = request.Height };
            if (request.VSync != _stored.VSync) changed = changed with { VSync = request.VSync };
            if (request.FrameCap != _stored.FrameCap) changed = changed with { FrameCap = request.FrameCap };
            _stored = request;
            Apply(changed);
        }
    }

    /// <summary>On the way out: keeps the windowed size for the next start (not one given with <c>--size</c>).</summary>
    public void Remember()
    {
        if (_options.SizeGiven) return;
        VideoOptions.Save(VideoOptions.Load() with { Width = _windowedWidth, Height = _windowedHeight });
    }

    // What the window is now: the player may have dragged its size or switched full screen since the last request.
    private WindowSettings Current() => _applied with
    {
        Fullscreen = Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode),
        Width = _windowedWidth,
        Height = _windowedHeight,
    };

    private void Apply(WindowSettings wanted)
    {
        bool fullscreen = Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        if (wanted.Fullscreen != fullscreen) Raylib.ToggleBorderlessWindowed();
        if (!wanted.Fullscreen && (wanted.Width != _windowedWidth || wanted.Height != _windowedHeight))
        {
            Raylib.SetWindowSize(wanted.Width, wanted.Height);
            _windowedWidth = wanted.Width;
            _windowedHeight = wanted.Height;
        }
        if (wanted.VSync != _applied.VSync)
        {
            if (wanted.VSync) Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
        }
        var previousCap = _applied.FrameCap;
        // Multisampling stays as the window opened with it; the options screen says it applies at the next start.
        _applied = wanted with { AntiAliasing = _applied.AntiAliasing, Width = _windowedWidth, Height = _windowedHeight };
        if (wanted.FrameCap != previousCap) ApplyFrameCap();
        DebugLog.Info($"Window: {(wanted.Fullscreen ? "borderless full screen" : $"{_windowedWidth}x{_windowedHeight} window")}, vsync {(wanted.VSync ? "on" : "off")}, frame cap {VideoOptions.FrameCapText(wanted.FrameCap)}.");
    }

    private int ApplyFrameCap()
    {
        int fps = _applied.FrameCap;
        if (fps == 0)
        {
            int monitorRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            fps = monitorRate > 0 ? monitorRate : 60;
        }
        Raylib.SetTargetFPS(fps);
        return fps;
    }
}
