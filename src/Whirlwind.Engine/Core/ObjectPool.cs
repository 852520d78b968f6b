using System.Reflection;

namespace Whirlwind.Engine;

/// <summary>
/// The scene's recycled copies of pooled templates, keyed by prototype. Destroying the root of a copy runs its disable and
/// destroy hooks as for any object, then hands the copy back here instead of dropping it; the next instantiation of the same
/// template takes it, puts every object, component and authored field back as the template has them, and wakes it, so it
/// gets Awake, OnEnable and Start as a new copy would. Whoever destroys a pooled copy must drop its references to it.
/// </summary>
internal sealed class ObjectPool
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    // Copies destroyed this frame; one whose start is still queued waits, since the queue would start its next life early.
    private readonly List<SceneObject> _returning = new();
    private readonly HashSet<SceneObject> _checked = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while destroyed copies wait to be settled into the free lists.</summary>
    public bool HasReturns => _returning.Count > 0;

    /// <summary>Number of copies of <paramref name="prototype"/> ready to be taken (for tests).</summary>
    public int FreeCount(SceneObject prototype) => _free.TryGetValue(prototype, out var stack) ? stack.Count : 0;

    /// <summary>Adds new, never woken copies of <paramref name="prototype"/> until <paramref name="count"/> are free.</summary>
    public void Prewarm(SceneObject prototype, int count)
    {
        if (!_checked.Contains(prototype))
        {
            CheckPoolable(prototype);
            _checked.Add(prototype);
        }
        if (!_free.TryGetValue(prototype, out var stack)) _free[prototype] = stack = new Stack<SceneObject>();
        while (stack.Count < count)
        {
            var copy = Instantiator.CloneForPool(prototype);
            PrepareAhead(copy);
            stack.Push(copy);
        }
    }

    private static void PrepareAhead(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPreparedAhead prepared) prepared.PrepareAhead();
        for (int i = 0; i < obj.Transform.ChildCount; i++) PrepareAhead(obj.Transform.GetChild(i).SceneObject);
    }

    /// <summary>Takes a settled copy of <paramref name="prototype"/>, or returns null when none is free.</summary>
    public SceneObject? TryTake(SceneObject prototype)
    {
        if (!_checked.Contains(prototype))
        {
            CheckPoolable(prototype);
            _checked.Add(prototype);
        }
        return _free.TryGetValue(prototype, out var stack) && stack.Count > 0 ? stack.Pop() : null;
    }

    /// <summary>
    /// Receives the root of a copy whose destruction has just run. Objects moved into the copy while it lived (a tornado's
    /// caught items) were destroyed with it as its children; they leave it here. A copy whose own shape changed is dropped.
    /// </summary>
    public void Return(SceneObject root)
    {
        if (root.PoolPrototype is not { } prototype) return;
        DetachDestroyedStrangers(root, root);
        if (SameShape(prototype, root, root)) _returning.Add(root);
    }

    // A live stranger (moved in by a destruction hook) stays: the copy then no longer has its template's shape and is dropped.
    private static void DetachDestroyedStrangers(SceneObject obj, SceneObject root)
    {
        var transform = obj.Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (ReferenceEquals(child.PoolRoot, root)) DetachDestroyedStrangers(child, root);
            else if (child.IsDestroyed) child.Transform.DetachFromParentForDestruction();
        }
    }

    /// <summary>
    /// Moves the returned copies into the free lists at the end of the frame they were destroyed in; a copy whose start is
    /// still queued waits for a later frame. The scene's other lists may still hold a copy's entries: it lives on in them.
    /// </summary>
    public void Settle()
    {
        int kept = 0;
        for (int i = 0; i < _returning.Count; i++)
        {
            var root = _returning[i];
            if (HasQueuedStart(root)) { _returning[kept++] = root; continue; }
            if (!_free.TryGetValue(root.PoolPrototype!, out var stack)) _free[root.PoolPrototype!] = stack = new Stack<SceneObject>();
            stack.Push(root);
        }
        _returning.RemoveRange(kept, _returning.Count - kept);
    }

    /// <summary>Puts a taken copy back as a fresh copy of its template would be, filling <paramref name="map"/> with template-to-copy pairs.</summary>
    public static void Reset(SceneObject prototype, SceneObject copy, Dictionary<EngineObject, EngineObject> map)
    {
        ResetTree(prototype, copy, map);
        foreach (var (source, target) in map)
            if (target is IPoolable poolable) poolable.ResetForReuse();
        foreach (var (source, target) in map)
            if (source is Component c && c is not Transform) Instantiator.CopyFields(c, (Component)target, map);
    }

    private static void ResetTree(SceneObject src, SceneObject dst, Dictionary<EngineObject, EngineObject> map)
    {
        dst.IsDestroyed = false;
        dst.IsDestructionPending = false;
        dst.Scene = null;
        dst.Name = src.Name;
        dst.Layer = src.Layer;
        dst.SetActive(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        var from = src.Components;
        var to = dst.Components;
        for (int i = 0; i < from.Count; i++)
        {
            var c = to[i];
            c.IsDestroyed = false;
            c.IsDestructionPending = false;
            c.AwakeDone = false;
            c.StartDone = false;
            c.EnabledHookDone = false;
            map[from[i]] = c;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
            ResetTree(src.Transform.GetChild(i).SceneObject, dst.Transform.GetChild(i).SceneObject, map);
    }

    // The copy still has exactly the template's objects and component types, all its own (nothing added, removed or moved in).
    private static bool SameShape(SceneObject src, SceneObject dst, SceneObject root)
    {
        if (!ReferenceEquals(dst.PoolRoot, root)) return false;
        var from = src.Components;
        var to = dst.Components;
        if (from.Count != to.Count || src.Transform.ChildCount != dst.Transform.ChildCount) return false;
        for (int i = 0; i < from.Count; i++)
            if (from[i].GetType() != to[i].GetType()) return false;
        for (int i = 0; i < src.Transform.ChildCount; i++)
            if (!SameShape(src.Transform.GetChild(i).SceneObject, dst.Transform.GetChild(i).SceneObject, root)) return false;
        return true;
    }

    private static bool HasQueuedStart(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].StartQueued) return true;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            if (HasQueuedStart(obj.Transform.GetChild(i).SceneObject)) return true;
        return false;
    }

    // A copy can only be put back exactly if every field it has is either authored (copied back from the template) or reset by
    // the component itself. A rigid body's Jitter2 body, velocities and pending forces are not put back, so bodies are not pooled.
    private static void CheckPoolable(SceneObject prototype)
    {
        foreach (var c in prototype.Components)
        {
            if (c is Transform || c is IPoolable) continue;
            if (c is Rigidbody)
                throw new InvalidOperationException($"Template '{prototype.Name}' is pooled but has a {c.GetType().Name}; rigid bodies cannot be pooled.");
            var authored = SerializableFields.For(c.GetType());
            for (var t = c.GetType(); t != typeof(Component) && t is not null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (Array.IndexOf(authored, f) < 0)
                        throw new InvalidOperationException($"Template '{prototype.Name}' is pooled but {t.Name}.{f.Name} is neither authored nor reset; make {t.Name} an {nameof(IPoolable)}.");
        }
        for (int i = 0; i < prototype.Transform.ChildCount; i++) CheckPoolable(prototype.Transform.GetChild(i).SceneObject);
    }
}
