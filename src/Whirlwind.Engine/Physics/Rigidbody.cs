using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Whirlwind.Engine;

/// <summary>
/// A simulated body. Dynamic bodies move under gravity, forces and contacts and their pose is written to the transform
/// after each physics step; kinematic bodies move only when code moves them (<see cref="MovePosition"/> inside the step,
/// or by setting the transform, which teleports) and push dynamic bodies. Colliders on this object and below it
/// (down to the next rigid body) are its shapes. Forces and impulses act on the next physics step. Switches set through
/// the properties apply at once; authored fields written straight are seen at the next step the body is awake, moved or told something.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Authored: mass in kilograms.</summary>
    public float mass = 1f;
    /// <summary>Authored: moved only by code, not by forces or contacts.</summary>
    public bool isKinematic;
    /// <summary>Authored: gravity pulls the body while it is dynamic.</summary>
    public bool useGravity = true;
    /// <summary>Authored: linear damping per second.</summary>
    public float drag;
    /// <summary>Authored: angular damping per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Authored: the body never turns under physics (code may still rotate it).</summary>
    public bool freezeRotation;

    // Book-keeping owned by PhysicsWorld; none of it is authored.
    internal PhysicsWorld? World;
    internal JBody? Body;
    internal Transform? BodyTransform; // this object's transform, kept so the per-step loops skip the scene object
    internal readonly List<Collider> Colliders = new();
    internal uint SeenVersion;
    internal bool MassDirty;
    internal bool MassQueued; // in its world's list of bodies whose mass is set after the sync
    internal bool AppliedKinematic;
    internal bool AppliedGravity;
    internal float AppliedMass;
    internal float AppliedDrag = float.NaN;
    internal float AppliedAngularDrag = float.NaN;
    internal bool AppliedFreeze;

    internal bool HasMovePosition;
    internal Vector3 MovePositionTarget;
    internal bool HasMoveRotation;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal bool MovedPosition;
    internal bool MovedRotation;
    internal bool WasActive;
    internal bool KinematicDriven;
    internal int Sequence; // order of arrival in its world: the order in which the sync visits bodies
    internal int Visit;
    internal int WorldIndex; // where it stands in its world's list of bodies
    internal bool CommandQueued;
    internal Vector3 VelocityBeforeMove;
    internal Vector3 AngularVelocityBeforeMove;
    internal float InjectedVerticalSpeed;

    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _inertiaTensor;

    /// <summary>Moved only by code; switching to kinematic stops the body where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Gravity pulls the body while it is dynamic.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of '{Name}' must be positive.");
            mass = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>The body never turns under physics (code may still rotate it).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>World velocity in units per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (Body is not null && !isKinematic) Body.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity in radians per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && !isKinematic) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Diagonal of the inertia tensor in body space. Once set it is kept across shape changes; each entry must be positive.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (_inertiaTensor.HasValue) return _inertiaTensor.Value;
            if (Body is null) return Vector3.One * mass;
            var inv = Body.InverseInertia;
            return new Vector3(Invert(inv.M11), Invert(inv.M22), Invert(inv.M33));
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Inertia tensor of '{Name}' must be positive.");
            _inertiaTensor = value;
            MassDirty = true;
            World?.ApplyMass(this);
        }
    }

    /// <summary>The custom inertia diagonal, when one was set.</summary>
    internal Vector3? CustomInertia => _inertiaTensor;

    /// <summary>The body's position in the physics world (the transform's, before the body exists).</summary>
    public Vector3 Position
    {
        get => Body is not null ? Body.Position.ToV() : Transform.Position;
        set
        {
            Transform.Position = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>The body's rotation in the physics world (the transform's, before the body exists).</summary>
    public Quaternion Rotation
    {
        get => Body is not null ? Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>True while the body sleeps (at rest, skipped by the solver).</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>Adds a force (or impulse, velocity change, acceleration) at the centre of mass, applied on the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        World?.QueueCommand(this);
        PendingVelocityChange += mode switch
        {
            ForceMode.Force => force * (StepSeconds / mass),
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            _ => force * StepSeconds,
        };
    }

    /// <summary>Adds a force at a world point: the push of <see cref="AddForce"/> plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>Adds a torque (or angular impulse, angular velocity change, angular acceleration), applied on the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        World?.QueueCommand(this);
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * StepSeconds; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: PendingAngularVelocityChange += torque * StepSeconds; break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, sweeping through the world on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        World?.QueueCommand(this);
        HasMovePosition = true;
        MovePositionTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        World?.QueueCommand(this);
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches or moves it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        var scene = SceneObject.Scene;
        if (scene is null) return;
        scene.Physics.AddBody(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
        World?.RemoveBody(this);
    }

    /// <summary>True when an authored switch differs from what Jitter2 was given (checked for every body on every step).</summary>
    internal bool SettingsChanged => MassDirty || isKinematic != AppliedKinematic || useGravity != AppliedGravity || mass != AppliedMass
        || drag != AppliedDrag || angularDrag != AppliedAngularDrag || freezeRotation != AppliedFreeze;

    /// <summary>Velocity to give a body made now (kept from before it was disabled, or set before it existed).</summary>
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private float StepSeconds => SceneObject.Scene?.FixedDeltaTime ?? 0.02f;

    private static float Invert(float v) => v > 0f ? 1f / v : float.PositiveInfinity;
}
