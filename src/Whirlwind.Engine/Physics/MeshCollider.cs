using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

/// <summary>
/// A convex collider built from the hull of a point set in local space (the vertices of a mesh). As a trigger the points may
/// lie in one plane, such as a flat fan; a solid flat hull is given a hair of thickness so that it has a volume.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Authored: only convex hulls are supported; the flag is kept for content written for it.</summary>
    public bool convex = true;

    private const float FlatThickness = 1e-3f;

    private Vector3[] _points = Array.Empty<Vector3>();
    private int _count;
    private int _revision;
    private int _builtRevision = -1;
    private JVector[] _scratch = Array.Empty<JVector>();
    private FlatPoint[] _flat = Array.Empty<FlatPoint>();
    private FlatPoint[] _hull = Array.Empty<FlatPoint>();
    private Vector3[] _hullPoints = Array.Empty<Vector3>();

    /// <summary>Number of points the hull is built from.</summary>
    public int PointCount => _count;

    /// <summary>(Re)builds the hull from points in local space; takes effect before the next step.</summary>
    public void SetConvexPoints(ReadOnlySpan<Vector3> localPoints)
    {
        if (_points.Length < localPoints.Length) _points = new Vector3[localPoints.Length];
        localPoints.CopyTo(_points);
        _count = localPoints.Length;
        _revision++;
        Edited();
    }

    /// <summary>(Re)builds the hull from a mesh's vertices in local space.</summary>
    public void SetMesh(Vector3[] vertices) => SetConvexPoints(vertices);

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override bool GeometryChanged() => _revision != _builtRevision;

    internal override void NoteBuilt() => _builtRevision = _revision;

    internal override bool TryCreatePoints(Vector3 scale, out ReadOnlySpan<JVector> points, out ReadOnlySpan<Vector3> flatHull)
    {
        flatHull = default;
        if (_count == 0)
        {
            points = default;
            return false;
        }
        points = Scaled(scale);
        if (!SpansVolume(points, out var normal) && normal != JVector.Zero) flatHull = FlatHull(points, normal.ToV());
        return true;
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (_count == 0) return null;
        var pts = Scaled(scale);
        if (!SpansVolume(pts, out var normal))
        {
            if (normal == JVector.Zero)
            {
                DebugLog.Warning($"MeshCollider on '{Name}': its points lie on a line, so it has no solid shape.");
                return null;
            }
            pts = Thickened(pts, normal * FlatThickness);
        }
        return new ColliderHullShape(this, pts);
    }

    private ReadOnlySpan<JVector> Scaled(Vector3 scale)
    {
        if (_scratch.Length < _count) _scratch = new JVector[_count];
        for (int i = 0; i < _count; i++) _scratch[i] = (_points[i] * scale).ToJ();
        return _scratch.AsSpan(0, _count);
    }

    /// <summary>The convex hull of points lying in one plane, in order round <paramref name="normal"/>; it lives in a buffer reused by the next call.</summary>
    private ReadOnlySpan<Vector3> FlatHull(ReadOnlySpan<JVector> pts, Vector3 normal)
    {
        var origin = pts[0].ToV();
        var u = Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(normal, u);
        // A trigger rebuilds its hull on every change of scale (a caught character shrinking in a tornado), so the buffers are kept.
        if (_flat.Length < pts.Length)
        {
            _flat = new FlatPoint[pts.Length];
            _hull = new FlatPoint[2 * pts.Length]; // the upper chain stacks on the lower one
            _hullPoints = new Vector3[2 * pts.Length];
        }
        var flat = _flat.AsSpan(0, pts.Length);
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i].ToV();
            flat[i] = new FlatPoint(Vector3.Dot(p - origin, u), Vector3.Dot(p - origin, v), p);
        }
        flat.Sort(static (a, b) => a.U != b.U ? a.U.CompareTo(b.U) : a.V.CompareTo(b.V));
        // Monotone chain: lower then upper hull, counter-clockwise in (u, v), which is round the normal.
        var hull = _hull;
        int count = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            int start = count;
            for (int k = 0; k < flat.Length; k++)
            {
                var f = flat[pass == 0 ? k : flat.Length - 1 - k];
                while (count >= start + 2 && Cross(hull[count - 2], hull[count - 1], f) <= 1e-9f) count--;
                hull[count++] = f;
            }
            count--; // the last point of each chain starts the other
        }
        for (int i = 0; i < count; i++) _hullPoints[i] = hull[i].P;
        return _hullPoints.AsSpan(0, count);
    }

    private readonly record struct FlatPoint(float U, float V, Vector3 P);

    private static float Cross(in FlatPoint o, in FlatPoint a, in FlatPoint b)
        => (a.U - o.U) * (b.V - o.V) - (a.V - o.V) * (b.U - o.U);

    private static JVector[] Thickened(ReadOnlySpan<JVector> pts, JVector offset)
    {
        var result = new JVector[pts.Length * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            result[i] = pts[i];
            result[pts.Length + i] = pts[i] + offset;
        }
        return result;
    }

    /// <summary>False when the points lie in a plane (normal set) or on a line (normal zero).</summary>
    private static bool SpansVolume(ReadOnlySpan<JVector> pts, out JVector normal)
    {
        normal = JVector.Zero;
        var a = pts[0];
        // Plain loops rather than a measure delegate: this runs on every change of scale and must not allocate.
        int bi = 0;
        float bestValue = -1f;
        for (int i = 0; i < pts.Length; i++)
        {
            float m = (pts[i] - a).LengthSquared();
            if (m > bestValue) { bestValue = m; bi = i; }
        }
        var ab = pts[bi] - a;
        if (ab.LengthSquared() < 1e-12f) return false;
        int ci = 0;
        bestValue = -1f;
        for (int i = 0; i < pts.Length; i++)
        {
            float m = JVector.Cross(ab, pts[i] - a).LengthSquared();
            if (m > bestValue) { bestValue = m; ci = i; }
        }
        var n = JVector.Cross(ab, pts[ci] - a);
        if (n.LengthSquared() < 1e-12f) return false;
        n = JVector.Normalize(n);
        normal = n;
        int di = 0;
        bestValue = -1f;
        for (int i = 0; i < pts.Length; i++)
        {
            float m = MathF.Abs(JVector.Dot(n, pts[i] - a));
            if (m > bestValue) { bestValue = m; di = i; }
        }
        return MathF.Abs(JVector.Dot(n, pts[di] - a)) > 1e-5f;
    }
}
