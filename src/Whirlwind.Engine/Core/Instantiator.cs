using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// Builds fresh object trees from template prototypes: every object and component is new (constructors run,
/// so unauthored fields keep their construction defaults), authored fields are copied, and references that
/// point inside the template are re-pointed at the copy.
/// </summary>
internal static class Instantiator
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (!original.IsPresent()) throw new ArgumentNullException(nameof(original), "Cannot instantiate a missing or destroyed template.");
        var sourceRoot = original as SceneObject ?? ((Component)(EngineObject)original).SceneObject;
        if (!sourceRoot.IsPrototype)
            throw new InvalidOperationException($"'{sourceRoot.Name}' is a live scene object; only template prototypes can be instantiated.");
        var scene = parent?.SceneObject.Scene ?? Scene.Active
            ?? throw new InvalidOperationException($"There is no active scene to instantiate '{sourceRoot.Name}' into.");

        // The map of originals to copies is scratch: rented from the scene and given back (emptied) before the copy wakes,
        // since its hooks may instantiate in turn.
        var maps = scene.CloneMaps;
        var map = maps.Count > 0 ? maps.Pop() : new Dictionary<EngineObject, EngineObject>();
        var copyRoot = sourceRoot.Pooled ? scene.Pool.TryTake(sourceRoot) : null;
        if (copyRoot is not null) ObjectPool.Reset(sourceRoot, copyRoot, map);
        else
        {
            copyRoot = CloneWithFields(sourceRoot, map);
            if (sourceRoot.Pooled) MarkPooled(copyRoot, sourceRoot);
        }
        var copy = (T)map[original];
        map.Clear();
        maps.Push(map);

        scene.Add(copyRoot, parent, position, rotation);
        return copy;
    }

    /// <summary>A new copy of a pooled template, marked as its pool's, not added to any scene.</summary>
    internal static SceneObject CloneForPool(SceneObject prototype)
    {
        var copy = CloneWithFields(prototype, new Dictionary<EngineObject, EngineObject>());
        MarkPooled(copy, prototype);
        return copy;
    }

    private static void MarkPooled(SceneObject copyRoot, SceneObject prototype)
    {
        copyRoot.PoolPrototype = prototype;
        MarkPoolRoot(copyRoot, copyRoot);
    }

    private static void MarkPoolRoot(SceneObject obj, SceneObject root)
    {
        obj.PoolRoot = root;
        for (int i = 0; i < obj.Transform.ChildCount; i++) MarkPoolRoot(obj.Transform.GetChild(i).SceneObject, root);
    }

    /// <summary>Builds a fresh detached prototype tree from a prototype (templates nested in other content); nothing wakes.</summary>
    internal static SceneObject CloneDetached(SceneObject prototypeRoot)
    {
        if (!prototypeRoot.IsPrototype)
            throw new InvalidOperationException($"'{prototypeRoot.Name}' is a live scene object; only template prototypes can be copied.");
        return CloneWithFields(prototypeRoot, new Dictionary<EngineObject, EngineObject>());
    }

    private static SceneObject CloneWithFields(SceneObject sourceRoot, Dictionary<EngineObject, EngineObject> map)
    {
        var copyRoot = CloneTree(sourceRoot, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map);
        return copyRoot;
    }

    /// <summary>Copies the authored fields of one component onto another, mapping references inside <paramref name="map"/>.</summary>
    public static void CopyFields(Component source, Component target, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var plan = FieldCopyPlan.For(source.GetType());
        plan.CopyPlain?.Invoke(source, target);
        foreach (var f in plan.Others)
            f.SetValue(target, SerializableFields.CopyValue(f.GetValue(source), map));
        target.Enabled = source.Enabled;
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name) { Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AddComponent(copy);
            map[c] = copy;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = CloneTree(src.Transform.GetChild(i).SceneObject, map);
            child.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        return dst;
    }
}
