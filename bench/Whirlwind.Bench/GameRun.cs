using Components.GamePlay.Player;
using Components.UI.View.Panels;
using Components.UI.View.Screen;
using Entitys;
using Managers;
using Whirlwind.Testing;

namespace Whirlwind.Bench;

/// <summary>
/// The real game scene loaded from content and run headless at a fixed frame, with input going in as pointer events the
/// way a player's mouse would. Stored settings and analytics must already point at a scratch folder (see <see cref="ScratchFolder"/>).
/// </summary>
public sealed class GameRun : IDisposable
{
    public const float Frame = HeadlessGame.Frame;
    public const string ScenePath = HeadlessGame.GameScenePath;

    private GameManager? _game;
    private StageManager? _stages;
    private PlayerFactory? _players;
    private GameState? _roster;
    private Camera? _camera;
    private readonly HeadlessGame _loaded;

    public GameRun(int seed, ProblemLog problems)
    {
        Problems = problems;
        _loaded = new HeadlessGame(seed, ScenePath);
    }

    public Scene Scene => _loaded.Scene;
    public HeadlessHost Host => _loaded.Host;
    public ProblemLog Problems { get; }
    // Written through the host's own input each time: the host hands that same input to the scene's next frame.
    public Vector2 ScreenSize
    {
        get => Host.InputState.ScreenSize;
        set => Host.InputState.ScreenSize = value;
    }
    public double Time => Scene.Elapsed;

    /// <summary>Called after every frame, also the frames of a button press.</summary>
    public event Action? FrameDone;

    public GameManager Game => _game ??= One<GameManager>();
    public StageManager Stages => _stages ??= One<StageManager>();
    public GameState Roster => _roster ??= One<GameState>();
    public Character? Player => (_players ??= One<PlayerFactory>()).currentPlayer;
    /// <summary>The camera the player sees the game through (the one the stick is steered against).</summary>
    public Camera GameCamera => _camera ??= One<InputController>().gameCamera
        ?? throw new InvalidOperationException($"{ScenePath}: the input controller names no game camera.");

    public T One<T>() where T : class
    {
        var all = Scene.FindAll<T>(includeInactive: true);
        if (all.Count != 1) throw new InvalidOperationException($"{ScenePath}: expected one {typeof(T).Name}, found {all.Count}.");
        return all[0];
    }

    /// <summary>A living player's character that takes part in the round: present, not caught, on the roster.</summary>
    public bool HasLivingPlayer()
    {
        var p = Player;
        return p.IsPresent() && p!.IsAlive() && Roster.GetAllCharacters().Contains(p);
    }

    /// <summary>One frame; anything the frame throws is counted, not let out, so a long run goes on.</summary>
    public void Step()
    {
        try { Host.Step(); }
        catch (Exception e) { Problems.Thrown(e); }
        FrameDone?.Invoke();
    }

    public void PointerDown(Vector2 at)
    {
        Host.InputState.PointerPosition = at;
        Host.InputState.PointerHeld = true;
    }

    public void PointerMove(Vector2 to) => Host.InputState.PointerPosition = to;

    public void PointerUp() => Host.InputState.PointerHeld = false;

    /// <summary>A press and release over the centre of a button, a frame each.</summary>
    public void Tap(Component element)
    {
        var rect = element.GetComponent<UIRect>()
            ?? throw new InvalidOperationException($"{ScenePath}: '{element.Name}' has no layout rectangle to press.");
        PointerDown(rect.GetScreenRect(ScreenSize).Center);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>The button the shown screen offers to go on, with what it says, or null.</summary>
    public (Button Button, string Label)? ButtonToGoOn()
    {
        var tutorial = One<TutorialUIPanel>();
        if (tutorial.SceneObject.ActiveInHierarchy && tutorial.SceneObject.GetComponentInChildren<Button>() is { } finish)
            return (finish, "tutorial");
        if (Shown<StartUIScreen>()) return (ButtonOf<StartUIScreen>("StartButton"), "PLAY");
        if (Shown<CompletedUIScreen>()) return (ButtonOf<CompletedUIScreen>("Button"), "CONTINUE");
        if (Shown<LostUIScreen>()) return (ButtonOf<LostUIScreen>("Button"), "TRY AGAIN");
        return null;
    }

    private bool Shown<TScreen>() where TScreen : UIScreen => One<TScreen>().SceneObject.ActiveInHierarchy;

    private Button ButtonOf<TScreen>(string path) where TScreen : UIScreen
    {
        var at = One<TScreen>().Transform.Find(path)
            ?? throw new InvalidOperationException($"{ScenePath}: {typeof(TScreen).Name} has no child '{path}'.");
        return at.SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{ScenePath}: {typeof(TScreen).Name}/{path} is not a button.");
    }

    public void Dispose()
    {
        FrameDone = null;
        try { _loaded.Dispose(); }
        catch (Exception e) { Problems.Thrown(e); }
    }
}
