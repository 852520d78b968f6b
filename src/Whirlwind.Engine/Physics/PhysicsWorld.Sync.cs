using System.Numerics;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bodies into the world: authored switches written straight to the fields apply; a body whose transform changed since the
    /// physics last saw it (moved by code, or carried by a moving parent) is teleported there; with <paramref name="commands"/>,
    /// forces, impulses and requested moves become velocities for the coming step of <paramref name="dt"/>.
    /// </summary>
    private void SyncBodies(float dt, bool commands)
    {
        float invDt = 1f / dt;
        // Only bodies that changed, were told something or are awake; for every other one the loop below would do nothing.
        var bodies = BodiesToSync(awake: commands);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.SettingsChanged) ApplySettings(rb);
            var b = rb.Body!;
            var t = rb.BodyTransform!;
            if (t.Version != rb.SeenVersion)
            {
                rb.SeenVersion = t.Version;
                Teleport(b, t.Position.ToJ(), t.Rotation.ToJ());
                MovedAll(rb);
            }
            if (!commands) continue;

            rb.MovedPosition = rb.HasMovePosition;
            rb.MovedRotation = rb.HasMoveRotation;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            if (rb.isKinematic)
            {
                // A kinematic body moves only on steps with a move request; its velocity is what carries it there.
                // Jitter2 keeps velocities, so they are zeroed on the first step without one (and only then: setting wakes the body).
                rb.PendingVelocityChange = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
                if (!rb.MovedPosition && !rb.MovedRotation)
                {
                    if (rb.KinematicDriven)
                    {
                        b.Velocity = JVector.Zero;
                        b.AngularVelocity = JVector.Zero;
                        rb.KinematicDriven = false;
                    }
                    continue;
                }
                b.Velocity = rb.MovedPosition ? ((rb.MovePositionTarget - b.Position.ToV()) * invDt).ToJ() : JVector.Zero;
                b.AngularVelocity = rb.MovedRotation
                    ? JitterConvert.AngularVelocityBetween(b.Orientation.ToQ(), rb.MoveRotationTarget, dt).ToJ()
                    : JVector.Zero;
                rb.KinematicDriven = true;
                continue;
            }

            rb.WasActive = b.IsActive;
            if (rb.PendingVelocityChange != Vector3.Zero || rb.PendingAngularImpulse != Vector3.Zero || rb.PendingAngularVelocityChange != Vector3.Zero)
            {
                var w = b.AngularVelocity;
                if (rb.PendingAngularImpulse != Vector3.Zero) w += JVector.Transform(rb.PendingAngularImpulse.ToJ(), b.Data.InverseInertiaWorld);
                w += rb.PendingAngularVelocityChange.ToJ();
                b.Velocity = (b.Velocity.ToV() + rb.PendingVelocityChange).ToJ();
                b.AngularVelocity = w;
                rb.PendingVelocityChange = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
            }
            if (rb.MovedPosition)
            {
                // Gravity and contacts still act: the move replaces the horizontal velocity for this step only
                // and adds its vertical part on top of whatever the body was doing.
                var v0 = b.Velocity.ToV();
                var want = (rb.MovePositionTarget - b.Position.ToV()) * invDt;
                rb.VelocityBeforeMove = v0;
                rb.InjectedVerticalSpeed = want.Y;
                b.Velocity = new JVector(want.X, v0.Y + want.Y, want.Z);
            }
            if (rb.MovedRotation)
            {
                rb.AngularVelocityBeforeMove = b.AngularVelocity.ToV();
                b.AngularVelocity = JitterConvert.AngularVelocityBetween(b.Orientation.ToQ(), rb.MoveRotationTarget, dt).ToJ();
            }
        }
        if (!commands) return;
        _driven.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].KinematicDriven) _driven.Add(bodies[i]);
    }

    /// <summary>
    /// Colliders into the world: new or switched ones are rebuilt, resized ones on a body are resized in place (rebuilt where
    /// that cannot be done); a static collider whose transform changed is moved there; a child collider that moved on its
    /// body, or changed body, is rebuilt.
    /// </summary>
    private void SyncColliders()
    {
        // Only colliders that are new, switched or resized, or whose transform changed; the loop does nothing for the rest.
        var colliders = CollidersToSync();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Dirty || c.isTrigger != c.BuiltAsTrigger)
            {
                Rebuild(c);
                continue;
            }
            if (c.GeometryChanged())
            {
                if (!TryReshape(c)) Rebuild(c);
                continue;
            }
            if (c.BuiltAsTrigger) continue; // trigger volumes follow their transforms in the trigger pass
            var t = c.ColliderTransform!;
            if (t.Version == c.SeenVersion) continue;
            c.SeenVersion = t.Version;
            if (!ReferenceEquals(FindBody(c, requireBody: true), c.Attached))
            {
                Rebuild(c);
                continue;
            }
            if (t.LossyScale != c.SeenScale)
            {
                if (!TryReshape(c)) Rebuild(c);
                continue;
            }
            if (c.Shape is null) continue;
            if (c.StaticBody is not null)
            {
                Teleport(c.StaticBody, t.TransformPoint(c.LocalCenter).ToJ(), t.Rotation.ToJ());
                Moved(c);
            }
            else if (c.Attached is not null)
            {
                RelativePose(c, c.Attached, out var p, out var q);
                if (Vector3.DistanceSquared(p, c.RelativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(q, c.RelativeRotation)) < 1f - 1e-7f)
                    Rebuild(c);
            }
        }
    }

    /// <summary>Poses out of the world: dynamic bodies that moved, and kinematic bodies that were moved this step.</summary>
    private void WriteBack()
    {
        // The bodies synced before the step and those the step woke: nothing else moved.
        var bodies = _stepBodies;
        int synced = bodies.Count;
        AddAwake(_bodyVisit);
        if (bodies.Count > synced) SortBySequence(bodies);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            bool write;
            if (rb.isKinematic) write = rb.MovedPosition || rb.MovedRotation;
            else
            {
                // A move acts like a displacement inside the step: the body keeps the velocity it had before it.
                if (rb.MovedPosition)
                {
                    var v = b.Velocity;
                    b.Velocity = new JVector(rb.VelocityBeforeMove.X, v.Y - rb.InjectedVerticalSpeed, rb.VelocityBeforeMove.Z);
                }
                if (rb.MovedRotation) b.AngularVelocity = rb.AngularVelocityBeforeMove.ToJ();
                write = rb.WasActive || b.IsActive;
            }
            rb.MovedPosition = rb.MovedRotation = false;
            if (!write) continue;
            var t = rb.BodyTransform!;
            var position = b.Position.ToV();
            var rotation = b.Orientation.ToQ();
            // An awake body standing still (a character held in place by its own moves) changed nothing: its pairs stay as they were.
            if (position == t.Position && rotation == t.Rotation) continue;
            t.SetPositionAndRotation(position, rotation);
            rb.SeenVersion = t.Version;
            var attached = rb.Colliders;
            for (int k = 0; k < attached.Count; k++)
            {
                attached[k].SeenVersion = attached[k].ColliderTransform!.Version;
                Moved(attached[k]);
            }
        }
    }

    /// <summary>Moves the body to its transform's pose now (a teleport).</summary>
    internal void TeleportFromTransform(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        var t = rb.Transform;
        Teleport(b, t.Position.ToJ(), t.Rotation.ToJ());
        rb.SeenVersion = t.Version;
        MovedAll(rb);
    }

    /// <summary>
    /// Puts a body at a pose at once. Jitter2's position and orientation setters each move the body in the broad phase;
    /// the position goes in first without that, so that a body carried by a moving parent is moved there once a step, not twice.
    /// </summary>
    private static void Teleport(Jitter2.Dynamics.RigidBody b, in JVector position, in JQuaternion orientation)
    {
        b.Data.Position = position;
        b.Orientation = orientation;
    }

    private void MovedAll(Rigidbody rb)
    {
        var attached = rb.Colliders;
        for (int k = 0; k < attached.Count; k++) Moved(attached[k]);
    }
}
