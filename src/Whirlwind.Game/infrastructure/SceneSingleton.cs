using Infrastructure.Extensions.Log;
using Whirlwind.Engine;

namespace Infrastructure.System;

/// <summary>
/// Base of every manager: one instance per type through <see cref="I"/>, found in the scene and set up on
/// demand when asked for before its own creation hook, with "Init" and "Destroy" lines in the log.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    // Class-wide state, one set per T. It belongs to the loaded scene: a newly loaded scene starts it afresh.
    private static Loger? loger;
    private static T? instance;
    private static bool locked;
    private static Scene? stateScene;

    protected string CONSTRACT_MESSAGE = "Init";
    protected string CLEAN_MESSAGE = "Destroy";

    /// <summary>The one instance, found and set up on first use.</summary>
    public static T I
    {
        get
        {
            SyncWithScene();
            if (instance.IsPresent()) return instance!;
            if (locked) throw new InvalidOperationException($"The instance of {typeof(T).Name} is being configured. Avoid recursive calls.");
            var found = Scene.Active?.FindFirst<T>();
            if (!found.IsPresent()) throw new InvalidOperationException($"There is no any instance of {typeof(T).Name}.");
            instance = found;
            found!.Construct();
            return instance!;
        }
    }

    /// <summary>True when the instance is set.</summary>
    public static bool Exists
    {
        get
        {
            SyncWithScene();
            return instance.IsPresent();
        }
    }

    /// <summary>The logger this type writes to, found on first use.</summary>
    protected Loger log
    {
        get
        {
            if (!loger.IsPresent()) InitLogger();
            return loger!;
        }
    }

    private static void InitLogger()
    {
        loger = Scene.Active?.FindFirst<Loger>();
        if (!loger.IsPresent()) throw new InvalidOperationException("There is no any instance of Extensions.Log.Loger.");
    }

    private static void SyncWithScene()
    {
        if (ReferenceEquals(stateScene, Scene.Active)) return;
        stateScene = Scene.Active;
        instance = null;
        loger = null;
        locked = false;
    }

    /// <summary>Creation hook: the first component of T becomes the instance and is set up; later ones stay inert.</summary>
    protected override void Awake()
    {
        SyncWithScene();
        if (instance.IsPresent()) return;
        locked = true;
        Construct();
        instance = (T)this;
        locked = false;
    }

    /// <summary>Destruction hook: tears the instance down if one is set.</summary>
    protected override void OnDestroy()
    {
        SyncWithScene();
        if (instance.IsPresent()) f_dispose();
    }

    /// <summary>Destroys the instance's scene object (later, at the engine's usual point) and tears down at once.</summary>
    public void Dispose()
    {
        // The engine has no hide flags to reset.
        Destroy(SceneObject);
        f_dispose();
    }

    private void f_dispose()
    {
        instance = null;
        Destroy();
    }

    /// <summary>One-time set-up; the base form writes the "Init" line.</summary>
    protected virtual void Construct() => log.Write(this, CONSTRACT_MESSAGE);

    /// <summary>Tear-down; the base form writes the "Destroy" line, or a warning when no logger is left.</summary>
    protected virtual void Destroy()
    {
        try
        {
            log.Write(this, CLEAN_MESSAGE);
        }
        catch (InvalidOperationException e)
        {
            DebugLog.Warning($"{typeof(T).Name}: {e.Message}");
        }
    }
}
