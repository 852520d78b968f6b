namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>
/// A seeded game of the real scene played headless and recorded as the desktop records it: the header taken before the
/// scene loads, then PLAY and pushes of the joystick in turning directions, each let go to launch a tornado.
/// </summary>
public sealed class RecordedGame : IDisposable
{
    private static readonly Vector2 StickAt = new(640, 560);
    private readonly LogCapture _log = new();

    public RecordedGame(string replayPath, string settingsFolder, int seed, int stage)
    {
        SettingsFolder = settingsFolder;
        Directory.CreateDirectory(settingsFolder);
        StoredSettings.UseFolder(settingsFolder);
        StoredSettings.SetInt("CurrentLevel", stage);
        StoredSettings.Save();
        Analytics.Sink = new RecordingAnalyticsSink();
        Whirlwind.Engine.Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        SharedRandom.Seed(seed);
        Recorder = new ReplayRecorder(replayPath, GameReplay.StartingNow("test-version", "Scenes/Game", seed), GameReplay.WorldHashOf);
        Scene = Whirlwind.Engine.Content.LoadScene("Scenes/Game");
        Host = new HeadlessHost(Scene, GameSession.Frame) { Recorder = Recorder };
    }

    public string SettingsFolder { get; }
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public ReplayRecorder Recorder { get; }

    /// <summary>The world hash the game itself saw every second, to compare with what was recorded.</summary>
    public WorldHash Seen { get; } = new();

    /// <summary>Plays until <paramref name="seconds"/> of game time have passed since the scene loaded.</summary>
    public void PlayUntil(double seconds)
    {
        int frames = (int)Math.Round(seconds / GameSession.Frame);
        if (Scene.FrameCount == 0)
        {
            Frame();
            var play = Scene.FindAll<StartUIScreen>(includeInactive: true).Single().Transform.Find("StartButton")!.SceneObject.GetComponent<UIRect>()!;
            Host.InputState.PointerPosition = play.GetScreenRect(Host.InputState.ScreenSize).Center;
            Host.InputState.PointerHeld = true;
            Frame();
            Host.InputState.PointerHeld = false;
            Frame();
        }
        for (int cycle = Scene.FrameCount; Scene.FrameCount < frames; cycle++)
        {
            var direction = new Vector2(MathF.Cos(cycle * 2.3f), MathF.Sin(cycle * 2.3f));
            Host.InputState.PointerPosition = StickAt;
            Host.InputState.PointerHeld = true;
            for (int i = 1; i <= 60 && Scene.FrameCount < frames; i++)
            {
                if (i <= 5) Host.InputState.PointerPosition = StickAt + direction * (30f * i);
                Frame();
            }
            Host.InputState.PointerHeld = false;
            for (int i = 0; i < 15 && Scene.FrameCount < frames; i++) Frame();
        }
    }

    private void Frame()
    {
        Host.Step();
        Seen.Observe(Scene);
    }

    public void Dispose()
    {
        Recorder.Dispose();
        Scene.Dispose();
        _log.Dispose();
        Analytics.Sink = null;
        StoredSettings.Save();
    }
}
