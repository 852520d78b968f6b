using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent.
/// y is up, forward is +z, right is +x; a positive angle about +y turns +z toward +x.
/// World values are cached and recomputed lazily after any change above them. A world position that was set is
/// read back exactly, and a turn about a vertical axis leaves every height in the turned subtree exactly as it was.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    // Dirty only by turns about a vertical axis since the cache was last valid: the cached height still holds.
    private bool _heightKept;
    // Dirty only by this transform's own turns or scaling since then: its cached position still holds.
    private bool _positionKept;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Grows whenever the world placement of this transform changes; readers compare it with the value they saw last.</summary>
    public uint Version { get; private set; }

    /// <summary>The parent transform, or null at the root.</summary>
    public Transform? Parent => _parent;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The direct child at <paramref name="index"/>, in child order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct children in order (a live view; do not modify while iterating a destruction).</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkTurnedOrScaled(); } }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkTurnedOrScaled(); } }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            bool level = Position.Y == value.Y;
            _localPosition = _parent is null ? value : LocalPositionFor(value);
            // Moving at one height moves nothing below up or down; keep their heights rather than round them anew.
            if (level) MarkHeightsKept();
            else MarkDirty();
            // The trip through local space rounds; keep the value given, so heights compared later are the ones set.
            KeepWorldPosition(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Conjugate(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    /// <summary>World rotation as Euler angles in degrees (0–360), applied z, then x, then y.</summary>
    public Vector3 EulerAngles { get => Euler.FromQuaternion(Rotation); set => Rotation = Euler.ToQuaternion(value); }

    /// <summary>Local rotation as Euler angles in degrees (0–360).</summary>
    public Vector3 LocalEulerAngles { get => Euler.FromQuaternion(_localRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    /// <summary>World +z.</summary>
    public Vector3 Forward => RotateVector(Vector3.UnitZ, Rotation);

    /// <summary>World +x.</summary>
    public Vector3 Right => RotateVector(Vector3.UnitX, Rotation);

    /// <summary>World +y.</summary>
    public Vector3 Up => RotateVector(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement stays as it was, otherwise the local values are kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged();

        if (keepWorld)
        {
            // Scale first: setting the position last marks the subtree and keeps the world position exact.
            _localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
            Rotation = worldRot;
            Position = worldPos;
        }
        else MarkDirty();
    }

    /// <summary>Rotates about a world point and axis by <paramref name="degrees"/>, moving and turning this transform.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        if (axis.X == 0f && axis.Z == 0f)
        {
            TurnAboutVertical(point, axis.Y > 0f ? degrees : -degrees);
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        var offset = Position - point;
        Position = point + Vector3.Transform(offset, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    // A turn about a vertical axis changes no height in this subtree; computed in the plane, it keeps every height exact.
    private void TurnAboutVertical(Vector3 point, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var position = Position;
        var turned = RotateVector(position - point, q);
        var world = new Vector3(point.X + turned.X, position.Y, point.Z + turned.Z);
        var rotation = Quaternion.Normalize(q * _worldRotation);
        _localPosition = _parent is null ? world : LocalPositionFor(world);
        _localRotation = Quaternion.Normalize(_parent is null ? rotation : Quaternion.Conjugate(_parent.Rotation) * rotation);
        MarkHeightsKept();
        KeepWorldPosition(world);
    }

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>, keeping +y as up where possible.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>A rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of x, y, z in System.Numerics' row-vector convention.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Transforms a local point into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + RotateVector(local * LossyScale, Rotation);

    /// <summary>Transforms a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => SafeDivide(RotateVector(world - Position, Quaternion.Conjugate(Rotation)), LossyScale);

    /// <summary>Transforms a local direction into world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => RotateVector(local, Rotation);

    /// <summary>The descendant at a slash-separated path of child names, or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void DetachFromParentForDestruction()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    // The physics world that keeps a body or colliders on this transform, told once of changes until it has looked.
    internal PhysicsWorld? PhysicsWatch;
    internal bool PhysicsChangeQueued;
    internal Rigidbody? PhysicsBody;
    internal List<Collider>? PhysicsColliders;

    private void TellPhysics()
    {
        if (PhysicsWatch is not null && !PhysicsChangeQueued) PhysicsWatch.QueueTransform(this);
    }

    private void MarkDirty()
    {
        // Children stay clean-or-dirty independently; a dirty subtree is always fully dirty.
        _worldDirty = true;
        _heightKept = false;
        _positionKept = false;
        Version++;
        TellPhysics();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void MarkTurnedOrScaled()
    {
        // Turning or scaling in place does not move this transform, only what hangs below it.
        if (!_worldDirty)
        {
            _worldDirty = true;
            _heightKept = true;
            _positionKept = true;
        }
        Version++;
        TellPhysics();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    // For a move at one height or a turn about a vertical axis: nothing in the subtree changes height.
    private void MarkHeightsKept()
    {
        // A clean cache keeps its height; one already dirty keeps whatever height it had kept, if any.
        if (!_worldDirty)
        {
            _worldDirty = true;
            _heightKept = true;
        }
        _positionKept = false;
        Version++;
        TellPhysics();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkHeightsKept();
    }

    private Vector3 LocalPositionFor(Vector3 world)
    {
        var p = _parent!;
        var local = RotateVector(world - p.Position, Quaternion.Conjugate(p.Rotation));
        return SafeDivide(local, p.LossyScale);
    }

    // Caches a world position just placed through the local one; under a parent of zero scale the two differ, so not there.
    private void KeepWorldPosition(Vector3 world)
    {
        Refresh();
        if (_parent is not null)
        {
            var scale = _parent.LossyScale;
            if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return;
        }
        _worldPosition = world;
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        var kept = _worldPosition;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var p = _parent;
            p.Refresh();
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            _lossyScale = p._lossyScale * _localScale;
            _worldPosition = p._worldPosition + RotateVector(_localPosition * p._lossyScale, p._worldRotation);
        }
        if (_positionKept) _worldPosition = kept;
        else if (_heightKept) _worldPosition.Y = kept.Y;
        _heightKept = false;
        _positionKept = false;
        _worldDirty = false;
    }

    /// <summary>Rotates <paramref name="v"/> by <paramref name="q"/>; a turn about the vertical axis keeps the height bit for bit.</summary>
    private static Vector3 RotateVector(Vector3 v, Quaternion q)
    {
        if (q.X != 0f || q.Z != 0f) return Vector3.Transform(v, q);
        // The general form rounds y through terms that are zero here.
        float cos = 1f - 2f * q.Y * q.Y;
        float sin = 2f * q.W * q.Y;
        return new Vector3(v.X * cos + v.Z * sin, v.Y, v.Z * cos - v.X * sin);
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
