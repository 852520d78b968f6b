using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Whirlwind.Engine;

/// <summary>
/// A capsule collider along local y: <see cref="height"/> from end to end (caps included) and <see cref="radius"/>,
/// around <see cref="center"/>. The y scale stretches the height, the larger of the x and z scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Authored: the capsule's centre in local space.</summary>
    public Vector3 center;
    /// <summary>Authored: the radius in local units.</summary>
    public float radius = 0.5f;
    /// <summary>Authored: the full height in local units, caps included.</summary>
    public float height = 2f;

    private Vector3 _builtCenter;
    private float _builtRadius;
    private float _builtHeight;

    /// <summary>The capsule's centre; takes effect before the next step.</summary>
    public Vector3 Center { get => center; set { center = value; Edited(); } }

    /// <summary>The radius; takes effect before the next step or query.</summary>
    public float Radius { get => radius; set { radius = value; Edited(); } }

    /// <summary>The full height, caps included; takes effect before the next step or query.</summary>
    public float Height { get => height; set { height = value; Edited(); } }

    internal override Vector3 LocalCenter => center;

    internal override bool GeometryChanged() => center != _builtCenter || radius != _builtRadius || height != _builtHeight;

    internal override void NoteBuilt()
    {
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
    }

    internal override void Bracket(Vector3 scale, out float inner, out float outer)
    {
        Scaled(scale, out inner, out float length);
        outer = inner + length * 0.5f;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Scaled(scale, out float r, out float length);
        return new ColliderCapsuleShape(this, r, length);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CapsuleShape capsule) return false;
        Scaled(scale, out float r, out float length);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    /// <summary>Radius and length of the straight part, at <paramref name="scale"/>.</summary>
    private void Scaled(Vector3 scale, out float r, out float length)
    {
        r = MathF.Max(MathF.Abs(radius) * MaxAbs(scale.X, scale.Z), 1e-4f);
        length = MathF.Max(0f, MathF.Abs(height * scale.Y) - 2f * r);
    }
}
