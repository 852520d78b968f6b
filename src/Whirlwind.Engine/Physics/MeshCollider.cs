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

    /// <summary>Number of points the hull is built from.</summary>
    public int PointCount => _count;

    /// <summary>(Re)builds the hull from points in local space; takes effect before the next step.</summary>
    public void SetConvexPoints(ReadOnlySpan<Vector3> localPoints)
    {
        if (_points.Length < localPoints.Length) _points = new Vector3[localPoints.Length];
        localPoints.CopyTo(_points);
        _count = localPoints.Length;
        _revision++;
    }

    /// <summary>(Re)builds the hull from a mesh's vertices in local space.</summary>
    public void SetMesh(Vector3[] vertices) => SetConvexPoints(vertices);

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override bool GeometryChanged() => _revision != _builtRevision;

    internal override void NoteBuilt() => _builtRevision = _revision;

    internal override bool TryCreatePoints(Vector3 scale, out VertexSupportMap points, out ReadOnlySpan<Vector3> flatHull)
    {
        flatHull = default;
        if (_count == 0)
        {
            points = default;
            return false;
        }
        var pts = Scaled(scale);
        points = new VertexSupportMap(pts);
        if (!SpansVolume(pts, out var normal) && normal != JVector.Zero) flatHull = FlatHull(pts, normal.ToV());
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

    /// <summary>The convex hull of points lying in one plane, in order round <paramref name="normal"/>.</summary>
    private static Vector3[] FlatHull(ReadOnlySpan<JVector> pts, Vector3 normal)
    {
        var origin = pts[0].ToV();
        var u = Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(normal, u);
        var flat = new (float U, float V, Vector3 P)[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i].ToV();
            flat[i] = (Vector3.Dot(p - origin, u), Vector3.Dot(p - origin, v), p);
        }
        Array.Sort(flat, static (a, b) => a.U != b.U ? a.U.CompareTo(b.U) : a.V.CompareTo(b.V));
        // Monotone chain: lower then upper hull, counter-clockwise in (u, v), which is round the normal.
        var hull = new List<Vector3>(pts.Length + 1);
        var us = new List<(float U, float V)>(pts.Length + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            int start = us.Count;
            for (int k = 0; k < flat.Length; k++)
            {
                var f = flat[pass == 0 ? k : flat.Length - 1 - k];
                while (us.Count >= start + 2 && Cross(us[^2], us[^1], (f.U, f.V)) <= 1e-9f)
                {
                    us.RemoveAt(us.Count - 1);
                    hull.RemoveAt(hull.Count - 1);
                }
                us.Add((f.U, f.V));
                hull.Add(f.P);
            }
            us.RemoveAt(us.Count - 1); // the last point of each chain starts the other
            hull.RemoveAt(hull.Count - 1);
        }
        return hull.ToArray();
    }

    private static float Cross((float U, float V) o, (float U, float V) a, (float U, float V) b)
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
        int bi = Farthest(pts, p => (p - a).LengthSquared());
        var ab = pts[bi] - a;
        if (ab.LengthSquared() < 1e-12f) return false;
        int ci = Farthest(pts, p => JVector.Cross(ab, p - a).LengthSquared());
        var n = JVector.Cross(ab, pts[ci] - a);
        if (n.LengthSquared() < 1e-12f) return false;
        n = JVector.Normalize(n);
        normal = n;
        int di = Farthest(pts, p => MathF.Abs(JVector.Dot(n, p - a)));
        return MathF.Abs(JVector.Dot(n, pts[di] - a)) > 1e-5f;
    }

    private static int Farthest(ReadOnlySpan<JVector> pts, Func<JVector, float> measure)
    {
        int best = 0;
        float bestValue = -1f;
        for (int i = 0; i < pts.Length; i++)
        {
            float v = measure(pts[i]);
            if (v > bestValue) { bestValue = v; best = i; }
        }
        return best;
    }
}
