using Infrastructure.Extensions.Log;

namespace Whirlwind.Game.Tests.infrastructure;

public class AlphaManager : SceneSingleton<AlphaManager>
{
    public int Constructs;
    /// <summary>
    /// Counted before the base call, so a run that fails in the base would still show up in the
    /// count.
    /// </summary>
    protected override void Construct() { Constructs++; base.Construct(); }
}

public class SelfAskingManager : SceneSingleton<SelfAskingManager>
{
    public SelfAskingManager? SeenSelf;
    protected override void Construct() { SeenSelf = I; base.Construct(); }
}

/// <summary>Asks for the alpha manager from its own creation hook, before the manager's hook has run.</summary>
public class EarlyAsker : Component
{
    public AlphaManager? Got;
    protected override void Awake() => Got = AlphaManager.I;
}

public class EarlySelfAsker : Component
{
    protected override void Awake() => _ = SelfAskingManager.I;
}

public class SceneSingletonTests
{
    /// <summary>
    /// Adds the components in the order given and leaves the object outside any scene, so no
    /// manager is set up until the caller adds it or its root.
    /// </summary>
    private static SceneObject Obj(string name, params Type[] components)
    {
        var o = new SceneObject(name);
        foreach (var t in components) o.AddComponent(t);
        return o;
    }

    [Fact]
    public void A_manager_asked_for_before_its_creation_hook_is_set_up_then_and_only_once()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        // The three objects hang under one root so that a single Add brings them in together.
        // Sibling order matters: the logger comes first because set-up needs it, and the asker
        // comes before the manager so that its hook asks for a manager that is already present but
        // has not had its own hook.
        var root = Obj("root");
        var loger = Obj("log", typeof(Loger)); loger.Transform.SetParent(root.Transform, false);
        var asker = Obj("asker", typeof(EarlyAsker)); asker.Transform.SetParent(root.Transform, false);
        var alpha = Obj("alpha", typeof(AlphaManager)); alpha.Transform.SetParent(root.Transform, false);
        scene.Add(root);

