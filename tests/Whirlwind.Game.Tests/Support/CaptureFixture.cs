using Constants;
using Whirlwind.Testing;

namespace Whirlwind.Game.Tests.Support;

/// <summary>
/// A headless scene for tornados and what they catch: the logger, the heads-up panel, the panel and progress managers with a small
/// progress table (thresholds 0, 10, 25), a static ground on the ground layer, a scoring owner, and builders for
/// tornados and items made in code. Frames are 1/50 s, one physics step each.
/// </summary>
public sealed class CaptureFixture : IDisposable
{
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();
    public ScoreTarget Owner { get; }
    public BusRecorder<BaseRadius.Event, Item> Bus { get; } = new();

    public CaptureFixture(int seed = 7, bool ground = true)
    {
        SharedRandom.Seed(seed);
        Scene = new Scene("capture");
        // The heads-up panel counts characters as they come and go; the panel manager needs it to exist.
        ManagersRig.AddTo(Scene);
        _ = ProgressManager.I;
        ProgressManager.setting = Table();
        if (ground) AddGround();
        var owner = new SceneObject("Owner");
        Owner = owner.AddComponent<ScoreTarget>();
        Scene.Add(owner);
        Host = new HeadlessHost(Scene, 1f / 50f);
    }

    /// <summary>Levels 1, 2, 3 from scores 0, 10, 25.</summary>
    public static ProgressLevelSettings Table()
    {
        var table = new ProgressLevelSettings();
        table.progressLavelData = new[] { Level(1, 0), Level(2, 10), Level(3, 25) };
        return table;
    }

    private static ProgressLevel Level(int number, int score) => new()
    {
        levelNumber = number,
        score = score,
        tornadoSettings = new ProgressTornado(Vector3.One * number, number, 0, 5 + number),
    };

    public SceneObject AddGround()
    {
        var g = new SceneObject("Ground") { Layer = (int)LayerConstants.Ground };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        Scene.Add(g);
        return g;
    }

    /// <summary>Sets an authored field (public or serialized private) the way content does.</summary>
    public static void Author(Component c, string field, object? value) => AuthoredFields.Set(c, field, value);

    /// <summary>Reads an authored field.</summary>
    public static T Read<T>(Component c, string field) => AuthoredFields.Get<T>(c, field);

    /// <summary>
    /// A tornado template: <see cref="Tornado"/> on the root, a capture radius on the child "Radius" (local scale
    /// <paramref name="radiusScale"/>) with a capsule trigger from the ground up, a visual "View/Funnel" with a renderer,
    /// and a particle template "Poof" for destroyed items. <paramref name="radius"/> fields are authored on the radius.
    /// </summary>
    public static SceneObject TornadoTemplate(
        float radiusScale = 1f, bool capsule = true, bool linkRadius = true, bool big = false,
        Action<Tornado>? tornado = null, Action<BaseRadius>? radius = null)
    {
        var root = new SceneObject("Tornado") { Layer = (int)LayerConstants.Tornado };
        var t = root.AddComponent<Tornado>();
        var r = new SceneObject("Radius") { Layer = (int)LayerConstants.Tornado };
        r.Transform.SetParent(root.Transform, false);
        r.Transform.LocalScale = Vector3.One * radiusScale;
        BaseRadius br = big ? r.AddComponent<BigRadius>() : r.AddComponent<SmallRadius>();
        if (capsule)
        {
            var c = r.AddComponent<CapsuleCollider>();
            c.isTrigger = true;
            c.radius = 1f;
            c.height = 3f;
            c.center = new Vector3(0, 1.5f, 0);
        }
        var view = new SceneObject("View");
        view.Transform.SetParent(root.Transform, false);
        var funnel = new SceneObject("Funnel");
        funnel.Transform.SetParent(view.Transform, false);
        funnel.AddComponent<MeshFilter>().mesh = Mesh.GetPrimitive(PrimitiveType.Funnel);
        var renderer = funnel.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(new Color(1, 1, 1, 0.5f)) { mainColorProperty = "Color_6B30AEDF", transparent = true };

        var poof = new SceneObject("Poof");
        poof.AddComponent<ParticleSystem>();

        if (linkRadius) Author(t, "radiusCollider", br);
        Author(t, "tornadoView", view);
        Author(t, "meshRenderer", renderer);
        t.destroyParticle = poof;
        tornado?.Invoke(t);
        radius?.Invoke(br);
        return root;
    }

    /// <summary>Fires a copy of <paramref name="template"/> the way a launcher does: instantiate, colour, parameters.</summary>
    public Tornado Fire(SceneObject template, Vector3 at, float yawDegrees = 0f, float speed = 0f, float captureRadius = 1f,
        Target? owner = null, Vector3? scale = null, float maximumHeight = 0f)
    {
        var copy = EngineObject.Instantiate(template, at, Euler.Yaw(yawDegrees));
        var t = copy.GetComponent<Tornado>()!;
        t.UpdateColor(new Color(0.2f, 0.6f, 1f, 0.5f));
        t.UpdateParameters(new ProgressTornado(scale ?? Vector3.One, captureRadius, maximumHeight, speed), owner ?? Owner);
        return t;
    }

    /// <summary>A catchable item: a kinematic body with a box collider of side <paramref name="size"/> centred at <paramref name="at"/>.</summary>
    public Item AddItem(string name, Vector3 at, ItemType type = ItemType.LittleObstacle, bool body = true, float size = 0.5f, Transform? parent = null, bool kinematic = true)
    {
        var o = new SceneObject(name);
        var item = o.AddComponent<Item>();
        item.type = type;
        if (body) o.AddComponent<Rigidbody>().isKinematic = kinematic;
        o.AddComponent<BoxCollider>().size = Vector3.One * size;
        Scene.Add(o, parent);
        o.Transform.Position = at;
        return item;
    }

    /// <summary>Particle effects in the scene (every destroyed or dropped item leaves one).</summary>
    public int Particles => Scene.FindAll<ParticleSystem>().Count;

    /// <summary>Items the radius announced as caught, in order.</summary>
    public List<Item> Entered => Bus.Raised.Where(r => r.Event == BaseRadius.Event.ItemEntersTornado).Select(r => r.Payload).ToList();

    /// <summary>Items the radius announced as released, in order.</summary>
    public List<Item> Exited => Bus.Raised.Where(r => r.Event == BaseRadius.Event.ItemExitTornado).Select(r => r.Payload).ToList();

    public void Dispose()
    {
        Bus.Dispose();
        Scene.Dispose();
        Log.Dispose();
        ProgressManager.setting = null;
    }
}

/// <summary>A target that keeps a score and remembers the levels it was handed.</summary>
public sealed class ScoreTarget : Target
{
    public List<int> Levels { get; } = new();

    public override void UpdateProgress(ProgressLevel levelSetting) => Levels.Add(levelSetting.levelNumber);
}
