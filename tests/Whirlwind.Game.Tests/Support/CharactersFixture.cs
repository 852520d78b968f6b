using Components.GamePlay.Player;
using Whirlwind.Testing;

namespace Whirlwind.Game.Tests.Support;

/// <summary>
/// A stage-playing scene built in code: the spine, the panel and progress managers, the player factory with its
/// containers, input and camera, and a stage manager with small stage templates (a start point and a few bots each).
/// Stored settings live in a folder of their own for the life of the rig.
/// </summary>
public sealed class CharactersFixture : IDisposable
{
    public Spine Game { get; } = new();
    public Scene Scene => Game.Scene;
    public HeadlessHost Host => Game.Host;
    public StageManager Stages { get; }
    public PlayerFactory Factory { get; }
    public InputController Input { get; }
    public FollowTarget Follow { get; }
    public Transform StageContainer { get; }
    public Transform PlayersContainer { get; }
    public SceneObject[] StageTemplates { get; }
    public SceneObject PlayerTemplate { get; }
    public string SettingsFolder { get; }

    /// <summary>Bot on a stage template: a plain character that reports itself as a bot.</summary>
    public sealed class TestBot : Character
    {
        protected override void Awake()
        {
            base.Awake();
            CharacterType = Type.Bot;
        }
    }

    /// <param name="templates">number of stage templates, named Stage0, Stage1, …</param>
    /// <param name="storedLevel">the stored "CurrentLevel" before start-up, or none</param>
    /// <param name="botsPerStage">bots on every stage template</param>
    /// <param name="leftInContainer">objects the scene's author left in the stage container</param>
    public CharactersFixture(int templates = 3, int? storedLevel = null, int botsPerStage = 2, int leftInContainer = 0,
        Func<int, SceneObject>? stageFactory = null, Action<SceneObject>? configurePlayer = null)
    {
        SettingsFolder = Path.Combine(Path.GetTempPath(), "ww-characters-" + Guid.NewGuid().ToString("N"));
        StoredSettings.UseFolder(SettingsFolder);
        if (storedLevel.HasValue) StoredSettings.SetInt("CurrentLevel", storedLevel.Value);

        Scene.Add(ManagersRig.HeadsUpPanel("TopPanel"));

        PlayerTemplate = PlayerPrototype();
        configurePlayer?.Invoke(PlayerTemplate);
        var players = new SceneObject("Players");
        Scene.Add(players);
        PlayersContainer = players.Transform;
        var player = EngineObject.Instantiate(PlayerTemplate, PlayersContainer);
        player.Name = "ScenePlayer";

        var stages = new SceneObject("Stages");
        for (int i = 0; i < leftInContainer; i++) new SceneObject("AuthorLeftover" + i).Transform.SetParent(stages.Transform, false);
        Scene.Add(stages);
        StageContainer = stages.Transform;

        // Their first-frame hooks need a joystick and a camera target; the rig only needs what the factory calls on them.
        var cam = new SceneObject("Camera");
        Follow = cam.AddComponent<FollowTarget>();
        Follow.Enabled = false;
        Follow.targetTransform = player.Transform;
        Scene.Add(cam);
        var input = new SceneObject("Input");
        Input = input.AddComponent<InputController>();
        Input.Enabled = false;
        Scene.Add(input);

        StageTemplates = new SceneObject[templates];
        for (int i = 0; i < templates; i++)
            StageTemplates[i] = stageFactory?.Invoke(i) ?? StagePrototype("Stage" + i, new Vector3(i * 10, 0.5f, -3), botsPerStage);

        var managers = new SceneObject("StageManagers");
        managers.AddComponent<UIPanelManager>();
        managers.AddComponent<ProgressManager>();
        Factory = managers.AddComponent<PlayerFactory>();
        Factory.Set("_playerTemplate", PlayerTemplate.GetComponent<Character>());
        Factory.Set("_inputController", Input);
        Factory.Set("_playerBased", PlayersContainer);
        Factory.Set("_followTarget", Follow);
        Stages = managers.AddComponent<StageManager>();
        Stages.Set("_stageBased", StageContainer);
        Stages.Set("_stages", StageTemplates.Select(t => t.GetComponent<BaseStage>()!).ToArray());
        Scene.Add(managers);
        ProgressManager.setting ??= Table();
    }

    /// <summary>The current player's character.</summary>
    public Character Player => Factory.currentPlayer!;

    /// <summary>The stage copy now in the container, by its template's name.</summary>
    public string CurrentStageName => Stages.GetStageTransform().Name;

    public static SceneObject PlayerPrototype()
    {
        var root = new SceneObject("Player");
        root.AddComponent<Character>();
        var launcher = new SceneObject("Launcher");
        launcher.AddComponent<Shooter>();
        launcher.Transform.SetParent(root.Transform, false);
        return root;
    }

