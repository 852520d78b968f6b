using System.Diagnostics;
using System.Numerics;
using Whirlwind.Desktop.Audio;
using Whirlwind.Desktop.Rendering;
using Whirlwind.Desktop.Replays;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop;

/// <summary>
/// The Raylib window: each frame reads the devices into an <see cref="InputFrame"/>, ticks the scene on it, draws the 3D view,
/// particles and the user interface from the scene's <see cref="SceneDrawables"/>, then writes the screenshots asked for in
/// that frame. F11 toggles full screen.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly InputMapper _input = new();
    private readonly ScreenshotWriter _screenshots;
    private SceneRenderer? _scene3D;
    private UIRenderer? _ui;
    private RaylibAudioOutput? _audio;
    private readonly VersionBadge _version = new(GameVersion.Text);
    private readonly TimingsOverlay? _timings;
    private bool _windowOpen;
    private readonly WindowShell _shell;
    private PlaySession? _session;
    private LiveContent? _liveContent;

    public DesktopHost(DesktopOptions options, DateTime runStarted)
    {
        _options = options;
        _screenshots = new ScreenshotWriter(runStarted);
        if (options.Debug) _timings = new TimingsOverlay();
        _shell = new WindowShell(options);
        Application.DeveloperMode = options.Debug;
    }

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Opens the window, or returns false (and says why) if raylib could not.</summary>
    public bool Open(string title)
    {
        Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        _shell.ConfigureBeforeOpen();
        Raylib.InitWindow(_shell.OpeningWidth, _shell.OpeningHeight, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Whirlwind: the window could not be opened.");
            return false;
        }
        _windowOpen = true;
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(320, 200);
        int fps = _shell.AfterOpen();
        _scene3D = new SceneRenderer();
        _ui = new UIRenderer();
        // Sound never stops the game: without a device the output stays silent.
        _audio = RaylibAudioOutput.Open(voicesPerSound: 4);
        if (_audio.IsReady) SoundSystem.Output = _audio;
        if (_options.WatchFolder is not null) _liveContent = LiveContent.Watch(_options.WatchFolder);
        DebugLog.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at up to {fps} fps; text in {_ui.FontSource}.");
        return true;
    }

    /// <summary>Runs <paramref name="session"/> (the game, recorded, or a replay watched) until the window closes, the session ends or the quit-after time passes.</summary>
    public void Run(PlaySession session)
    {
        _session = session;
        var clock = Stopwatch.StartNew();
        while (!_shell.ShouldClose && !session.Ended)
        {
            if (_options.QuitAfter > 0 && clock.Elapsed.TotalSeconds >= _options.QuitAfter) break;
            Frame(session.Scene, Raylib.GetFrameTime());
        }
        _session = null;
    }

    /// <summary>Runs <paramref name="scene"/> until the window closes (or the quit-after time passes).</summary>
    public void Run(Scene scene)
    {
        var clock = Stopwatch.StartNew();
        while (!_shell.ShouldClose)
        {
            if (_options.QuitAfter > 0 && clock.Elapsed.TotalSeconds >= _options.QuitAfter) break;
            Frame(scene, Raylib.GetFrameTime());
        }
    }

    /// <summary>One frame: read input, tick, draw, then the screenshots.</summary>
    public void Frame(Scene scene, float dt)
    {
        _shell.BeginFrame();
        _liveContent?.Update(scene);
        _input.Read();
        if (_session is null) scene.Tick(dt, _input.Frame);
        else
        {
            // The session may change scenes in its tick (watching a replay, back to the game).
            _session.Tick(dt, _input.Frame);
            scene = _session.Scene;
        }
        _audio?.Update();

        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        _scene3D!.Draw(scene, size);
        _ui!.Draw(scene, size);
        _version.Draw(scene, size, _ui.Fonts);
        _session?.DrawOverlay(size, _ui.Fonts);
        _liveContent?.DrawError(size, _ui.Fonts);
        _timings?.Sample(scene);
        _timings?.Draw(_ui.Fonts);
        Raylib.EndDrawing();
        Frames++;
        if (Frames == 1) DebugLog.Info($"First frame drawn {StartupMilliseconds():F0} ms after start.");
        _screenshots.WritePending();
    }

    /// <summary>Milliseconds from process start until now.</summary>
    public static double StartupMilliseconds() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The 3D renderer (for the benchmark's figures).</summary>
    internal SceneRenderer Renderer => _scene3D!;

    public void Dispose()
    {
        if (_scene3D is not null)
            DebugLog.Info($"Window closed after {Frames} frames; meshes uploaded {_scene3D.Uploads} times, {_scene3D.MeshesOnGpu} on the GPU at the end.");
        _liveContent?.Dispose();
        SoundSystem.Output = SilentAudioOutput.Instance;
        _audio?.Dispose();
        _ui?.Dispose();
        _scene3D?.Dispose();
        if (_windowOpen)
        {
            _shell.Remember();
            Raylib.CloseWindow();
        }
        _windowOpen = false;
    }
}
