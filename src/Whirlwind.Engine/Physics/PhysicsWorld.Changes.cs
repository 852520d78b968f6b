namespace Whirlwind.Engine;

public sealed partial class PhysicsWorld
{
    // What the sync before a step must look at, so that it walks what moved, woke or was told something rather than
    // every body and collider: transforms changed since the last look (told by the transforms themselves), bodies given
    // moves, forces or impulses, kinematic bodies that still carry the velocity of a move, and colliders that are new, were
    // edited through their properties or must be rebuilt. Nothing is polled on every body and collider.
    private readonly List<Transform> _changedTransforms = new();
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<Rigidbody> _commanded = new();
    private readonly List<Rigidbody> _driven = new();
    private readonly List<Rigidbody> _stepBodies = new();
    private readonly List<Collider> _syncColliders = new();
    private int _bodySequence;
    private int _bodyVisit, _colliderVisit;

    /// <summary>Bodies the last step synced and wrote back (tests and benches read it).</summary>
    internal int SteppedBodies => _stepBodies.Count;

    /// <summary>Colliders the last sync looked at past the poll of authored sizes and switches.</summary>
    internal int SyncedColliders => _syncColliders.Count;

    /// <summary>Called by a watched transform on each change of its pose, scale or parent's.</summary>
    internal void QueueTransform(Transform t)
    {
        if (_disposed) return;
        t.PhysicsChangeQueued = true;
        _changedTransforms.Add(t);
    }

    /// <summary>Called when a collider is new, was edited or must be rebuilt: the next sync looks at it.</summary>
    internal void QueueCollider(Collider c)
    {
        if (c.ChangeQueued || !ReferenceEquals(c.World, this)) return;
        c.ChangeQueued = true;
        _queuedColliders.Add(c);
    }

    /// <summary>Marks a collider for a rebuild before the next step.</summary>
    private void NeedsRebuild(Collider c)
    {
        c.Dirty = true;
        QueueCollider(c);
    }

    /// <summary>Called when a body is given a move, force or impulse for its next step.</summary>
    internal void QueueCommand(Rigidbody rb)
    {
        if (rb.CommandQueued) return;
        rb.CommandQueued = true;
        _commanded.Add(rb);
    }

    private void Watch(Transform t)
    {
        if (ReferenceEquals(t.PhysicsWatch, this)) return;
        t.PhysicsWatch = this;
        t.PhysicsChangeQueued = false;
    }

    /// <summary>Lets go of every transform this world watched (the world is going away).</summary>
    private void UnwatchAll()
    {
        foreach (var c in _colliders)
        {
            var t = c.ColliderTransform;
            if (t is null) continue;
            t.PhysicsColliders?.Clear();
            t.PhysicsWatch = null;
        }
        foreach (var rb in _bodies)
        {
            var t = rb.BodyTransform;
            if (t is null) continue;
            t.PhysicsBody = null;
            t.PhysicsWatch = null;
        }
        _changedTransforms.Clear();
        _commanded.Clear();
        _driven.Clear();
        _stepBodies.Clear();
        _syncColliders.Clear();
        _queuedColliders.Clear();
    }

    private void Unwatch(Transform t)
    {
        if (t.PhysicsBody is null && (t.PhysicsColliders is null || t.PhysicsColliders.Count == 0)) t.PhysicsWatch = null;
    }

    /// <summary>
    /// The bodies the sync must visit this step, in the order they came into the world: those whose transform changed, that
    /// were given commands or still carry a move's velocity, and (with <paramref name="awake"/>) the dynamic bodies awake now.
    /// </summary>
    private List<Rigidbody> BodiesToSync(bool awake)
    {
        var list = _stepBodies;
        list.Clear();
        int visit = ++_bodyVisit;
        for (int i = 0; i < _changedTransforms.Count; i++)
        {
            var rb = _changedTransforms[i].PhysicsBody;
            if (rb is not null && ReferenceEquals(rb.World, this)) Visit(rb, visit);
        }
        for (int i = 0; i < _commanded.Count; i++)
            if (ReferenceEquals(_commanded[i].World, this)) Visit(_commanded[i], visit);
        for (int i = 0; i < _driven.Count; i++)
            if (ReferenceEquals(_driven[i].World, this)) Visit(_driven[i], visit);
        if (awake) AddAwake(visit);
        SortBySequence(list);
        return list;
    }

    /// <summary>Adds the bodies Jitter2 has awake now to the step's list (kept in order by the caller).</summary>
    private void AddAwake(int visit)
    {
        foreach (var b in _world.RigidBodies.Active)
            if (b.Tag is Rigidbody rb && ReferenceEquals(rb.World, this)) Visit(rb, visit);
    }

    private void Visit(Rigidbody rb, int visit)
    {
        if (rb.Visit == visit) return;
        rb.Visit = visit;
        _stepBodies.Add(rb);
    }

    /// <summary>The colliders the sync must look at: new, edited or to be rebuilt ones (queued), and those on changed transforms.</summary>
    private List<Collider> CollidersToSync()
    {
        var list = _syncColliders;
        list.Clear();
        int visit = ++_colliderVisit;
        for (int i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c.ChangeQueued = false;
            if (ReferenceEquals(c.World, this)) Visit(c, visit);
        }
        _queuedColliders.Clear();
        for (int i = 0; i < _changedTransforms.Count; i++)
        {
            var on = _changedTransforms[i].PhysicsColliders;
            if (on is null) continue;
            for (int k = 0; k < on.Count; k++)
                if (ReferenceEquals(on[k].World, this)) Visit(on[k], visit);
        }
        SortBySequence(list);
        return list;
    }

    private void Visit(Collider c, int visit)
    {
        if (c.Visit == visit) return;
        c.Visit = visit;
        _syncColliders.Add(c);
    }

    /// <summary>Forgets the transforms and commands looked at; from here on, changes are news again.</summary>
    private void ClearChanges(bool commands)
    {
        for (int i = 0; i < _changedTransforms.Count; i++) _changedTransforms[i].PhysicsChangeQueued = false;
        _changedTransforms.Clear();
        if (!commands) return;
        for (int i = 0; i < _commanded.Count; i++) _commanded[i].CommandQueued = false;
        _commanded.Clear();
    }

    private static readonly Comparison<Rigidbody> BySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);

    private static void SortBySequence(List<Rigidbody> list)
    {
        if (list.Count > 64)
        {
            list.Sort(BySequence); // sequences are unique, so an unstable sort gives the one order
            return;
        }
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Sequence > item.Sequence)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
