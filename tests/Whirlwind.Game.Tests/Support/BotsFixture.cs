using System.Reflection;
using Constants;

namespace Whirlwind.Game.Tests.Support;

/// <summary>
/// A headless arena for bots built in code: the spine (logger, game manager, roster), a flat static ground on the
/// ground layer with a baked navigation surface over it, and builders for bots (navigation agent, kinematic body,
/// capsule, an enemy tracker with a sphere trigger on a child), plain characters and tornados with a trigger on their
/// root. Frames are 1/50 s, one physics step each.
/// </summary>
public sealed class BotsFixture : IDisposable
{
    private static readonly MethodInfo EnterHook = typeof(Component).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ExitHook = typeof(Component).GetMethod("OnTriggerExit", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public Spine Game { get; } = new();
    public Scene Scene => Game.Scene;
    public HeadlessHost Host => Game.Host;
    public LogCapture Log => Game.Log;
    public NavSurface Nav { get; }

    public BotsFixture(float groundSize = 100f)
    {
        var ground = new SceneObject("Ground") { Layer = (int)LayerConstants.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(groundSize, 1, groundSize);
        Scene.Add(ground);
        var nav = new SceneObject("Navigation");
        Nav = nav.AddComponent<NavSurface>();
        Nav.size = new Vector3(groundSize, 10, groundSize);
        Nav.obstacleLayerMask = ~(1 << (int)LayerConstants.Character);
        Scene.Add(nav);
        Nav.Build();
    }

    /// <summary>A bot standing at <paramref name="at"/> whose tracker senses a sphere of <paramref name="trackerRadius"/>.</summary>
    public BotCharacter AddBot(string name, Vector3 at, float trackerRadius = 8f, Action<BotCharacter>? configure = null)
    {
        var root = Body(name, at);
        var bot = root.AddComponent<BotCharacter>();
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 4f;
        agent.acceleration = 20f;
        var tracker = new SceneObject(name + "Tracker") { Layer = (int)LayerConstants.Character };
        tracker.Transform.SetParent(root.Transform, false);
        tracker.AddComponent<EnemyTracker>();
        var sphere = tracker.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = trackerRadius;
        bot.enemyTracker = tracker.GetComponent<EnemyTracker>();
        configure?.Invoke(bot);
        Scene.Add(root);
        return bot;
    }

    /// <summary>A plain character (the player's type by default) with a kinematic body and a capsule.</summary>
    public Character AddCharacter(string name, Vector3 at, Character.Type type = Character.Type.Player)
    {
        var root = Body(name, at);
        var character = root.AddComponent<Character>();
        Scene.Add(root);
        character.CharacterType = type;
        return character;
    }

    private static SceneObject Body(string name, Vector3 at)
    {
        var root = new SceneObject(name) { Layer = (int)LayerConstants.Character };
        root.Transform.Position = at;
        root.AddComponent<Item>().type = ItemType.Enemy;
        root.AddComponent<Rigidbody>().isKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0);
        return root;
    }

    /// <summary>A tornado standing at <paramref name="at"/> heading along <paramref name="yawDegrees"/>, with a sphere trigger on its root.</summary>
    public Tornado AddTornado(Vector3 at, float yawDegrees = 0f, Target? owner = null, float radius = 1f)
    {
        var root = new SceneObject("Tornado") { Layer = (int)LayerConstants.Tornado };
        root.Transform.Position = at;
        root.Transform.Rotation = Euler.Yaw(yawDegrees);
        var tornado = root.AddComponent<Tornado>();
        var sphere = root.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = radius;
        Scene.Add(root);
        if (owner.IsPresent()) tornado.SetOwner(owner!);
        return tornado;
    }

    /// <summary>Runs the first frame (start-up: respawns, the menu) and starts play, as the camera's starting animation would.</summary>
    public void StartPlay()
    {
        Host.Step();
        BotsBus.StartingAnimationFinished();
    }

    /// <summary>Tells <paramref name="target"/> that <paramref name="other"/> entered one of its triggers, as the physics pass does.</summary>
    public static void Enter(Component target, Collider other) => Call(EnterHook, target, other);

    /// <summary>Tells <paramref name="target"/> that <paramref name="other"/> left one of its triggers.</summary>
    public static void Exit(Component target, Collider other) => Call(ExitHook, target, other);

    private static void Call(MethodInfo hook, Component target, Collider other)
    {
        try { hook.Invoke(target, new object[] { other }); }
        catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
    }

    /// <summary>Runs frames until the game clock reaches <paramref name="seconds"/>.</summary>
    public void RunUntilTime(double seconds)
    {
        while (Scene.Elapsed < seconds - 1e-9) Host.Step();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Raises the bus events a test needs to drive the game, without the camera and screens.</summary>
public static class BotsBus
{
    public static void StartingAnimationFinished()
        => Infrastructure.System.GameEventsSystem<CameraAnimator.Event, bool>.Instance.Raise(CameraAnimator.Event.StartingAnimationFinished, true);

    /// <summary>A capture radius caught <paramref name="item"/>.</summary>
    public static void ItemEntersTornado(Item item)
        => Infrastructure.System.GameEventsSystem<BaseRadius.Event, Item>.Instance.Raise(BaseRadius.Event.ItemEntersTornado, item);
}
