using System.Numerics;

namespace Whirlwind.Desktop.Rendering;

/// <summary>The camera's view volume, for skipping objects that lie wholly outside it (tested as spheres).</summary>
internal struct ViewFrustum
{
    private Vector3 _eye;
    private Quaternion _inverse;
    private float _tanX, _tanY, _secX, _secY, _near, _far;

    public void Set(Vector3 eye, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _inverse = Quaternion.Conjugate(rotation);
        _tanY = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        // Distance from a point to a side plane, per unit of sideways offset.
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public readonly bool Sees(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - _eye, _inverse);
        if (p.Z < _near - radius || p.Z > _far + radius) return false;
        if (MathF.Abs(p.X) - p.Z * _tanX > radius * _secX) return false;
        if (MathF.Abs(p.Y) - p.Z * _tanY > radius * _secY) return false;
        return true;
    }
}
