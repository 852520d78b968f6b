using Components.UI.View.Panels;
using Whirlwind.Testing;

namespace Whirlwind.Game.Tests.Support;

/// <summary>
/// A small arena built in code for the launcher, cone and progress tests: the logger, the panel manager with a top
/// panel, the progress manager on the shipped progress table, the player factory, the stage manager with one flat
/// stage, and the player's character with a launcher and its cone. Bots and tornados are added by the tests.
/// </summary>
public sealed class ShootingArena : IDisposable
{
    private readonly string _settingsFolder;

    public Scene Scene { get; } = new("shooting");
    public LogCapture Log { get; } = new();
    public HeadlessHost Host { get; }
    public Character Player { get; }
    public ProgressManager Progress { get; private set; } = null!;
    public StageManager Stages { get; private set; } = null!;
    public TopUIPanel Top { get; }

    /// <param name="shootInterval">The cool-down of every launcher the arena makes.</param>
    /// <param name="automatic">Whether those launchers fire by themselves.</param>
    /// <param name="withTornado">Whether the launchers get the shipped tornado template (cone tests do without).</param>
    public ShootingArena(float shootInterval = 1f, bool automatic = true, bool withTornado = true)
    {
        SharedRandom.Seed(4321);
        _settingsFolder = Path.Combine(Path.GetTempPath(), "ww-shooting-" + Guid.NewGuid().ToString("N"));
        StoredSettings.UseFolder(_settingsFolder);
        ShootInterval = shootInterval;
        Automatic = automatic;
        Bullet = withTornado ? Whirlwind.Engine.Content.LoadTemplate("Templates/Tornado").GetComponent<Tornado>() : null;

        var root = new SceneObject("Arena");
        var managers = ManagersRig.Managers();
        managers.Transform.SetParent(root.Transform, false);
        ManagersRig.HeadsUpPanel("Top", out var top).Transform.SetParent(root.Transform, false);
        Top = top;

        var progress = managers.GetComponent<ProgressManager>()!;
        managers.AddComponent<PlayerFactory>();
        var stages = managers.AddComponent<StageManager>();
        var container = Child(root, "Stage");
        ShootingFixture.Set(stages, "_stageBased", container.Transform);
        ShootingFixture.Set(stages, "_stages", new[] { FlatStage() });

        Player = BuildCharacter("Player", Vector3.Zero, 0f);
        Player.SceneObject.Transform.SetParent(root.Transform, false);

        Scene.Add(root);
        Progress = progress;
        Stages = stages;
        Host = new HeadlessHost(Scene, 1f / 50f);
    }

    public float ShootInterval { get; }
    public bool Automatic { get; }
    public Tornado? Bullet { get; }

    public Shooter ShooterOf(Character c) => c.GetComponentInChildren<Shooter>(true)!;
    public FieldOfView ConeOf(Character c) => c.GetComponentInChildren<FieldOfView>(true)!;

    /// <summary>Every tornado on the current stage, in the order they were fired.</summary>
    public List<Tornado> Tornados() => Stages.GetStageTransform().SceneObject.GetComponentsInChildren<Tornado>();

    /// <summary>Adds a bot (a plain character of type Bot) standing at <paramref name="position"/>.</summary>
    /// <param name="catchable">Without an item, tornados pass through it: it stays in view shot after shot.</param>
    public Character AddBot(string name, Vector3 position, float yaw = 180f, bool catchable = true)
    {
        var bot = BuildCharacter(name, position, yaw, catchable);
        Scene.Add(bot.SceneObject);
        bot.CharacterType = Character.Type.Bot;
        return bot;
    }

    /// <summary>
    /// A character as the templates make one: kinematic body on the character layer with a capsule, a catchable
    /// item, and below it a launcher with a 60° cone of 5 units centred on the forward direction.
    /// </summary>
    public Character BuildCharacter(string name, Vector3 position, float yaw, bool catchable = true)
    {
        var obj = new SceneObject(name) { Layer = 3 };
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Euler.Yaw(yaw);
        var character = obj.AddComponent<Character>();
        if (catchable) obj.AddComponent<Item>().type = ItemType.Enemy;
        var body = obj.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0);

        var launcher = Child(obj, "Shooter");
        launcher.Transform.LocalPosition = new Vector3(0, 1, 0);
        var shooter = launcher.AddComponent<Shooter>();
        var cone = Child(launcher, "Cone");
        cone.Transform.LocalPosition = new Vector3(0, -0.8f, 0);
        var fov = cone.AddComponent<FieldOfView>();
        cone.AddComponent<MeshRenderer>();
        ShootingFixture.Cone(fov, rayCount: 4, radian: 60, shiftAngle: 120, viewDistance: 5, direction: 1);
        ShootingFixture.Set(shooter, "shootInterval", ShootInterval);
        ShootingFixture.Set(shooter, "bullet", Bullet);
        ShootingFixture.Set(shooter, "fieldOfView", fov);
        ShootingFixture.Set(shooter, "isAutomaticShootingEnabled", Automatic);
        return character;
    }

    /// <summary>Places a character in world space now.</summary>
    public static void Place(Character c, Vector3 position) => c.Transform.Position = position;

    private static BaseStage FlatStage()
    {
        var stage = new SceneObject("FlatStage");
        var start = Child(stage, "Start");
        var baseStage = stage.AddComponent<BaseStage>();
        baseStage.playerStartPosition = start.Transform;
        return baseStage;
    }

    private static SceneObject Child(SceneObject parent, string name) => ManagersRig.Child(parent, name);

    public void Dispose()
    {
        Scene.Dispose();
        Log.Dispose();
        try { Directory.Delete(_settingsFolder, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}

/// <summary>Authoring helpers: sets the fields a template would set, by their names.</summary>
public static class ShootingFixture
{
    /// <summary>Sets an authored field (public or [SerializeField]) as content would.</summary>
    public static void Set(object target, string field, object? value) => AuthoredFields.Set(target, field, value);

    /// <summary>Reads an authored field.</summary>
    public static T Get<T>(object target, string field) => AuthoredFields.Get<T>(target, field);

    /// <summary>Shapes a cone as a template would.</summary>
    public static void Cone(FieldOfView fov, int rayCount, float radian, float shiftAngle, float viewDistance, float direction,
        Vector3 origin = default, bool tuning = false)
    {
        Set(fov, "rayCount", rayCount);
        Set(fov, "radian", radian);
        Set(fov, "shiftAngle", shiftAngle);
        Set(fov, "viewDistance", viewDistance);
        Set(fov, "direction", direction);
        Set(fov, "origin", origin);
        Set(fov, "isRuntimeConfigure", tuning);
    }

    /// <summary>A level of the progress table with its own tornado parameters.</summary>
    public static ProgressLevel Level(int number, int score, float scale = 1f, float speed = 6f, float radius = 1.2f, Vector3 camera = default)
        => new()
        {
            levelNumber = number,
            score = score,
            playerSettings = new ProgressPlayer { cameraPosition = camera },
            tornadoSettings = new ProgressTornado(new Vector3(scale), radius, 3f, speed),
        };
}
