using System.Numerics;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Transforms into the world: a body or static collider whose transform changed since the physics last saw it
    /// (moved by code, or carried by a moving parent) is teleported there; a child collider that moved on its body is rebuilt.
    /// </summary>
    private void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            ApplySettings(rb); // authored fields may have been written directly
            var t = rb.Transform;
            if (t.Version == rb.SeenVersion) continue;
            rb.SeenVersion = t.Version;
            var b = rb.Body!;
            b.Position = t.Position.ToJ();
            b.Orientation = t.Rotation.ToJ();
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.BuiltAsTrigger) continue; // trigger volumes follow their transforms in the trigger pass
            var t = c.Transform;
            if (t.Version == c.SeenVersion) continue;
            c.SeenVersion = t.Version;
            if (t.LossyScale != c.SeenScale || !ReferenceEquals(FindBody(c, requireBody: true), c.Attached))
            {
                Rebuild(c);
                continue;
            }
            if (c.Shape is null) continue;
            if (c.StaticBody is not null)
            {
                c.StaticBody.Position = t.TransformPoint(c.LocalCenter).ToJ();
                c.StaticBody.Orientation = t.Rotation.ToJ();
            }
            else if (c.Attached is not null)
            {
                RelativePose(c, c.Attached, out var p, out var q);
                if (Vector3.DistanceSquared(p, c.RelativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(q, c.RelativeRotation)) < 1f - 1e-7f)
                    Rebuild(c);
            }
        }
    }

    /// <summary>Forces, impulses and requested moves become velocities for the coming step.</summary>
    private void ApplyCommands(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            rb.WasActive = b.IsActive;
            rb.MovedPosition = rb.HasMovePosition;
            rb.MovedRotation = rb.HasMoveRotation;
            rb.HasMovePosition = rb.HasMoveRotation = false;

            if (rb.isKinematic)
            {
                // A kinematic body moves only on steps with a move request; its velocity is what carries it there.
                rb.PendingVelocityChange = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
                var v = rb.MovedPosition ? (rb.MovePositionTarget - b.Position.ToV()) * invDt : Vector3.Zero;
                var w = rb.MovedRotation ? JitterConvert.AngularVelocityBetween(b.Orientation.ToQ(), rb.MoveRotationTarget, dt) : Vector3.Zero;
                if (b.Velocity.ToV() != v) b.Velocity = v.ToJ(); // setting wakes the body, so only when it changes
                if (b.AngularVelocity.ToV() != w) b.AngularVelocity = w.ToJ();
                continue;
            }

            if (rb.PendingVelocityChange != Vector3.Zero || rb.PendingAngularImpulse != Vector3.Zero || rb.PendingAngularVelocityChange != Vector3.Zero)
            {
                var w = b.AngularVelocity;
                if (rb.PendingAngularImpulse != Vector3.Zero)
                {
                    var impulse = rb.PendingAngularImpulse.ToJ();
                    w += JVector.Transform(impulse, b.Data.InverseInertiaWorld);
                }
                w += rb.PendingAngularVelocityChange.ToJ();
                b.Velocity = (b.Velocity.ToV() + rb.PendingVelocityChange).ToJ();
                b.AngularVelocity = w;
                rb.PendingVelocityChange = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
            }
            if (rb.MovedPosition)
            {
                // Gravity and contacts still act: the move replaces the horizontal velocity for this step only
                // and adds the vertical part on top of whatever the body was doing.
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
    }

    /// <summary>Poses out of the world: dynamic bodies that moved, and kinematic bodies that were moved this step.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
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
            var t = rb.Transform;
            t.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
            rb.SeenVersion = t.Version;
            var attached = rb.Colliders;
            for (int k = 0; k < attached.Count; k++) attached[k].SeenVersion = attached[k].Transform.Version;
        }
    }

    /// <summary>Moves the body to its transform's pose now (a teleport).</summary>
    internal void TeleportFromTransform(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        var t = rb.Transform;
        b.Position = t.Position.ToJ();
        b.Orientation = t.Rotation.ToJ();
        rb.SeenVersion = t.Version;
    }
}
