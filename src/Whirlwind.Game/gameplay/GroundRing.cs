using System.Numerics;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>
/// A flat ring lying on the ground, put on the creation hook into the mesh holder on the same object. Rings of the same
/// measures share one mesh (every tornado of the player wears the same ring), so a new or recycled copy builds nothing.
/// </summary>
public class GroundRing : Component, IPreparedAhead
{
    private static readonly Dictionary<(float Inner, float Outer, int Segments), Mesh> Shared = new();

    /// <summary>Radius of the ring's inner edge, local units.</summary>
    public float innerRadius = 0.7f;
    /// <summary>Radius of the ring's outer edge, local units.</summary>
    public float outerRadius = 0.9f;
    /// <summary>Straight pieces the ring is made of.</summary>
    public int segments = 40;

    /// <summary>Creation hook: builds the ring into the mesh holder, adding one if there is none.</summary>
    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = SharedRing(innerRadius, outerRadius, segments);
    }

    /// <summary>A tornado prepared ahead has its ring built at loading, not when the player's first tornado shows its mark.</summary>
    void IPreparedAhead.PrepareAhead() => SharedRing(innerRadius, outerRadius, segments);

    /// <summary>The one ring mesh of these measures, built on first use.</summary>
    public static Mesh SharedRing(float innerRadius, float outerRadius, int segments)
    {
        var key = (innerRadius, outerRadius, Math.Max(3, segments));
        lock (Shared)
        {
            if (!Shared.TryGetValue(key, out var mesh)) Shared[key] = mesh = Build(innerRadius, outerRadius, segments);
            return mesh;
        }
    }

    /// <summary>A ring in the x–z plane, facing up: the inner and outer edge vertex of each piece, two triangles per piece.</summary>
    public static Mesh Build(float innerRadius, float outerRadius, int segments)
    {
        int n = Math.Max(3, segments);
        var vertices = new Vector3[2 * (n + 1)];
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices[2 * i] = dir * innerRadius;
            vertices[2 * i + 1] = dir * outerRadius;
            uv[2 * i] = new Vector2((float)i / n, 0f);
            uv[2 * i + 1] = new Vector2((float)i / n, 1f);
        }
        var triangles = new int[6 * n];
        for (int i = 0; i < n; i++)
        {
            int inner = 2 * i, outer = inner + 1, nextInner = inner + 2, nextOuter = inner + 3;
            // Clockwise seen from above, the front face in this world.
            triangles[6 * i] = inner;
            triangles[6 * i + 1] = outer;
            triangles[6 * i + 2] = nextOuter;
            triangles[6 * i + 3] = inner;
            triangles[6 * i + 4] = nextOuter;
            triangles[6 * i + 5] = nextInner;
        }
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetUVs(uv);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        return mesh;
    }
}
