using System.Numerics;
using Whirlwind.Engine;

namespace Whirlwind.Desktop.Showcase;

/// <summary>Rebuilds a flat fan mesh (like a launcher's view cone) every few frames with a pulsing reach, so the window's mesh re-upload shows.</summary>
public sealed class PulsingFan : Component
{
    /// <summary>Total opening angle, degrees.</summary>
    public float angle = 60f;
    /// <summary>Slices of the fan.</summary>
    public int slices = 16;
    /// <summary>Shortest reach.</summary>
    public float minReach = 3f;
    /// <summary>Longest reach.</summary>
    public float maxReach = 6f;
    /// <summary>Seconds between rebuilds.</summary>
    public float rebuildInterval = 0.1f;

    private readonly Mesh _mesh = new();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private float _sinceRebuild;

    /// <inheritdoc/>
    protected override void Start()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = _mesh;
        _vertices = new Vector3[slices + 2];
        _triangles = new int[slices * 3];
        Rebuild();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        _sinceRebuild += Time.DeltaTime;
        if (_sinceRebuild < rebuildInterval) return;
        _sinceRebuild = 0f;
        Rebuild();
    }

    private void Rebuild()
    {
        float reach = minReach + (maxReach - minReach) * (0.5f + 0.5f * MathF.Sin(Time.Elapsed * 2f));
        float a = 90f + angle / 2f, step = angle / slices;
        _vertices[0] = Vector3.Zero;
        for (int i = 1; i <= slices + 1; i++)
        {
            float r = a * MathF.PI / 180f;
            _vertices[i] = new Vector3(MathF.Cos(r), 0, MathF.Sin(r)) * reach;
            if (i >= 2) { int t = (i - 2) * 3; _triangles[t] = 0; _triangles[t + 1] = i - 1; _triangles[t + 2] = i; }
            a -= step;
        }
        _mesh.SetVertices(_vertices);
        _mesh.SetTriangles(_triangles);
        _mesh.RecalculateNormals();
    }
}
