using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

/// <summary>
/// A trigger collider's volume. It is kept out of the Jitter2 world (so it never pushes and is never pushed) and
/// tested against the world's shapes and the other triggers after each step; it also remembers what it overlapped.
/// Capsules, spheres and flat fans first try a cheap exact-enough test against spheres known to lie inside and around
/// the other shape; only what that leaves undecided goes to the general convex test.
/// </summary>
internal sealed class TriggerVolume : ISupportMappable
{
    private enum Kind : byte { General, Segment, Polygon }

    private const float Margin = 1e-4f; // the quick test decides only when it is clear by this much

    private RigidBodyShape? _shape;
    private VertexSupportMap _points;
    private bool _usesPoints;
    // A point set of our own: refilled in place on every change of scale, where a VertexSupportMap would be made anew.
    private bool _ownPoints;
    private float[] _xs = Array.Empty<float>(), _ys = Array.Empty<float>(), _zs = Array.Empty<float>();
    private int _pointCount;
    private JVector _pointCentre;

    private Kind _kind;
    private float _radius;
    private float _halfLength;
    private Vector3 _segmentA, _segmentB;
    private Vector3[] _localPolygon = Array.Empty<Vector3>();
    private Vector3[] _polygon = Array.Empty<Vector3>();
    private int _polygonCount;
    private Vector3 _localNormal;
    private Vector3 _normal;

    /// <summary>World pose and bounds of the volume, refreshed before each trigger pass.</summary>
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public JBoundingBox Box;

    /// <summary>Colliders overlapped after the last pass, with the registration each had when it was seen.</summary>
    public readonly List<Collider> Inside = new();
    public readonly List<int> InsideRegistrations = new();

    /// <summary>Colliders overlapped in the pass now running.</summary>
    public readonly List<Collider> Now = new();

    /// <summary>Set in a pass that found nothing this volume can meet moved or gone: its sets stand as they were.</summary>
    public bool Skipped;

    /// <summary>False while the collider has no usable volume (a mesh without points).</summary>
    public bool HasVolume => _usesPoints || _shape is not null;

    /// <summary>The primitive shape in use, if any (kept and resized in place when only the size changes).</summary>
    public RigidBodyShape? Shape => _shape;

    public void UseShape(RigidBodyShape? shape)
    {
        _shape = shape;
        _usesPoints = false;
        _ownPoints = false;
        _points = default;
        switch (shape)
        {
            case CapsuleShape capsule:
                _kind = Kind.Segment;
                _radius = capsule.Radius;
                _halfLength = capsule.Length * 0.5f;
                break;
            case SphereShape sphere:
                _kind = Kind.Segment;
                _radius = sphere.Radius;
                _halfLength = 0f;
                break;
            default:
                _kind = Kind.General;
                break;
        }
    }

    /// <summary>Point-set support; <paramref name="flatHull"/> is the hull in order round its normal when the points lie in one plane.</summary>
    public void UsePoints(VertexSupportMap points, ReadOnlySpan<Vector3> flatHull)
    {
        _shape = null;
        _points = points;
        _usesPoints = true;
        _ownPoints = false;
        UseFlatHull(flatHull);
    }

    /// <summary>Point-set support from <paramref name="points"/>, copied into buffers this volume keeps; otherwise as the overload above.</summary>
    public void UsePoints(ReadOnlySpan<JVector> points, ReadOnlySpan<Vector3> flatHull)
    {
        if (points.Length == 0) throw new ArgumentException("A point set needs at least one point.", nameof(points));
        _shape = null;
        _points = default;
        _usesPoints = true;
        _ownPoints = true;
        int n = points.Length;
        if (_xs.Length < n)
        {
            _xs = new float[n];
            _ys = new float[n];
            _zs = new float[n];
        }
        // Same sums in the same order as VertexSupportMap, so both give the same centre.
        var centre = default(JVector);
        for (int i = 0; i < n; i++)
        {
            _xs[i] = points[i].X;
            _ys[i] = points[i].Y;
            _zs[i] = points[i].Z;
            centre.X += points[i].X;
            centre.Y += points[i].Y;
            centre.Z += points[i].Z;
        }
        _pointCentre = centre * (1f / n);
        _pointCount = n;
        UseFlatHull(flatHull);
    }

