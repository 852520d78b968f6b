using Whirlwind.Testing;

namespace Whirlwind.Game.Tests.Support;

/// <summary>
/// A shipped stage played headless with the game's real managers: the logger, the game manager and roster, the panel,
/// progress, stage and player managers, a top panel for the counters, and the shipped player's template in its container.
/// The stage manager loads the given stage template on the first frame; stored settings live in a folder of their own.
/// </summary>
public sealed class BotsArena : IDisposable
{
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();
    public GameManager Game { get; }
    public GameState Roster { get; }
    public Character Player { get; }
    public Transform Stages { get; }
    public BusRecorder<GameStatus, GameManager> Status { get; }
    private readonly string _settings;

    public BotsArena(string stagePath, int seed)
    {
        _settings = ScratchSettingsFolder.NewFolder("bots");
        ScratchSettingsFolder.Use(_settings);
        HeadlessGame.UseShippedContent();
        SharedRandom.Seed(seed);
        Scene = new Scene("bots-arena");

        Scene.Add(ManagersRig.HeadsUpPanel("TopPanel"));

        var players = Scene.CreateObject("Players");
        Player = EngineObject.Instantiate(Whirlwind.Engine.Content.LoadTemplate("Templates/Player"), players.Transform).GetComponent<Character>()!;
        Stages = Scene.CreateObject("Stages").Transform;

        var managers = ManagersRig.Managers(game: true);
        Game = managers.GetComponent<GameManager>()!;
        Roster = managers.GetComponent<GameState>()!;
        var stageManager = managers.AddComponent<StageManager>();
        CaptureFixture.Author(stageManager, "_stageBased", Stages);
        CaptureFixture.Author(stageManager, "_stages", new[] { Whirlwind.Engine.Content.LoadTemplate(stagePath).GetComponent<BaseStage>()! });
        managers.AddComponent<PlayerFactory>().currentPlayer = Player;
        Scene.Add(managers);

        Status = new BusRecorder<GameStatus, GameManager>();
        Host = new HeadlessHost(Scene, 1f / 50f);
    }

    /// <summary>Runs the first frame (the stage loads, everybody respawns, the menu is announced) and starts play.</summary>
    public void StartPlay()
    {
        Host.Step();
        GameEventsSystem<CameraAnimator.Event, bool>.Instance.Raise(CameraAnimator.Event.StartingAnimationFinished, true);
    }

    /// <summary>The bots now in the roster.</summary>
    public List<BotCharacter> Bots()
    {
        var bots = new List<BotCharacter>();
        foreach (var c in Roster.GetAllCharacters())
            if (c is BotCharacter b) bots.Add(b);
        return bots;
    }

    public void Dispose()
    {
        Status.Dispose();
        Scene.Dispose();
        Log.Dispose();
        ScratchSettingsFolder.Delete(_settings);
    }
}
