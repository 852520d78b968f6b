using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

/// <summary>
/// A trigger collider's volume. It is kept out of the Jitter2 world (so it never pushes and is never pushed) and
/// tested against the world's shapes and the other triggers after each step; it also remembers what it overlapped.
/// </summary>
internal sealed class TriggerVolume : ISupportMappable
{
    private RigidBodyShape? _shape;
    private VertexSupportMap _points;
    private bool _usesPoints;

    /// <summary>World pose and bounds of the volume, refreshed before each trigger pass.</summary>
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public JBoundingBox Box;

    /// <summary>Colliders overlapped after the last pass, with the registration each had when it was seen.</summary>
    public readonly List<Collider> Inside = new();
    public readonly List<int> InsideRegistrations = new();

    /// <summary>Colliders overlapped in the pass now running.</summary>
    public readonly List<Collider> Now = new();

    /// <summary>False while the collider has no usable volume (a mesh without points).</summary>
    public bool HasVolume => _usesPoints || _shape is not null;

    public void UseShape(RigidBodyShape? shape)
    {
        _shape = shape;
        _usesPoints = false;
        _points = default;
    }

    public void UsePoints(VertexSupportMap points)
    {
        _shape = null;
        _points = points;
        _usesPoints = true;
    }

    /// <summary>Forgets every overlap without reporting exits (the collider left the world).</summary>
    public void Forget()
    {
        Inside.Clear();
        InsideRegistrations.Clear();
        Now.Clear();
    }

    public void UpdateBounds()
    {
        var self = this;
        ShapeHelper.CalculateBoundingBox(in self, in Orientation, in Position, out Box);
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        if (_usesPoints) _points.SupportMap(direction, out result);
        else _shape!.SupportMap(direction, out result);
    }

    public void GetCenter(out JVector point)
    {
        if (_usesPoints) _points.GetCenter(out point);
        else _shape!.GetCenter(out point);
    }
}
