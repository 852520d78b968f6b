using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Whirlwind.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Arbiter> _pruneList = new();
    private readonly HashSet<Arbiter> _pruneSeen = new();
    private int _layersVersion;
    private bool _pruneContacts;

    internal void Register(Collider c)
    {
        if (_disposed || c.World is not null) return;
        c.World = this;
        c.ColliderTransform = c.Transform;
        c.Dirty = true;
        c.Attached = null;
        c.Sequence = _nextSequence++;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        c.ChangeQueued = false;
        QueueCollider(c);
        var t = c.ColliderTransform;
        (t.PhysicsColliders ??= new List<Collider>()).Add(c);
        Watch(t);
    }

    /// <summary>Takes a collider out of the world. Triggers that held it forget it without an exit callback.</summary>
    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        Departed(c.CachedLayer);
        Detach(c);
        if (c.BuiltAsTrigger) _triggers.Remove(c);
        c.Volume?.Forget();
        c.BuiltAsTrigger = false;
        SwapRemove(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        var t = c.ColliderTransform!;
        t.PhysicsColliders?.Remove(c);
        Unwatch(t);
        c.World = null;
        c.Attached = null;
        c.Dirty = true;
        c.Registration++; // stale entries in other triggers' sets are dropped silently
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null) return;
        var t = rb.Transform;
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        Teleport(b, t.Position.ToJ(), t.Rotation.ToJ());
        b.BeginCollide += _beginCollide;
        rb.Body = b;
        rb.BodyTransform = t;
        rb.World = this;
        rb.SeenVersion = t.Version;
        rb.Sequence = _bodySequence++;
        t.PhysicsBody = rb;
        Watch(t);
        QueueCommand(rb); // moves or forces given before it came into the world
        rb.AppliedKinematic = !rb.isKinematic; // force the first apply
        rb.AppliedGravity = !rb.useGravity;
        rb.AppliedDrag = float.NaN;
        rb.AppliedFreeze = !rb.freezeRotation;
        rb.MassDirty = true;
        ApplySettings(rb);
        if (!rb.isKinematic)
        {
            b.Velocity = rb.StoredVelocity.ToJ();
            b.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        // Colliders below it that were static or carried by a body above may now belong to it.
        _reattachRoots.Add(t);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null || !ReferenceEquals(rb.World, this)) return;
        // The shapes go with the body; its colliders find a new owner (a body above, or static) before the next step.
        foreach (var c in rb.Colliders)
        {
            if (c.Shape is not null) _byShapeId.Remove(c.Shape.ShapeId);
            Departed(c.CachedLayer);
            Unlist(c);
            Moved(c);
            c.Shape = null;
            NeedsRebuild(c);
        }
        rb.Colliders.Clear();
        b.BeginCollide -= _beginCollide;
        if (b.IsValid) _world.Remove(b);
        rb.Body = null;
        rb.World = null;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        if (ReferenceEquals(rb.BodyTransform!.PhysicsBody, rb)) rb.BodyTransform.PhysicsBody = null;
        Unwatch(rb.BodyTransform);
        SwapRemove(_bodies, rb.WorldIndex, static (x, i) => x.WorldIndex = i);
        // Only colliders it carried had it as their nearest body: its solids are rebuilt anyway (marked above), and the
        // triggers it carried (kept apart from its shapes) find their new owner the same way.
        for (int i = 0; i < _triggers.Count; i++)
            if (ReferenceEquals(_triggers[i].Attached, rb)) NeedsRebuild(_triggers[i]);
    }

    /// <summary>Applies changed layers and, after a rigid body came or went, lets every collider find the body that now carries it.</summary>
    private void PrepareStructure()
    {
        if (_layersVersion != Layers.Version)
        {
            _layersVersion = Layers.Version;
            _pruneContacts = true;
        }
        for (int i = 0; i < _reattachRoots.Count; i++) Reattach(_reattachRoots[i]);
        _reattachRoots.Clear();
        if (_pruneContacts) PruneContacts();
    }

    /// <summary>
    /// Removes the item at <paramref name="index"/> by moving the last one into its place: thousands of items leave a stage
    /// in a fight, and nothing walks these lists in order (the sync sorts what it visits by arrival).
    /// </summary>
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        setIndex(moved, index);
        list.RemoveAt(last);
    }

    /// <summary>Marks for a rebuild the colliders below <paramref name="t"/> whose nearest body is no longer the one carrying them.</summary>
    private void Reattach(Transform t)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && ReferenceEquals(c.World, this) && !c.Dirty && !ReferenceEquals(FindBody(c, requireBody: true), c.Attached))
                NeedsRebuild(c);
        for (int i = 0; i < t.ChildCount; i++) Reattach(t.GetChild(i));
    }

    /// <summary>Builds the collider's shape (or trigger volume) afresh on the body that now carries it.</summary>
    private void Rebuild(Collider c)
    {
        Detach(c);
        Moved(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        c.Attached = FindBody(c, requireBody: true);
        c.SeenVersion = t.Version;
        c.SeenScale = scale;
        c.Dirty = false;
        c.NoteBuilt();
        c.Bracket(scale, out c.InnerRadius, out c.OuterRadius);

        if (c.isTrigger)
        {
            // Geometry changes keep what the trigger holds; only leaving the world forgets it.
            c.Volume ??= new TriggerVolume();
            if (c.TryCreatePoints(scale, out var points, out var flatHull)) c.Volume.UsePoints(points, flatHull);
            else
            {
                // A trigger's shape belongs to no body, so a change of size can keep the shape object.
                var kept = c.Volume.Shape;
                c.Volume.UseShape(kept is not null && c.Resize(kept, scale) ? kept : c.CreateShape(scale));
            }
            if (!c.BuiltAsTrigger)
            {
                c.BuiltAsTrigger = true;
                _triggers.Add(c);
            }
            return;
        }
        if (c.BuiltAsTrigger)
        {
            c.BuiltAsTrigger = false;
            _triggers.Remove(c);
            c.Volume?.Forget();
        }

        var shape = c.CreateShape(scale);
        if (shape is null) return;
        var rb = c.Attached;
        if (rb is not null)
        {
            RelativePose(c, rb, out var relPos, out var relRot);
            c.RelativePosition = relPos;
            c.RelativeRotation = relRot;
            bool centred = relPos.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 1f - 1e-7f;
            RigidBodyShape placed = centred ? shape : new ColliderOffsetShape(c, shape, relPos.ToJ(), relRot.ToMatrix());
            rb.Body!.AddShape(placed, MassInertiaUpdateMode.Preserve);
            rb.Body.SetActivationState(true);
            rb.Colliders.Add(c);
            NeedsMass(rb);
            c.Shape = placed;
        }
        else
        {
            var b = _world.CreateRigidBody();
            b.Tag = c;
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            Teleport(b, t.TransformPoint(c.LocalCenter).ToJ(), t.Rotation.ToJ());
            b.MotionType = MotionType.Static;
            c.StaticBody = b;
            c.Shape = shape;
        }
        _byShapeId[c.Shape.ShapeId] = c;
        List(c);
    }

    /// <summary>
    /// After a change of scale or authored size, resizes the shape of a collider that stays on the same body, in place: no new
    /// shape, and its contacts go on. False when it must be rebuilt instead (static, a mesh, or its offset from the body
    /// appeared or vanished).
    /// </summary>
    private bool TryReshape(Collider c)
    {
        var shape = c.Shape;
        var rb = c.Attached;
        if (shape is null || rb?.Body is not { } body || c.StaticBody is not null || c.isTrigger || c.BuiltAsTrigger) return false;
        if (!ReferenceEquals(FindBody(c, requireBody: true), rb)) return false;
        var t = c.Transform;
        var scale = t.LossyScale;
        RelativePose(c, rb, out var relPos, out var relRot);
        bool centred = relPos.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 1f - 1e-7f;
        var offset = shape as ColliderOffsetShape;
        if (centred != (offset is null)) return false;
        if (!c.Resize(offset is null ? shape : offset.OriginalShape, scale)) return false;
        if (offset is not null)
        {
            offset.Translation = relPos.ToJ();
            offset.Transformation = relRot.ToMatrix();
        }
        c.RelativePosition = relPos;
        c.RelativeRotation = relRot;
        c.SeenVersion = t.Version;
        c.SeenScale = scale;
        c.NoteBuilt();
        c.Bracket(scale, out c.InnerRadius, out c.OuterRadius);
        Moved(c);
        // The new size reaches ray casts and the trigger pass at once, and the broad phase on the next step even for a sleeper.
        _world.DynamicTree.Update(shape);
        body.SetActivationState(true);
        NeedsMass(rb);
        return true;
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        _byShapeId.Remove(shape.ShapeId);
        Unlist(c);
        c.Shape = null;
        if (c.StaticBody is not null)
        {
            if (c.StaticBody.IsValid) _world.Remove(c.StaticBody);
            c.StaticBody = null;
            return;
        }
        var owner = shape.RigidBody;
        if (owner is not null && owner.IsValid)
        {
            owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.SetActivationState(true);
        }
        if (c.Attached is not null)
        {
            c.Attached.Colliders.Remove(c);
            NeedsMass(c.Attached);
        }
    }

    /// <summary>The nearest rigid body on the collider's object or above it; with <paramref name="requireBody"/> only one in the world.</summary>
    internal static Rigidbody? FindBody(Collider c, bool requireBody)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && (!requireBody || rb.Body is not null)) return rb;
        }
        return null;
    }

    /// <summary>The collider's centre and rotation in its body's frame.</summary>
    private static void RelativePose(Collider c, Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        var ct = c.Transform;
        var bt = rb.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        position = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - bt.Position, inv);
        rotation = ReferenceEquals(ct, bt) ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
    }

    /// <summary>Applies the body's authored switches (kinematic, gravity, mass, drag, frozen rotation) to Jitter2.</summary>
    internal void ApplySettings(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        if (rb.isKinematic != rb.AppliedKinematic)
        {
            rb.AppliedKinematic = rb.isKinematic;
            rb.KinematicDriven = false;
            if (rb.isKinematic)
            {
                // Jitter2 keeps the velocity on this switch; a frozen body must stay where it is.
                b.MotionType = MotionType.Kinematic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.PendingVelocityChange = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
            }
            else
            {
                b.MotionType = MotionType.Dynamic;
                b.SetActivationState(true);
                rb.AppliedGravity = !rb.useGravity; // the switch dropped the prepared gravity; prime it again below
                rb.MassDirty = true;
            }
        }
        if (rb.useGravity != rb.AppliedGravity)
        {
            rb.AppliedGravity = rb.useGravity;
            b.AffectedByGravity = rb.useGravity;
            // Jitter2 prepares each step's gravity at the end of the step before; correct it so the switch acts on the next step.
            ref var data = ref b.Data;
            data.DeltaVelocity = rb.useGravity && !rb.isKinematic ? _world.Gravity * (_stepSeconds / _world.SubstepCount) : JVector.Zero;
        }
        if (rb.mass != rb.AppliedMass) rb.MassDirty = true;
        if (rb.drag != rb.AppliedDrag || rb.angularDrag != rb.AppliedAngularDrag)
        {
            rb.AppliedDrag = rb.drag;
            rb.AppliedAngularDrag = rb.angularDrag;
            b.Damping = (Math.Clamp(rb.drag * _stepSeconds, 0f, 1f), Math.Clamp(rb.angularDrag * _stepSeconds, 0f, 1f));
        }
        if (rb.freezeRotation != rb.AppliedFreeze)
        {
            rb.AppliedFreeze = rb.freezeRotation;
            b.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        }
        if (rb.MassDirty) ApplyMass(rb);
    }

    /// <summary>Sets mass and inertia: the custom tensor when one was set, otherwise the one the shapes give.</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        rb.MassDirty = false;
        float mass = rb.mass > 0f ? rb.mass : 1f;
        rb.AppliedMass = rb.mass;
        if (rb.CustomInertia is Vector3 i)
        {
            var inertia = new JSymmetricMatrix(i.X, 0f, 0f, i.Y, 0f, i.Z);
            b.SetMassInertia(in inertia, mass);
        }
        else b.SetMassInertia(mass);
    }

    // Bodies whose shapes changed: their mass and inertia are set once, after the sync, however many shapes changed.
    private readonly List<Rigidbody> _massDirty = new();

    private void NeedsMass(Rigidbody rb)
    {
        rb.MassDirty = true;
        if (rb.MassQueued) return;
        rb.MassQueued = true;
        _massDirty.Add(rb);
    }

    private void FlushMass()
    {
        if (_massDirty.Count == 0) return;
        // In arrival order, whatever the order the shapes changed in.
        SortBySequence(_massDirty);
        for (int i = 0; i < _massDirty.Count; i++)
        {
            var rb = _massDirty[i];
            rb.MassQueued = false;
            if (rb.MassDirty && ReferenceEquals(rb.World, this)) ApplyMass(rb);
        }
        _massDirty.Clear();
    }

    internal void OnColliderLayerChanged(Collider c, int oldLayer)
    {
        // Triggers that held it on its old layer must look again, and its pairs on the new one are tested afresh.
        Departed(oldLayer);
        Moved(c);
        if (c.ListedLayer >= 0)
        {
            Unlist(c);
            List(c);
        }
        _pruneContacts = true;
        c.Attached?.WakeUp();
    }

    /// <summary>Drops contacts that the layer matrix no longer allows; Jitter2 would otherwise keep them until they part.</summary>
    private void PruneContacts()
    {
        _pruneContacts = false;
        _pruneList.Clear();
        _pruneSeen.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].Body;
            if (b is null) continue;
            foreach (var a in b.Contacts)
            {
                ref var data = ref a.Handle.Data;
                if (!_byShapeId.TryGetValue(data.Key.Key1, out var c1) || !_byShapeId.TryGetValue(data.Key.Key2, out var c2)) continue;
                if (Layers.Allows(c1.CachedLayer, c2.CachedLayer)) continue;
                if (_pruneSeen.Add(a)) _pruneList.Add(a);
            }
        }
        // Hash-set order differs between runs; remove in key order so the simulation stays deterministic.
        _pruneList.Sort(static (x, y) =>
        {
            var kx = x.Handle.Data.Key;
            var ky = y.Handle.Data.Key;
            int k = kx.Key1.CompareTo(ky.Key1);
            return k != 0 ? k : kx.Key2.CompareTo(ky.Key2);
        });
        foreach (var a in _pruneList)
        {
            JBody b1 = a.Body1, b2 = a.Body2;
            _world.Remove(a);
            if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
            if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
        }
        _pruneList.Clear();
        _pruneSeen.Clear();
    }
}