        var manager = alpha.GetComponent<AlphaManager>()!;
        Assert.Same(manager, asker.GetComponent<EarlyAsker>()!.Got);
        // Both the asker's lookup and the manager's own hook reach this component, yet Construct
        // has run once and Init was logged once.
        Assert.Equal(1, manager.Constructs);
        Assert.Single(log.Infos, l => l == "AlphaManager:Init");
        Assert.Same(manager, AlphaManager.I);
        Assert.True(AlphaManager.Exists);
    }

    [Fact]
    public void A_second_component_stays_inert_and_its_destruction_still_clears_the_instance()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        scene.Add(Obj("log", typeof(Loger)));
        var first = Obj("first", typeof(AlphaManager));
        var second = Obj("second", typeof(AlphaManager));
        scene.Add(first);
        scene.Add(second);

        // The first component to arrive becomes the instance. The second never gets as far as
        // Construct, so its count stays 0.
        Assert.Equal(1, first.GetComponent<AlphaManager>()!.Constructs);
        Assert.Equal(0, second.GetComponent<AlphaManager>()!.Constructs);
        Assert.Same(first.GetComponent<AlphaManager>(), AlphaManager.I);

        EngineObject.DestroyImmediate(second);
        Assert.False(AlphaManager.Exists);
        // Where keeps the log order, so this also proves that Init came before Destroy and that
        // the second component logged no Init of its own.
        Assert.Equal(new[] { "AlphaManager:Init", "AlphaManager:Destroy" }, log.Infos.Where(l => l.StartsWith("AlphaManager")));
    }

    [Fact]
    public void Exists_follows_set_up_and_Dispose_then_destruction_writes_one_Destroy_line()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        // Read before anything is added: an instance left behind in the static state by another
        // test would show here.
        Assert.False(AlphaManager.Exists);
        scene.Add(Obj("log", typeof(Loger)));
        var obj = Obj("alpha", typeof(AlphaManager));
        scene.Add(obj);
        Assert.True(AlphaManager.Exists);

        obj.GetComponent<AlphaManager>()!.Dispose();
        Assert.False(AlphaManager.Exists);
        Assert.True(obj.IsPresent()); // the object goes at the frame's destruction point
        scene.Tick(0.02f);
        Assert.False(obj.IsPresent());
        // Dispose and the later removal of the object are both over by now, and together they have
        // written a single line.
        Assert.Single(log.Infos, l => l == "AlphaManager:Destroy");
    }

    [Fact]
    public void Asking_for_its_own_instance_fails_on_the_creation_hook_path_and_then_stays_locked()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        scene.Add(Obj("log", typeof(Loger)));
        scene.Add(Obj("self", typeof(SelfAskingManager)));

        Assert.Contains(log.Errors, e => e.Contains("The instance of SelfAskingManager is being configured. Avoid recursive calls."));
        var again = Assert.Throws<InvalidOperationException>(() => SelfAskingManager.I);
        Assert.Equal("The instance of SelfAskingManager is being configured. Avoid recursive calls.", again.Message);
    }

    [Fact]
    public void Asking_for_its_own_instance_on_the_lookup_path_returns_the_object_being_set_up()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        var root = Obj("root");
        Obj("log", typeof(Loger)).Transform.SetParent(root.Transform, false);
        Obj("asker", typeof(EarlySelfAsker)).Transform.SetParent(root.Transform, false);
        var self = Obj("self", typeof(SelfAskingManager));
        self.Transform.SetParent(root.Transform, false);
        scene.Add(root);

        var manager = self.GetComponent<SelfAskingManager>()!;
        Assert.Same(manager, manager.SeenSelf);
        Assert.Empty(log.Errors);
        Assert.Single(log.Infos, l => l == "SelfAskingManager:Init");
    }

    [Fact]
    public void Asking_when_no_active_instance_exists_fails()
    {
        using var scene = new Scene();
        var obj = Obj("alpha", typeof(AlphaManager));
        // Deactivated before Add, so the scene does hold a manager but the lookup finds no active
        // one.
        obj.SetActive(false);
        scene.Add(obj);
        Assert.Equal("There is no any instance of AlphaManager.", Assert.Throws<InvalidOperationException>(() => AlphaManager.I).Message);
    }

    [Fact]
    public void Without_a_logger_set_up_fails_and_tear_down_only_warns()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        var obj = Obj("alpha", typeof(AlphaManager));
        scene.Add(obj);
        Assert.Contains(log.Errors, e => e.Contains("There is no any instance of Extensions.Log.Loger."));
        Assert.Equal("The instance of AlphaManager is being configured. Avoid recursive calls.",
            Assert.Throws<InvalidOperationException>(() => AlphaManager.I).Message);

        using var other = new Scene();
        var loger = Obj("log", typeof(Loger));
        other.Add(loger);
        var alpha = Obj("alpha", typeof(AlphaManager));
        other.Add(alpha);
        // The logger goes first, so the manager's tear-down finds none. At this stage that yields
        // a warning, where the same absence during set-up gave an error.
        EngineObject.DestroyImmediate(loger);
        EngineObject.DestroyImmediate(alpha);
        Assert.Contains("AlphaManager: There is no any instance of Extensions.Log.Loger.", log.Warnings);
    }

    [Fact]
    public void Loger_writes_the_short_class_name_a_colon_and_the_message()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        var loger = Obj("log", typeof(Loger));
        scene.Add(loger);
        loger.GetComponent<Loger>()!.Write(new List<int>(), "hello");
        // The runtime's short name for a generic list is List`1, so neither the namespace nor the
        // int argument appears in the line.
        Assert.Contains("List`1:hello", log.Infos);
        Assert.Contains("Loger:Init", log.Infos);
    }
}