    public static SceneObject StagePrototype(string name, Vector3 start, int bots, bool withStart = true)
    {
        var root = new SceneObject(name);
        var stage = root.AddComponent<BaseStage>();
        if (withStart)
        {
            var s = new SceneObject("PlayerStart");
            s.Transform.LocalPosition = start;
            s.Transform.SetParent(root.Transform, false);
            stage.playerStartPosition = s.Transform;
        }
        for (int i = 0; i < bots; i++)
        {
            var bot = new SceneObject($"{name}Bot{i}");
            bot.AddComponent<TestBot>();
            var launcher = new SceneObject("Launcher");
            launcher.AddComponent<Shooter>();
            launcher.Transform.SetParent(bot.Transform, false);
            bot.Transform.LocalPosition = new Vector3(3 * i, 0.5f, 4);
            bot.Transform.SetParent(root.Transform, false);
        }
        return root;
    }

    /// <summary>A static ground slab on the ground layer whose top face is at height 0.</summary>
    public static SceneObject Ground(Scene scene, float size = 40f)
    {
        var ground = new SceneObject("Ground") { Layer = 8 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        scene.Add(ground);
        return ground;
    }

    /// <summary>
    /// A character as the player's template builds it: rigid body, capsule, movement, animator, an item and a
    /// launcher below it; standing at <paramref name="position"/> facing <paramref name="yaw"/> degrees.
    /// </summary>
    public static Character Walker(Scene scene, string name, Vector3 position, float yaw = 0f, float speed = 4f, float rotationSpeed = 5f,
        bool bot = false)
    {
        var obj = new SceneObject(name) { Layer = 3 };
        obj.Transform.Position = position;
        obj.Transform.Rotation = Euler.Yaw(yaw);
        var character = bot ? obj.AddComponent<TestBot>() : obj.AddComponent<Character>();
        // A character keeps walking on the ground: touching it must not freeze its body as it freezes a landed obstacle.
        obj.AddComponent<Item>().Set("shouldDisableRagDollOnGroundTouch", false);
        var body = obj.AddComponent<Rigidbody>();
        body.isKinematic = true; // the movement makes it dynamic on its first frame
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0);
        capsule.radius = 0.5f;
        capsule.height = 2f;
        var movement = obj.AddComponent<CharacterMovement>();
        movement.Set("speed", speed).Set("rotationSpeed", rotationSpeed);
        obj.AddComponent<Animator>();
        var launcher = new SceneObject(name + "Launcher");
        launcher.AddComponent<Shooter>();
        launcher.Transform.SetParent(obj.Transform, false);
        scene.Add(obj);
        return character;
    }

    /// <summary>
    /// A joystick filling a 1280 × 720 canvas, its 200-unit ring centred at window pixel (300, 520), so a finger
    /// 100 pixels from the centre is a full deflection.
    /// </summary>
    public static VariableJoystick Joystick(Scene scene, JoystickType type)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>().referenceResolution = new Vector2(1280, 720);
        var stick = new SceneObject("Joystick");
        var area = stick.AddComponent<UIRect>();
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        area.sizeDelta = Vector2.Zero;
        var joystick = stick.AddComponent<VariableJoystick>();
        var ring = new SceneObject("Background");
        var ringRect = ring.AddComponent<UIRect>();
        ringRect.anchorMin = ringRect.anchorMax = Vector2.Zero;
        ringRect.anchoredPosition = new Vector2(300, 200);
        ringRect.sizeDelta = new Vector2(200, 200);
        var knob = new SceneObject("Handle");
        var knobRect = knob.AddComponent<UIRect>();
        knobRect.sizeDelta = new Vector2(80, 80);
        knob.Transform.SetParent(ring.Transform, false);
        ring.Transform.SetParent(stick.Transform, false);
        stick.Transform.SetParent(canvasObject.Transform, false);
        joystick.Set("background", ringRect).Set("handle", knobRect).Set("joystickType", type);
        scene.Add(canvasObject);
        return joystick;
    }

    /// <summary>The window pixel of the fixed ring's centre in <see cref="Joystick"/>.</summary>
    public static readonly Vector2 RingCentre = new(300, 520);

    /// <summary>A three-level table, used when the shipped one cannot be read.</summary>
    public static ProgressLevelSettings Table()
    {
        ProgressLevel Level(int number, int score, float s) => new()
        {
            levelNumber = number,
            score = score,
            playerSettings = new ProgressPlayer { cameraPosition = new Vector3(0, number, -number) },
            tornadoSettings = new ProgressTornado(new Vector3(s), s, 2 * s, 5 + s),
        };
        var table = new ProgressLevelSettings { progressLavelData = new[] { Level(1, 0, 1), Level(2, 10, 2), Level(3, 25, 3) } };
        return table;
    }

    public void Dispose()
    {
        Game.Dispose();
        StoredSettings.UseFolder(Path.Combine(Path.GetTempPath(), "ww-characters-idle"));
        try { Directory.Delete(SettingsFolder, recursive: true); } catch (IOException) { }
    }
}
