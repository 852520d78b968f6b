using Whirlwind.Testing;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>
/// A real game scene loaded from content and run headless with a seeded generator, its stored settings in a folder of
/// its own and its analytics reports recorded. Input goes in as pointer events, the way a player's finger would.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float Frame = HeadlessGame.Frame;

    private readonly HeadlessGame _game;

    public Scene Scene => _game.Scene;
    public HeadlessHost Host => _game.Host;
    public LogCapture Log { get; }
    public RecordingAnalyticsSink Reports { get; } = new();
    public string SettingsFolder { get; }

    public GameSession(string scenePath = HeadlessGame.GameScenePath, int seed = 7, string? settingsFolder = null, Action? presetSettings = null)
    {
        SettingsFolder = settingsFolder ?? ScratchSettingsFolder.NewFolder("whole-game");
        ScratchSettingsFolder.Use(SettingsFolder, presetSettings);
        Analytics.Sink = Reports;
        // Capturing from before the load: the scene's creation hooks log too.
        Log = new LogCapture();
        _game = new HeadlessGame(seed, scenePath);
    }

    public Vector2 ScreenSize => Host.InputState.ScreenSize;

    public T One<T>() where T : class => Scene.FindAll<T>(includeInactive: true).Single();

    public GameManager GameManager => One<GameManager>();
    public StageManager StageManager => One<StageManager>();
    public PlayerFactory PlayerFactory => One<PlayerFactory>();
    public Entitys.Character Player => PlayerFactory.currentPlayer!;
    public FollowTarget Follow => One<FollowTarget>();
    public CameraAnimator CameraAnimator => One<CameraAnimator>();

    /// <summary>The screens shown now, by type.</summary>
    public List<ScreenType> ShownScreens()
    {
        var shown = new List<ScreenType>();
        foreach (var s in Scene.FindAll<UIScreen>(includeInactive: true))
            if (s.SceneObject.ActiveInHierarchy) shown.Add(s.Type);
        return shown;
    }

    /// <summary>The button at <paramref name="path"/> below the screen of type <typeparamref name="TScreen"/>.</summary>
    public Button ButtonOf<TScreen>(string path) where TScreen : UIScreen
        => One<TScreen>().Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    public Vector2 CentreOf(Component element) => element.GetComponent<UIRect>()!.GetScreenRect(ScreenSize).Center;

    /// <summary>A finger press and release over the centre of an element, a frame each.</summary>
    public void Tap(Component element)
    {
        PointerDown(CentreOf(element));
        PointerUp();
    }

    public void PointerDown(Vector2 at)
    {
        Host.InputState.PointerPosition = at;
        Host.InputState.PointerHeld = true;
        Host.Step();
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> over a few frames.</summary>
    public void DragTo(Vector2 to, int frames = 5)
    {
        var from = Host.InputState.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            Host.InputState.PointerPosition = Vector2.Lerp(from, to, i / (float)frames);
            Host.Step();
        }
    }

    public void PointerUp()
    {
        Host.InputState.PointerHeld = false;
        Host.Step();
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public List<string> AnalyticsLines() => Log.Infos.Where(l => l.StartsWith("Analytics ", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        _game.Dispose();
        Log.Dispose();
        Analytics.Sink = null;
        StoredSettings.Save();
    }
}
