using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Whirlwind.Engine;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Authored: the sphere's centre in local space.</summary>
    public Vector3 center;
    /// <summary>Authored: the sphere's radius in local units.</summary>
    public float radius = 0.5f;

    private Vector3 _builtCenter;
    private float _builtRadius;

    /// <summary>The sphere's centre; takes effect before the next step.</summary>
    public Vector3 Center { get => center; set { center = value; Edited(); } }

    /// <summary>The sphere's radius; takes effect before the next step.</summary>
    public float Radius { get => radius; set { radius = value; Edited(); } }

    internal override Vector3 LocalCenter => center;

    internal override bool GeometryChanged() => center != _builtCenter || radius != _builtRadius;

    internal override void NoteBuilt()
    {
        _builtCenter = center;
        _builtRadius = radius;
    }

    internal override void Bracket(Vector3 scale, out float inner, out float outer) => inner = outer = ScaledRadius(scale);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderSphereShape(this, ScaledRadius(scale));

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    private float ScaledRadius(Vector3 scale) => MathF.Max(MathF.Abs(radius) * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z)), 1e-4f);
}
