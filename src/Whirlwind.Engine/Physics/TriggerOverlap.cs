using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// Exact closest-distance tests for the pairs a trigger pass meets most: a swept ball (capsule or sphere) or a flat convex
/// polygon (a fan) against a box or a capsule. Each answers 1 (overlap), 0 (apart) or -1 when the pair lies within
/// <see cref="Margin"/> of touching, where only the general convex test may decide, so results never differ from it.
/// </summary>
internal static class TriggerOverlap
{
    /// <summary>Pairs closer to touching than this are left to the general test.</summary>
    public const float Margin = 1e-4f;

    /// <summary>A ball of <paramref name="radius"/> swept from <paramref name="a"/> to <paramref name="b"/> against a box.</summary>
    public static int SegmentBox(Vector3 a, Vector3 b, float radius, Vector3 centre, Quaternion rotation, Vector3 half)
    {
        var inverse = Quaternion.Conjugate(rotation);
        var p = Vector3.Transform(a - centre, inverse);
        var d = Vector3.Transform(b - centre, inverse) - p;
        return Decide(MathF.Sqrt(SegmentBoxDistanceSquared(p, d, half)), radius);
    }

    /// <summary>Two swept balls: segments <paramref name="a0"/>-<paramref name="a1"/> and <paramref name="b0"/>-<paramref name="b1"/>, radii summed.</summary>
    public static int SegmentSegment(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, float radii) =>
        Decide(MathF.Sqrt(SegmentSegmentDistanceSquared(a0, a1, b0, b1)), radii);

    /// <summary>A flat convex polygon (corners in order round <paramref name="normal"/>) against a ball swept from a to b.</summary>
    public static int PolygonSegment(ReadOnlySpan<Vector3> polygon, Vector3 normal, Vector3 a, Vector3 b, float radius)
    {
        float sa = Vector3.Dot(a - polygon[0], normal), sb = Vector3.Dot(b - polygon[0], normal);
        float best;
        if ((sa <= 0f && sb >= 0f) || (sa >= 0f && sb <= 0f))
        {
            // The segment meets the plane: where it does, inside the polygon means touching.
            float t = sa == sb ? 0f : sa / (sa - sb);
            var hit = a + (b - a) * t;
            if (InsidePolygon(polygon, normal, hit)) return 1;
        }
        best = MathF.Min(PointPolygonDistanceSquared(polygon, normal, a), PointPolygonDistanceSquared(polygon, normal, b));
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
            best = MathF.Min(best, SegmentSegmentDistanceSquared(a, b, polygon[i], polygon[i + 1 == n ? 0 : i + 1]));
        return Decide(MathF.Sqrt(best), radius);
    }

