/*
 * Builds the vertex, normal, UV and index arrays of the built-in shapes in code. Build hands a
 * fresh Builder to the generator chosen by the type, then copies its lists out, so calls share no
 * mutable state. The generators only describe a shape; Face makes flat squares, Lathe surfaces
 * turned about +y, and Cap flat discs. Shapes of several pieces append them to the same Builder,
 * so each helper counts its indices from the first vertex it added, not from zero.
 */
using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>Generates the built-in shapes with outward normals and outward-facing winding.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// Steps round the axis, 30 degrees each. Lathe and Cap must use the same count, or a cap's rim
    /// would no longer meet the wall's end ring.
    /// </summary>
    private const int Segments = 12;

    public static void Build(PrimitiveType type, out Vector3[] vertices, out Vector3[] normals, out Vector2[] uv, out int[] triangles)
    {
        var b = new Builder();
        // There is no default case: None, or a value without a case, leaves the builder empty and
        // yields four empty arrays rather than an exception.
        switch (type)
        {
            case PrimitiveType.Cube: Cube(b); break;
            case PrimitiveType.Sphere: Sphere(b); break;
            case PrimitiveType.Cylinder: Cylinder(b); break;
            case PrimitiveType.Capsule: Capsule(b); break;
            case PrimitiveType.Cone: Cone(b); break;
            case PrimitiveType.Plane: Plane(b); break;
            case PrimitiveType.Funnel: Funnel(b); break;
        }
        vertices = b.Positions.ToArray();
        normals = b.Normals.ToArray();
        uv = b.Uvs.ToArray();
        triangles = b.Indices.ToArray();
    }

    /// <summary>
    /// Faces share no corners, so each keeps its flat normal: 6 × 4 = 24 vertices and 36 indices.
    /// </summary>
    private static void Cube(Builder b)
    {
        // Each face: normal n and in-plane axes u, v with cross(u, v) = n.
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        // Negative faces take their axes in swapped order, since cross(Z, Y) = -X. With the wrong
        // order the triangles would face inward while the normal still pointed out.
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
    }

    // A square of half-size h whose centre sits at offset along n.
    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, float h = 0.5f, float offset = 0.5f)
    {
        var c = n * offset;
        int i0 = b.Add(c + (-u - v) * h, n, new Vector2(0, 0));
        b.Add(c + (u - v) * h, n, new Vector2(1, 0));
        b.Add(c + (u + v) * h, n, new Vector2(1, 1));
        b.Add(c + (-u + v) * h, n, new Vector2(0, 1));
        // Corners run counter-clockwise seen from the tip of n, and both triangles keep that order
        // along the shared diagonal.
        b.Tri(i0, i0 + 1, i0 + 2);
        b.Tri(i0, i0 + 2, i0 + 3);
    }

    /// <summary>
    /// Offset 0 puts the square through the origin; it is one-sided, with a single 0 to 1 UV span
    /// over all 10 units.
    /// </summary>
    private static void Plane(Builder b) => Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, 5f, 0f);

    private static void Sphere(Builder b)
    {
        const int rings = 6;
        var profile = new (float R, float Y, float NR, float NY)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            // Runs from the bottom pole to the top: i = 0 gives radius 0 at y = -0.5, i = 3 gives
            // radius 0.5 at y = 0.
            float phi = MathF.PI * i / rings;
            profile[i] = (0.5f * MathF.Sin(phi), -0.5f * MathF.Cos(phi), MathF.Sin(phi), -MathF.Cos(phi));
        }
        Lathe(b, profile);
    }

    private static void Capsule(Builder b)
    {
        const int half = 3;
        var profile = new List<(float, float, float, float)>();
        for (int i = 0; i <= half; i++)
        {
            float phi = MathF.PI * 0.5f * i / half;
            profile.Add((0.5f * MathF.Sin(phi), -0.5f - 0.5f * MathF.Cos(phi), MathF.Sin(phi), -MathF.Cos(phi)));
        }
        // The equator appears twice, at y = -0.5 ending the first arc and at y = 0.5 starting this
        // one; the strip Lathe spans between them is the straight side.
        for (int i = 0; i <= half; i++)
        {
            float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * i / half;
            profile.Add((0.5f * MathF.Sin(phi), 0.5f - 0.5f * MathF.Cos(phi), MathF.Sin(phi), -MathF.Cos(phi)));
        }
        Lathe(b, profile.ToArray());
    }

    private static void Cylinder(Builder b)
    {
        // Both normals are horizontal. The caps add rim vertices of their own, which keeps the
        // edge hard.
        Lathe(b, new[] { (0.5f, -1f, 1f, 0f), (0.5f, 1f, 1f, 0f) });
        Cap(b, 1f, 0.5f, up: true);
        Cap(b, -1f, 0.5f, up: false);
    }

    private static void Cone(Builder b)
    {
        // Slope normal of a cone of radius 0.5 and height 1: (1, 0.5) normalised in (radial, up).
        float len = MathF.Sqrt(1.25f);
        // The apex is a ring of radius 0, so each column there keeps its own slope normal, about
        // (0.894, 0.447).
        Lathe(b, new[] { (0.5f, 0f, 1f / len, 0.5f / len), (0f, 1f, 1f / len, 0.5f / len) });
        Cap(b, 0f, 0.5f, up: false);
    }

    private static void Funnel(Builder b)
    {
        const int rings = 10;
        var profile = new (float R, float Y, float NR, float NY)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float y = (float)i / rings;
            float r = 0.08f + 0.42f * MathF.Pow(y, 1.6f);
            // Derivative of r by y. At y = 1 it is 0.672, which tilts the outward normal down to
            // about (0.83, -0.56).
            float dr = 0.42f * 1.6f * MathF.Pow(MathF.Max(y, 1e-4f), 0.6f);
            // Outward normal of the profile curve (r(y), y): (1, -dr) normalised.
            float l = MathF.Sqrt(1 + dr * dr);
            profile[i] = (r, y, 1f / l, -dr / l);
        }
        Lathe(b, profile);
    }

    // Surface of revolution about +y. A profile point is (radius, height, normal radial part, normal up part), bottom to top.
    private static void Lathe(Builder b, (float R, float Y, float NR, float NY)[] profile)
    {
        int start = b.Positions.Count;
        // One column more than segments: the seam's position is stored twice, with u = 0 and u =
        // 1, so the texture does not run backwards over the last segment.
        int cols = Segments + 1;
        for (int i = 0; i < profile.Length; i++)
        {
            var (r, y, nr, ny) = profile[i];
            for (int j = 0; j <= Segments; j++)
            {
                float a = MathF.Tau * j / Segments;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                // The v coordinate follows the profile index, not the height, and its divisor
                // requires at least two profile points.
                b.Add(new Vector3(r * s, y, r * c), Vector3.Normalize(new Vector3(nr * s, ny, nr * c)), new Vector2((float)j / Segments, (float)i / (profile.Length - 1)));
            }
        }
        for (int i = 0; i + 1 < profile.Length; i++)
            for (int j = 0; j < Segments; j++)
            {
                // Where a ring has radius 0, one triangle of each quad collapses to zero area.
                int a = start + i * cols + j, bb = a + 1, c = a + cols, d = c + 1;
                // Angle grows from +z toward +x, so (a, b, c) winds outward.
                b.Tri(a, bb, c);
                b.Tri(bb, d, c);
            }
    }

    private static void Cap(Builder b, float y, float r, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= Segments; j++)
        {
            float a = MathF.Tau * j / Segments;
            b.Add(new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a)), n, new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
        }
        for (int j = 0; j < Segments; j++)
        {
            // Rim points run counter-clockwise seen from above, so the downward cap swaps the last
            // two indices to face down.
            if (up) b.Tri(centre, centre + 1 + j, centre + 2 + j);
            else b.Tri(centre, centre + 2 + j, centre + 1 + j);
        }
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        /// <summary>
        /// Grows the three vertex lists together, so one index fits them all, and returns that
        /// index for use in Tri.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        public void Tri(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }
    }
}
