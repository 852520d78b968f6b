/*
 * Builds the game's interface as one object tree, wires buttons and panel references by hand, and
 * adds the finished tree to the spine's scene in a single step. Stored settings are redirected and
 * filled before any interface component exists, so start-up reads the values the test asked for.
 * Tests then step frames through Host, press buttons with Tap and inspect the exposed screens and
 * panels. Dispose ends the scene and removes the settings folder.
 */
using Components.UI.View.Panels;

namespace Whirlwind.Game.Tests.Support;

/// <summary>
/// The spine plus the interface of the game scene, built in code in the scene's order: the panel and screen managers,
/// a canvas with the four screens (the gameplay screen holding the top, players, control, tutorial and debug panels),
/// the player, bots and the player factory. Stored settings live in a fresh folder per fixture.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public Spine Game { get; } = new();
    public string SettingsFolder { get; }
    public UIPanelManager Panels { get; }
    public UIScreenManager Screens { get; }
    public StartUIScreen Start { get; }
    public GamePlayUIScreen GamePlay { get; }
    public LostUIScreen Lost { get; }
    public CompletedUIScreen Completed { get; }
    public TopUIPanel Top { get; }
    public PlayersInGameView PlayersView { get; }
    public ControlUIPanel Control { get; }
    public TutorialUIPanel Tutorial { get; }
    public DebugUIPanel Debug { get; }
    public SceneObject Cheats { get; }
    public Button StartButton { get; }
    public Button DebugToggle { get; }
    public Button TutorialFinish { get; }
    public Character Player { get; }
    public List<Character> Bots { get; } = new();
    public PlayerFactory Factory { get; }

    public HeadlessHost Host => Game.Host;
    public Scene Scene => Game.Scene;

    /// <summary>
    /// A null stored value leaves its key unwritten, which is different from storing 0. With stages
    /// at 0 neither a progress manager nor a stage manager is created, and analytics decides both
    /// the sink and the manager.
    /// </summary>
    public UiFixture(int? storedTutorialFlag = null, int bots = 0, float tutorialDuration = 3f, bool gamePlayActiveAtLoad = true,
        int stages = 0, int? storedStage = null, bool analytics = false)
    {
        // The GUID gives each fixture its own path, so values saved by one test cannot reach
        // another.
        SettingsFolder = Path.Combine(Path.GetTempPath(), "ww-ui-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(SettingsFolder);
        StoredSettings.UseFolder(SettingsFolder);
        if (storedTutorialFlag.HasValue) StoredSettings.SetInt("isTutorialCompleted", storedTutorialFlag.Value);
        if (storedStage.HasValue) StoredSettings.SetInt("CurrentLevel", storedStage.Value);
        StoredSettings.Save();
        // Reports is declared further down, but property initializers run before the constructor
        // body, so it is already set here. The sink is static, which is why Dispose clears it.
        if (analytics) Analytics.Sink = Reports;

        var root = new SceneObject("Game");
        var managers = Child(root, "UIManagers");
        Panels = managers.AddComponent<UIPanelManager>();
        Screens = managers.AddComponent<UIScreenManager>();

        var ui = Child(root, "UI");
        ui.AddComponent<Canvas>();
        var start = Screen(ui, "StartScreen");
        Start = start.AddComponent<StartUIScreen>();
        var startButton = Rect(start, "StartButton", new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), new Vector2(320, 90));
        startButton.AddComponent<Image>();
        StartButton = startButton.AddComponent<Button>();
        // The call is stored as a target and a method name, as content would hold it; nameof makes
        // a renamed handler a compile error.
        StartButton.onClick.Add(new ButtonCall(Start, nameof(StartUIScreen.OnClickButtonStart)));

        var gamePlay = Screen(ui, "GamePlayScreen");
        GamePlay = gamePlay.AddComponent<GamePlayUIScreen>();
        var control = Screen(gamePlay, "ControlPanel");
        Control = control.AddComponent<ControlUIPanel>();
        var top = Screen(gamePlay, "TopPanel");
        Top = top.AddComponent<TopUIPanel>();
        Top.score = Label(top, "Score");
        Top.leftEnemies = Label(top, "Left");
        Top.levelText = Label(top, "Level");
        Top.tornadoProgress = Rect(top, "Progress", Vector2.Zero, Vector2.Zero, new Vector2(300, 20)).AddComponent<Slider>();
        var players = Rect(gamePlay, "PlayersInGame", Vector2.One, Vector2.One, new Vector2(100, 40));
        PlayersView = players.AddComponent<PlayersInGameView>();
        // The text sits on the same object as the view that writes to it.
        PlayersView.playersCountText = players.AddComponent<Text>();
        var tutorial = Screen(gamePlay, "TutorialPanel");
        Tutorial = tutorial.AddComponent<TutorialUIPanel>();
        Tutorial.tutorialDuration = tutorialDuration;
        var debug = Screen(gamePlay, "DebugPanel");
        Debug = debug.AddComponent<DebugUIPanel>();
        DebugToggle = Rect(debug, "Toggle", Vector2.One, Vector2.One, new Vector2(60, 60)).AddComponent<Button>();
        DebugToggle.onClick.Add(new ButtonCall(Debug, nameof(DebugUIPanel.OnDebugButtonClick)));
        Cheats = Child(debug, "Cheats");
        TutorialFinish = Rect(tutorial, "Finish", new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), new Vector2(200, 60)).AddComponent<Button>();
        TutorialFinish.onClick.Add(new ButtonCall(Tutorial, nameof(TutorialUIPanel.OnClickFinishTutorial)));
        Debug.debugPanel = Cheats;

        Lost = Screen(ui, "LostScreen").AddComponent<LostUIScreen>();
        Completed = Screen(ui, "CompletedScreen").AddComponent<CompletedUIScreen>();

        Player = NewCharacter(root, "Player");
        for (int i = 0; i < bots; i++) Bots.Add(NewCharacter(root, "Bot" + i));
        Factory = Child(root, "PlayerFactory").AddComponent<PlayerFactory>();
        // Done after the panels below are built and before the root joins the scene, so the whole
        // gameplay branch enters the scene inactive.
        if (!gamePlayActiveAtLoad) gamePlay.SetActive(false);
        // Assigned directly because this fixture gives the factory no player template to build
        // from.
        Factory.currentPlayer = Player;
        if (stages > 0)
        {
            Child(root, "ProgressManager").AddComponent<ProgressManager>();
            var container = Child(root, "Stages");
            var stageManager = Child(root, "StageManager").AddComponent<StageManager>();
            var templates = new BaseStage[stages];
            // Names count from 1 while positions count from 0: three stages give Stage1 at x 0,
            // Stage2 at x 10 and Stage3 at x 20.
            for (int i = 0; i < stages; i++) templates[i] = StagePrototype("Stage" + (i + 1), new Vector3(i * 10, 0, 0));
            // The templates are never added to the scene here; only the empty container is, and
            // the manager gets both.
            stageManager.Set("_stageBased", container.Transform).Set("_stages", templates);
        }
        if (analytics) Child(root, "AnalyticsManager").AddComponent<AnalyticsManager>(); // bots that have not woken read as players; the scene says which is the player

        // Everything joins at once, so components that look for each other at start-up find the
        // complete tree with its references set.
        Game.Scene.Add(root);
        // The type is set only after the bots are in the scene, so during the add they still carry
        // the type they had before.
        foreach (var bot in Bots) bot.CharacterType = Character.Type.Bot;
    }

    /// <summary>The analytics reports of this fixture's games.</summary>
    public RecordingAnalyticsSink Reports { get; } = new();

    // A stage template built in code: an inert prototype with its player start below the root.
    private static BaseStage StagePrototype(string name, Vector3 start)
    {
        var root = new SceneObject(name);
        var stage = root.AddComponent<BaseStage>();
        var mark = new SceneObject("PlayerStart");
        mark.Transform.SetParent(root.Transform, false);
        mark.Transform.LocalPosition = start;
        stage.playerStartPosition = mark.Transform;
        return stage;
    }

    /// <summary>Presses and releases the primary pointer over the centre of a laid-out element, one frame each.</summary>
    public void Tap(Component element)
    {
        var at = element.GetComponent<UIRect>()!.GetScreenRect(Host.InputState.ScreenSize).Center;
        Host.InputState.PointerPosition = at;
        Host.InputState.PointerHeld = true;
        // The press needs a step of its own: setting and clearing PointerHeld before a single step
        // would leave the frame with only the released state.
        Host.Step();
        Host.InputState.PointerHeld = false;
        Host.Step();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        // Passing false keeps the child's local values as they are instead of preserving its world
        // pose.
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>
    /// Equal anchors pin the element to one point of its parent and make size its actual size, as
    /// with the 320 by 90 start button at (0.5, 0.3). Anchors that span the parent make size an
    /// addition to the stretched area.
    /// </summary>
    private static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var obj = Child(parent, name);
        var rect = obj.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Anchors from zero to one with no extra size make the element fill its parent.
    /// </summary>
    private static SceneObject Screen(SceneObject parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero);

    private static Text Label(SceneObject parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)).AddComponent<Text>();

    private static Character NewCharacter(SceneObject parent, string name)
    {
        var obj = Child(parent, name);
        var character = obj.AddComponent<Character>();
        // The launcher is a child object, so code searching for a Shooter must look below the
        // character.
        Child(obj, name + "Launcher").AddComponent<Shooter>();
        return character;
    }

    /// <summary>
    /// The scene is disposed before its settings folder is deleted. An IOException, which covers a
    /// folder that is already gone, is swallowed so that clean-up does not fail a test.
    /// </summary>
    public void Dispose()
    {
        Analytics.Sink = null;
        Game.Dispose();
        try { Directory.Delete(SettingsFolder, true); } catch (IOException) { }
    }
}