    /// <summary>A flat convex polygon against a box, by separating axes (the box's, the polygon's normal, and their edges' crossings).</summary>
    public static int PolygonBox(ReadOnlySpan<Vector3> polygon, Vector3 normal, Vector3 centre, Quaternion rotation, Vector3 half)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        int verdict = 1;
        if (!Axis(polygon, x, centre, x, y, z, half, ref verdict)
            || !Axis(polygon, y, centre, x, y, z, half, ref verdict)
            || !Axis(polygon, z, centre, x, y, z, half, ref verdict)
            || !Axis(polygon, normal, centre, x, y, z, half, ref verdict)) return 0;
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
        {
            var edge = polygon[i + 1 == n ? 0 : i + 1] - polygon[i];
            if (!Cross(polygon, edge, x, centre, x, y, z, half, ref verdict)
                || !Cross(polygon, edge, y, centre, x, y, z, half, ref verdict)
                || !Cross(polygon, edge, z, centre, x, y, z, half, ref verdict)) return 0;
        }
        return verdict;
    }

    private static bool Cross(ReadOnlySpan<Vector3> polygon, Vector3 edge, Vector3 boxAxis, Vector3 centre, Vector3 x, Vector3 y, Vector3 z, Vector3 half, ref int verdict)
    {
        var axis = Vector3.Cross(edge, boxAxis);
        float length = axis.Length();
        // Parallel edges give no axis of their own; the face axes above cover them.
        if (length < 1e-6f * MathF.Max(edge.Length(), 1f)) return true;
        return Axis(polygon, axis / length, centre, x, y, z, half, ref verdict);
    }

    /// <summary>False when the shapes are clearly apart along the unit <paramref name="axis"/>; a near miss makes the verdict -1.</summary>
    private static bool Axis(ReadOnlySpan<Vector3> polygon, Vector3 axis, Vector3 centre, Vector3 x, Vector3 y, Vector3 z, Vector3 half, ref int verdict)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int i = 0; i < polygon.Length; i++)
        {
            float s = Vector3.Dot(polygon[i], axis);
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        float c = Vector3.Dot(centre, axis);
        float r = half.X * MathF.Abs(Vector3.Dot(x, axis)) + half.Y * MathF.Abs(Vector3.Dot(y, axis)) + half.Z * MathF.Abs(Vector3.Dot(z, axis));
        float gap = MathF.Max(min - (c + r), (c - r) - max);
        if (gap > Margin) return false;
        if (gap > -Margin) verdict = -1;
        return true;
    }

    private static int Decide(float distance, float reach)
    {
        if (distance < reach - Margin) return 1;
        if (distance > reach + Margin) return 0;
        return -1;
    }

    /// <summary>Squared distance from the segment p + t d (t in 0..1) to the box of half extents <paramref name="half"/> at the origin.</summary>
    internal static float SegmentBoxDistanceSquared(Vector3 p, Vector3 d, Vector3 half)
    {
        // The squared distance is convex and, between the parameters where the segment crosses a face plane, a quadratic
        // in t: minimise each piece and keep the least.
        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0f;
        cuts[count++] = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float pa = p[axis], da = d[axis], ha = half[axis];
            if (da == 0f) continue;
            float t1 = (-ha - pa) / da, t2 = (ha - pa) / da;
            if (t1 > 0f && t1 < 1f) cuts[count++] = t1;
            if (t2 > 0f && t2 < 1f) cuts[count++] = t2;
        }
        cuts[..count].Sort();
        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < count; k++)
        {
            float t0 = cuts[k], t1 = cuts[k + 1];
            float mid = 0.5f * (t0 + t1);
            // On this piece each axis is either inside its slab or outside on one side: the outside ones make the quadratic.
            float num = 0f, den = 0f;
            for (int axis = 0; axis < 3; axis++)
            {
                float at = p[axis] + mid * d[axis], ha = half[axis];
                if (at > ha) { num += (p[axis] - ha) * d[axis]; den += d[axis] * d[axis]; }
                else if (at < -ha) { num += (p[axis] + ha) * d[axis]; den += d[axis] * d[axis]; }
            }
            float t = den > 0f ? Math.Clamp(-num / den, t0, t1) : t0;
            best = MathF.Min(best, PointBoxDistanceSquared(p + d * t, half));
        }
        if (count < 2 || best == float.PositiveInfinity) best = PointBoxDistanceSquared(p, half);
        return best;
    }

    private static float PointBoxDistanceSquared(Vector3 q, Vector3 half)
    {
        var outside = Vector3.Max(Vector3.Abs(q) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points by clamped parameters).</summary>
    internal static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float Tiny = 1e-12f;
        if (a <= Tiny && e <= Tiny) return r.LengthSquared();
        if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Tiny * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static float PointPolygonDistanceSquared(ReadOnlySpan<Vector3> polygon, Vector3 normal, Vector3 q)
    {
        float s = Vector3.Dot(q - polygon[0], normal);
        var onPlane = q - normal * s;
        if (InsidePolygon(polygon, normal, onPlane)) return s * s;
        float best = float.PositiveInfinity;
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
            best = MathF.Min(best, SegmentSegmentDistanceSquared(q, q, polygon[i], polygon[i + 1 == n ? 0 : i + 1]));
        return best;
    }

    private static bool InsidePolygon(ReadOnlySpan<Vector3> polygon, Vector3 normal, Vector3 q)
    {
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[i + 1 == n ? 0 : i + 1];
            if (Vector3.Dot(Vector3.Cross(b - a, q - a), normal) < 0f) return false;
        }
        return true;
    }
}
