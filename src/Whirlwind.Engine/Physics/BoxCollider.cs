using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Whirlwind.Engine;

/// <summary>A box collider of <see cref="size"/> around <see cref="center"/>, in local units.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Authored: the box's centre in local space.</summary>
    public Vector3 center;
    /// <summary>Authored: the box's full size in local units.</summary>
    public Vector3 size = Vector3.One;

    private Vector3 _builtCenter;
    private Vector3 _builtSize;

    /// <summary>The box's centre; takes effect before the next step.</summary>
    public Vector3 Center { get => center; set { center = value; Edited(); } }

    /// <summary>The box's full size; takes effect before the next step.</summary>
    public Vector3 Size { get => size; set { size = value; Edited(); } }

    internal override Vector3 LocalCenter => center;

    internal override bool GeometryChanged() => center != _builtCenter || size != _builtSize;

    internal override void NoteBuilt()
    {
        _builtCenter = center;
        _builtSize = size;
    }

    internal override void Bracket(Vector3 scale, out float inner, out float outer)
    {
        var half = Vector3.Abs(size * scale) * 0.5f;
        inner = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        outer = half.Length();
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderBoxShape(this, ScaledSize(scale).ToJ());

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box) return false;
        box.Size = ScaledSize(scale).ToJ();
        return true;
    }

    private Vector3 ScaledSize(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        const float min = 1e-4f; // Jitter2 rejects empty boxes
        return new Vector3(MathF.Max(s.X, min), MathF.Max(s.Y, min), MathF.Max(s.Z, min));
    }
}
