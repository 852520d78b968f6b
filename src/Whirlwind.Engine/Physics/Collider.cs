using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Whirlwind.Engine;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or above it
/// (shapes of one body never touch or trigger each other); with none it is static. Its size follows the transform's lossy scale.
/// A trigger senses overlaps (<see cref="Component.OnTriggerEnter"/>, <see cref="Component.OnTriggerExit"/>) and never pushes.
/// Geometry and <see cref="IsTrigger"/> may change at any time through the properties; the physics world picks the change up
/// before its next step or query. Authored fields written straight are read when the collider is built, and after that only
/// while its transform changes (the world does not poll thousands of resting colliders every step).
/// A collider may sit in a pooled template: leaving the world puts its book-keeping back as a new collider has it, and a trigger
/// keeps its volume (and shape) for its next life.
/// </summary>
public abstract class Collider : Component, IPoolable
{
    /// <summary>Authored: the collider is a trigger volume.</summary>
    public bool isTrigger;

    private Action<SceneObject>? _layerHandler;

    // Book-keeping owned by PhysicsWorld; none of it is authored.
    internal PhysicsWorld? World;
    internal Transform? ColliderTransform; // this object's transform, kept so the per-step loops skip the scene object
    internal Rigidbody? Attached;
    internal JBody? StaticBody;
    internal RigidBodyShape? Shape;
    internal TriggerVolume? Volume;
    internal bool BuiltAsTrigger;
    internal bool Dirty = true;
    internal bool ChangeQueued; // in its world's list of colliders to look at before the next step
    internal uint SeenVersion;
    internal Vector3 SeenScale;
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    internal int CachedLayer;
    internal float InnerRadius;
    internal float OuterRadius = -1f;
    internal int Registration;
    internal int Sequence; // order of registration in its world; callbacks of one step go out in this order
    internal int Mark;
    // The trigger pass in which this collider last moved or changed (pose, shape, body); pairs of two colliders that
    // have not done either since the last pass keep its result without being tested again.
    internal int MovedAt;
    internal int InsideMark;
    internal int MovedListedAt; // the pass whose list of moved colliders holds this one
    internal int Visit;
    internal int WorldIndex; // where it stands in its world's list of colliders
    internal int ListedLayer = -1; // the layer list of solid colliders this one is in (-1: none), and where
    internal int ListedIndex;

    /// <summary>A trigger senses overlaps and never pushes; switching takes effect before the next step.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Edited();
        }
    }

    /// <summary>The rigid body that carries this collider, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => World is not null && !Dirty ? Attached : PhysicsWorld.FindBody(this, requireBody: false);

    /// <summary>The collider's centre in its own object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>True when the authored geometry differs from what was last built.</summary>
    internal abstract bool GeometryChanged();

    /// <summary>Remembers the authored geometry as built.</summary>
    internal abstract void NoteBuilt();

    /// <summary>A new shape at the collider's centre (local origin), scaled by <paramref name="scale"/>; null when there is nothing to build.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>
    /// Radii of balls around the shape's centre that lie inside it (0 when unknown) and that contain it (negative: use its bounds),
    /// at <paramref name="scale"/>; they let triggers settle most overlaps without the general test.
    /// </summary>
    internal virtual void Bracket(Vector3 scale, out float inner, out float outer)
    {
        inner = 0f;
        outer = -1f;
    }

    /// <summary>
    /// Point-set support for trigger volumes that may be flat (a fan); false when the shape is used instead. The spans point
    /// into buffers the collider reuses, so they hold only until its next call.
    /// </summary>
    internal virtual bool TryCreatePoints(Vector3 scale, out ReadOnlySpan<JVector> points, out ReadOnlySpan<Vector3> flatHull)
    {
        points = default;
        flatHull = default;
        return false;
    }

    /// <summary>
    /// Gives <paramref name="shape"/> (one made by <see cref="CreateShape"/>) the size it would be made with at <paramref name="scale"/>,
    /// in place; false when this kind of collider cannot do that and must be built anew.
    /// </summary>
    internal virtual bool Resize(RigidBodyShape shape, Vector3 scale) => false;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        var scene = SceneObject.Scene;
        if (scene is null) return;
        _layerHandler ??= OnLayerChanged;
        SceneObject.LayerChanged += _layerHandler;
        CachedLayer = SceneObject.Layer;
        scene.Physics.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (_layerHandler is not null) SceneObject.LayerChanged -= _layerHandler;
        World?.Unregister(this);
    }

    private void OnLayerChanged(SceneObject obj)
    {
        int old = CachedLayer;
        CachedLayer = obj.Layer;
        World?.OnColliderLayerChanged(this, old);
    }

    /// <inheritdoc/>
    void IPoolable.ResetForReuse()
    {
        // Disabling took it out of its world, which reset what the world keeps on it; a stale trigger set is dropped here too.
        Volume?.Forget();
        Dirty = true;
    }

    /// <summary>Marks the collider for a rebuild before the next step.</summary>
    protected void MarkDirty()
    {
        Dirty = true;
        Edited();
    }

    /// <summary>Tells the world that authored geometry or the trigger switch changed, so its next sync looks at this collider.</summary>
    private protected void Edited() => World?.QueueCollider(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
