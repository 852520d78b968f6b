using System.Numerics;
using System.Runtime.InteropServices;

namespace Whirlwind.Engine;

/// <summary>
/// Triangle mesh data: vertices, texture coordinates, normals and triangle indices, or a built-in <see cref="primitive"/>.
/// Front faces wind so that cross(b − a, c − a) points out of the surface. Every change raises <see cref="Version"/>,
/// which tells the window host to upload the mesh again.
/// </summary>
public sealed class Mesh : Asset
{
    /// <summary>The built-in shape this mesh holds, or <see cref="PrimitiveType.None"/> for data set by code.</summary>
    public PrimitiveType primitive;

    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private PrimitiveType _built;
    private bool _custom;
    private Vector3 _boundsMin, _boundsMax;
    private int _version;

    /// <summary>An empty mesh.</summary>
    public Mesh() { }

    /// <summary>A mesh holding a built-in shape.</summary>
    public Mesh(PrimitiveType shape) => primitive = shape;

    /// <summary>One shared mesh per built-in shape, so everything drawn with it can be drawn in one batch.</summary>
    public static Mesh GetPrimitive(PrimitiveType shape)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(shape, out var m)) Shared[shape] = m = new Mesh(shape) { AssetPath = "Primitive/" + shape };
            return m;
        }
    }

    /// <summary>Grows by one or more on every change of the mesh data.</summary>
    public int Version { get { EnsureBuilt(); return _version; } }

    /// <summary>Number of vertices.</summary>
    public int VertexCount { get { EnsureBuilt(); return _vertices.Length; } }

    /// <summary>Vertex positions (a copy); setting replaces them.</summary>
    public Vector3[] vertices { get { EnsureBuilt(); return (Vector3[])_vertices.Clone(); } set => SetVertices(value); }

    /// <summary>Vertex normals (a copy); setting replaces them.</summary>
    public Vector3[] normals { get { EnsureBuilt(); return (Vector3[])_normals.Clone(); } set => SetNormals(value); }

    /// <summary>Texture coordinates (a copy); setting replaces them.</summary>
    public Vector2[] uv { get { EnsureBuilt(); return (Vector2[])_uv.Clone(); } set => SetUVs(value); }

    /// <summary>Triangle indices, three per triangle (a copy); setting replaces them.</summary>
    public int[] triangles { get { EnsureBuilt(); return (int[])_triangles.Clone(); } set => SetTriangles(value); }

    /// <summary>The vertex positions without copying.</summary>
    public ReadOnlySpan<Vector3> Vertices { get { EnsureBuilt(); return _vertices; } }
    /// <summary>The normals without copying (may be shorter than the vertices if never computed).</summary>
    public ReadOnlySpan<Vector3> Normals { get { EnsureBuilt(); return _normals; } }
    /// <summary>The texture coordinates without copying (may be shorter than the vertices).</summary>
    public ReadOnlySpan<Vector2> UVs { get { EnsureBuilt(); return _uv; } }
    /// <summary>The triangle indices without copying.</summary>
    public ReadOnlySpan<int> Triangles { get { EnsureBuilt(); return _triangles; } }

    /// <summary>Smallest corner of the box around the vertices.</summary>
    public Vector3 BoundsMin { get { EnsureBuilt(); return _boundsMin; } }
    /// <summary>Largest corner of the box around the vertices.</summary>
    public Vector3 BoundsMax { get { EnsureBuilt(); return _boundsMax; } }

    /// <summary>Replaces the vertex positions. Normals of another length are dropped until recalculated or set.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        TakeOver();
        _vertices = positions.ToArray();
        if (_normals.Length != _vertices.Length) _normals = Array.Empty<Vector3>();
        RecalculateBounds();
        Changed();
    }

    /// <summary>Replaces the vertex positions from a list.</summary>
    public void SetVertices(List<Vector3> positions) => SetVertices(CollectionsMarshal.AsSpan(positions));

    /// <summary>Replaces the normals.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        TakeOver();
        _normals = values.ToArray();
        Changed();
    }

    /// <summary>Replaces the texture coordinates.</summary>
    public void SetUVs(ReadOnlySpan<Vector2> values)
    {
        TakeOver();
        _uv = values.ToArray();
        Changed();
    }

    /// <summary>Replaces the texture coordinates of a channel; only channel 0 exists.</summary>
    public void SetUVs(int channel, ReadOnlySpan<Vector2> values)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), channel, "Only texture coordinate channel 0 exists.");
        SetUVs(values);
    }

    /// <summary>Replaces the texture coordinates of a channel from a list.</summary>
    public void SetUVs(int channel, List<Vector2> values) => SetUVs(channel, CollectionsMarshal.AsSpan(values));

    /// <summary>Replaces the triangles; every index must name an existing vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int submesh = 0)
    {
        if (submesh != 0) throw new ArgumentOutOfRangeException(nameof(submesh), submesh, "Only submesh 0 exists.");
        if (indices.Length % 3 != 0) throw new ArgumentException(FormattableString.Invariant($"Triangle index count {indices.Length} is not a multiple of 3."), nameof(indices));
        EnsureBuilt();
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)_vertices.Length)
                throw new ArgumentException(FormattableString.Invariant($"Triangle index {indices[i]} at {i} is out of range for {_vertices.Length} vertices."), nameof(indices));
        TakeOver();
        _triangles = indices.ToArray();
        Changed();
    }

    /// <summary>Replaces the triangles from a list.</summary>
    public void SetTriangles(List<int> indices, int submesh = 0) => SetTriangles(CollectionsMarshal.AsSpan(indices), submesh);

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        TakeOver();
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _triangles = Array.Empty<int>();
        RecalculateBounds();
        Changed();
    }

    /// <summary>Computes smooth normals from the triangles (area weighted); vertices in no triangle point up.</summary>
    public void RecalculateNormals()
    {
        EnsureBuilt();
        TakeOver();
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    /// <summary>Recomputes <see cref="BoundsMin"/> and <see cref="BoundsMax"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _boundsMin = _boundsMax = Vector3.Zero; return; }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _boundsMin = min;
        _boundsMax = max;
    }

    private void Changed() => _version++;

    // Code that edits the data owns it from then on: the primitive is not rebuilt over it.
    private void TakeOver()
    {
        EnsureBuilt();
        _custom = true;
        _built = primitive;
    }

    private void EnsureBuilt()
    {
        if (_custom || _built == primitive) return;
        _built = primitive;
        PrimitiveMeshes.Build(primitive, out _vertices, out _normals, out _uv, out _triangles);
        RecalculateBounds();
        Changed();
    }
}
