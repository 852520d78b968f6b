using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>Base of scene objects and components. A destroyed object stays a C# object but is absent to <see cref="EngineObjectExtensions.IsPresent"/>.</summary>
public abstract class EngineObject
{
    /// <summary>True once the engine has carried out this object's destruction.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment a destruction was asked for until it has been carried out.</summary>
    public bool IsDestructionPending { get; internal set; }

    /// <summary>The object's name (for components: the name of their scene object).</summary>
    public abstract string Name { get; set; }

    /// <summary>Destroys the object (or single component) at the end of this frame, or <paramref name="delaySeconds"/> of game time later.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!obj.IsPresent() || obj!.IsDestructionPending) return;
        SceneOf(obj).ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object (or single component) now, running its disable and destruction hooks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsPresent()) return;
        var scene = SceneOf(obj!);
        scene.DestroyNow(obj!);
    }

    /// <summary>Builds a fresh copy of a template (or a component of one) under <paramref name="parent"/>, keeping its local placement, and activates it.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Instantiator.Instantiate(original, parent, null, null);

    /// <summary>Builds a fresh copy of a template at a world position and rotation, optionally under <paramref name="parent"/>, and activates it.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Instantiator.Instantiate(original, parent, position, rotation);

    private static Scene SceneOf(EngineObject obj)
    {
        var owner = obj as SceneObject ?? ((Component)obj).SceneObject;
        return owner.Scene ?? throw new InvalidOperationException($"'{owner.Name}' is a template prototype and cannot be destroyed.");
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Presence tests for engine objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for objects the engine has destroyed.</summary>
    public static bool IsPresent(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
