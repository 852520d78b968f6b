/*
 * Queues destructions and carries them out together. ScheduleDestroy only files a request;
 * RunDestructions moves the delayed ones now due into the deferred queue, drains it through
 * DestroyNow, then compacts the scene's lists and settles the pool. DestroyNow takes a whole
 * object tree or a single component, and both paths end in DestroyComponent, where the hooks run.
 */
namespace Whirlwind.Engine;

public sealed partial class Scene
{
    private readonly List<EngineObject> _deferred = new();
    private readonly List<(EngineObject Target, double Due)> _delayed = new();
    private readonly List<EngineObject> _destroyBatch = new();

    internal void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            obj.IsDestructionPending = true;
            _deferred.Add(obj);
        }
        else _delayed.Add((obj, Elapsed + delaySeconds));
    }

    private void RunDestructions()
    {
        int kept = 0;
        for (int i = 0; i < _delayed.Count; i++)
        {
            // Entries not yet due slide down in place, keeping their order. If only the middle one
            // of three must wait, it moves to slot 0, kept becomes 1 and RemoveRange(1, 2) drops
            // the rest.
            if (_delayed[i].Due > Elapsed + TimeTolerance) _delayed[kept++] = _delayed[i];
            else _deferred.Add(_delayed[i].Target);
        }
        _delayed.RemoveRange(kept, _delayed.Count - kept);
        // Destruction hooks may ask for more destructions; they land in this same phase.
        while (_deferred.Count > 0)
        {
            // Works on a copy of the queue, so a hook can add to _deferred during the loop; the
            // next round picks that up.
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_deferred);
            _deferred.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++) DestroyNow(_destroyBatch[i]);
        }
        _updaters.Compact();
        _lateUpdaters.Compact();
        _fixedUpdaters.Compact();
        CompactComponents();
        // A pooled copy taken again lives on in whatever entries the lists above still keep of it (it is never listed
        // twice), so the lists need not be squeezed for it; a delayed destruction of its old life must go, though.
        if (Pool.HasReturns)
        {
            // Must come before the copy can be taken again: reuse clears IsDestroyed, and the old
            // entry would then destroy the new life.
            _delayed.RemoveAll(static d => d.Target.IsDestroyed);
            Pool.Settle();
        }
    }

    /// <summary>Carries out a destruction now: disable then destroy hooks, children before parents.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestructionPending = true;
        if (obj is SceneObject so) DestroyObject(so);
        else
        {
            var c = (Component)obj;
            if (c is Transform) throw new InvalidOperationException($"The transform of '{c.Name}' cannot be destroyed on its own; destroy the object.");
            DestroyComponent(c);
            c.SceneObject.RemoveComponentEntry(c);
        }
    }

    private void DestroyObject(SceneObject obj)
    {
        var order = _scratchLists.Rent();
        try
        {
            CollectPostOrder(obj, order);
            // The whole tree is marked before the first hook runs, so a child's hook already sees
            // its parents as pending.
            for (int i = 0; i < order.Count; i++) order[i].IsDestructionPending = true;
            for (int i = 0; i < order.Count; i++)
            {
                var o = order[i];
                if (o.IsDestroyed) continue;
                var comps = o.Components;
                for (int k = 0; k < comps.Count; k++) DestroyComponent(comps[k]);
                o.IsDestroyed = true;
            }
        }
        finally { _scratchLists.Return(order); }
        if (obj.Transform.Parent is null) _roots.Remove(obj);
        obj.Transform.DetachFromParentForDestruction();
        if (obj.PoolPrototype is not null) Pool.Return(obj);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestructionPending = true;
        // OnDisable runs only if the enable hook is still outstanding, and OnDestroy only after
        // Awake, so a component that never woke gets neither.
        if (c.EnabledHookDone)
        {
            c.EnabledHookDone = false;
            Run(c, Hook.OnDisable);
        }
        if (c.AwakeDone) Run(c, Hook.OnDestroy);
        Coroutines.StopAll(c);
        c.IsDestroyed = true;
        c.RefreshTicking();
        if ((c.Hooks & HookSet.Update) != 0) _updaters.NoteDestroyed();
        if ((c.Hooks & HookSet.LateUpdate) != 0) _lateUpdaters.NoteDestroyed();
        if ((c.Hooks & HookSet.FixedUpdate) != 0) _fixedUpdaters.NoteDestroyed();
        // CompactComponents waits for an eighth of the list: with 1000 components, 124 destroyed
        // ones stay listed and the 125th triggers the squeeze.
        _destroyedComponents++;
    }

    /// <summary>
    /// For A with children B and C, where B holds D, the order is D, B, C, A.
    /// </summary>
    private static void CollectPostOrder(SceneObject obj, List<SceneObject> into)
    {
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectPostOrder(children[i].SceneObject, into);
        into.Add(obj);
    }
}