    private void UseFlatHull(ReadOnlySpan<Vector3> flatHull)
    {
        _kind = Kind.General;
        _polygonCount = 0;
        if (flatHull.Length < 3) return;
        var n = Vector3.Cross(flatHull[1] - flatHull[0], flatHull[2] - flatHull[0]);
        if (n.LengthSquared() < 1e-12f) return;
        _localNormal = Vector3.Normalize(n);
        // Rebuilt on every change of scale, so the buffers are kept once they are big enough.
        if (_localPolygon.Length < flatHull.Length)
        {
            _localPolygon = new Vector3[flatHull.Length];
            _polygon = new Vector3[flatHull.Length];
        }
        flatHull.CopyTo(_localPolygon);
        _polygonCount = flatHull.Length;
        _kind = Kind.Polygon;
    }

    /// <summary>Forgets every overlap without reporting exits (the collider left the world).</summary>
    public void Forget()
    {
        Inside.Clear();
        InsideRegistrations.Clear();
        Now.Clear();
    }

    /// <summary>Places the volume for this pass and updates its bounds.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Position = position.ToJ();
        Orientation = rotation.ToJ();
        if (!HasVolume) return;
        switch (_kind)
        {
            case Kind.Segment:
                {
                    var axis = Vector3.Transform(new Vector3(0f, _halfLength, 0f), rotation);
                    _segmentA = position - axis;
                    _segmentB = position + axis;
                    var r = new Vector3(_radius);
                    Box = new JBoundingBox((Vector3.Min(_segmentA, _segmentB) - r).ToJ(), (Vector3.Max(_segmentA, _segmentB) + r).ToJ());
                    return;
                }
            case Kind.Polygon:
                {
                    // The hull's corners are all of its points that matter, so their box is the volume's.
                    var min = new Vector3(float.PositiveInfinity);
                    var max = new Vector3(float.NegativeInfinity);
                    for (int i = 0; i < _polygonCount; i++)
                    {
                        var p = position + Vector3.Transform(_localPolygon[i], rotation);
                        _polygon[i] = p;
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }
                    _normal = Vector3.Transform(_localNormal, rotation);
                    Box = new JBoundingBox(min.ToJ(), max.ToJ());
                    return;
                }
        }
        var self = this;
        ShapeHelper.CalculateBoundingBox(in self, in Orientation, in Position, out Box);
    }

    /// <summary>
    /// Against a shape that contains the ball of radius <paramref name="inner"/> and lies within the ball of radius
    /// <paramref name="outer"/>, both around <paramref name="centre"/>: 1 when they certainly overlap, 0 when they certainly
    /// do not, -1 when only the full test can tell.
    /// </summary>
    public int Classify(Vector3 centre, float inner, float outer)
    {
        switch (_kind)
        {
            case Kind.Segment:
                {
                    float d = DistanceToSegment(centre, _segmentA, _segmentB);
                    if (d > _radius + outer + Margin) return 0;
                    if (inner > 0f && d < _radius + inner - Margin) return 1;
                    return -1;
                }
            case Kind.Polygon:
                {
                    float s = Vector3.Dot(centre - _polygon[0], _normal);
                    float abs = MathF.Abs(s);
                    if (abs > outer + Margin) return 0;
                    float d = DistanceInPlane(centre - _normal * s);
                    float reach = MathF.Sqrt(MathF.Max(0f, outer * outer - s * s));
                    if (d > reach + Margin) return 0;
                    if (inner > 0f && abs < inner)
                    {
                        float hold = MathF.Sqrt(inner * inner - s * s);
                        if (d < hold - Margin) return 1;
                    }
                    return -1;
                }
            default:
                return -1;
        }
    }

    /// <summary>
    /// The exact test against a box, capsule or sphere placed at <paramref name="centre"/> turned by <paramref name="rotation"/>:
    /// 1 overlap, 0 apart, -1 when it is too close to call (or the pair is of another kind) and the general test must decide.
    /// </summary>
    public int ClassifyExact(RigidBodyShape other, Vector3 centre, Quaternion rotation)
    {
        if (_kind == Kind.General) return -1;
        switch (other)
        {
            case BoxShape box:
                {
                    var half = box.Size.ToV() * 0.5f;
                    return _kind == Kind.Segment
                        ? TriggerOverlap.SegmentBox(_segmentA, _segmentB, _radius, centre, rotation, half)
                        : TriggerOverlap.PolygonBox(_polygon.AsSpan(0, _polygonCount), _normal, centre, rotation, half);
                }
            case CapsuleShape capsule:
                {
                    var axis = Vector3.Transform(new Vector3(0f, capsule.Length * 0.5f, 0f), rotation);
                    return Against(centre - axis, centre + axis, capsule.Radius);
                }
            case SphereShape sphere:
                return Against(centre, centre, sphere.Radius);
            default:
                return -1;
        }
    }

    /// <summary>The exact test against another trigger; -1 unless one of them at least is a ball swept along a segment.</summary>
    public int ClassifyExact(TriggerVolume other)
    {
        if (other._kind == Kind.Segment) return _kind == Kind.General ? -1 : Against(other._segmentA, other._segmentB, other._radius);
        return _kind == Kind.Segment ? other.ClassifyExact(this) : -1;
    }

    private int Against(Vector3 a, Vector3 b, float radius) =>
        _kind == Kind.Segment
            ? TriggerOverlap.SegmentSegment(_segmentA, _segmentB, a, b, _radius + radius)
            : TriggerOverlap.PolygonSegment(_polygon.AsSpan(0, _polygonCount), _normal, a, b, radius);

    /// <summary>Distance from a point in the polygon's plane to the polygon (0 inside).</summary>
    private float DistanceInPlane(Vector3 q)
    {
        // Only edges the point lies outside of can hold the nearest point; inside all of them, the point is in the polygon.
        float best = float.PositiveInfinity;
        int n = _polygonCount;
        for (int i = 0; i < n; i++)
        {
            var a = _polygon[i];
            var b = _polygon[i + 1 == n ? 0 : i + 1];
            if (Vector3.Dot(Vector3.Cross(b - a, q - a), _normal) >= 0f) continue;
            best = MathF.Min(best, DistanceToSegment(q, a, b));
        }
        return float.IsPositiveInfinity(best) ? 0f : best;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        if (_ownPoints) PointSupport(direction, out result);
        else if (_usesPoints) _points.SupportMap(direction, out result);
        else _shape!.SupportMap(direction, out result);
    }

    public void GetCenter(out JVector point)
    {
        if (_ownPoints) point = _pointCentre;
        else if (_usesPoints) _points.GetCenter(out point);
        else _shape!.GetCenter(out point);
    }

    /// <summary>The farthest point along <paramref name="direction"/>, found exactly as VertexSupportMap finds it (ties go to the later point).</summary>
    private void PointSupport(in JVector direction, out JVector result)
    {
        float best = float.MinValue;
        int n = _pointCount, at = 0, i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var dx = Vector128.Create(direction.X);
            var dy = Vector128.Create(direction.Y);
            var dz = Vector128.Create(direction.Z);
            for (; i <= n - 4; i += 4)
            {
                var x = Vector128.LoadUnsafe(ref _xs[i]) * dx;
                var y = Vector128.LoadUnsafe(ref _ys[i]) * dy;
                var z = Vector128.LoadUnsafe(ref _zs[i]) * dz;
                var dot = x + (y + z);
                float e0 = dot.GetElement(0), e1 = dot.GetElement(1), e2 = dot.GetElement(2), e3 = dot.GetElement(3);
                if (e0 >= best) { best = e0; at = i; }
                if (e1 >= best) { best = e1; at = i + 1; }
                if (e2 >= best) { best = e2; at = i + 2; }
                if (e3 >= best) { best = e3; at = i + 3; }
            }
        }
        for (; i < n; i++)
        {
            float dot = _xs[i] * direction.X + (_ys[i] * direction.Y + _zs[i] * direction.Z);
            if (!(dot < best)) { best = dot; at = i; }
        }
        result = new JVector(_xs[at], _ys[at], _zs[at]);
    }
}
