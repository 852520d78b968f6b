using System.Numerics;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes on first use and again whenever their <see cref="Mesh.Version"/> grows, freeing the old GPU copy;
/// meshes nothing has drawn for a while are freed too (the launcher's view cone makes new ones while it is tuned).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int KeepUnusedFrames = 120;
    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();

    public int Count => _entries.Count;

    /// <summary>Uploads made so far, for diagnostics and tests.</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded if new or changed; null if the mesh cannot be drawn.</summary>
    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new GpuMesh();
            _entries[mesh] = e;
        }
        e.LastUsedFrame = frame;
        int version = mesh.Version;
        if (e.Version != version)
        {
            e.Version = version;
            Upload(mesh, e);
        }
        return e.Drawable ? e : null;
    }

    /// <summary>Frees meshes not drawn in the last couple of seconds.</summary>
    public void EvictUnused(int frame)
    {
        _evict.Clear();
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastUsedFrame > KeepUnusedFrames) _evict.Add(mesh);
        for (int i = 0; i < _evict.Count; i++)
        {
            Free(_entries[_evict[i]]);
            _entries.Remove(_evict[i]);
        }
    }

    private unsafe void Upload(Mesh mesh, GpuMesh e)
    {
        Free(e);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        e.Drawable = false;
        if (v.Length == 0 || t.Length < 3) return;
        if (v.Length > ushort.MaxValue)
        {
            DebugLog.Warning(FormattableString.Invariant($"Mesh '{mesh.AssetPath}' has {v.Length} vertices; the window draws meshes of at most {ushort.MaxValue}."));
            return;
        }
        for (int i = 0; i < t.Length; i++)
            if ((uint)t[i] >= (uint)v.Length)
            {
                DebugLog.Warning(FormattableString.Invariant($"Mesh '{mesh.AssetPath}' has a triangle index {t[i]} beyond its {v.Length} vertices; it is not drawn."));
                return;
            }

        var native = new RL.Mesh(v.Length, t.Length / 3);
        native.AllocVertices();
        native.AllocTexCoords();
        native.AllocNormals();
        native.AllocIndices();
        var pos = native.VerticesAs<Vector3>();
        var uv = native.TexCoordsAs<Vector2>();
        var nor = native.NormalsAs<Vector3>();
        var idx = native.IndicesAs<ushort>();
        v.CopyTo(pos);
        var srcUv = mesh.UVs;
        if (srcUv.Length == v.Length) srcUv.CopyTo(uv);
        for (int i = 0; i < t.Length; i++) idx[i] = (ushort)t[i];
        var srcN = mesh.Normals;
        if (srcN.Length == v.Length) srcN.CopyTo(nor);
        else SmoothNormals(pos, idx, nor);
        Raylib.UploadMesh(ref native, false);
        e.Native = native;
        e.Uploaded = true;
        e.Drawable = true;
        e.BoundsMin = mesh.BoundsMin;
        e.BoundsMax = mesh.BoundsMax;
        Uploads++;
    }

    // Meshes built without normals still light sensibly.
    private static void SmoothNormals(Span<Vector3> pos, Span<ushort> idx, Span<Vector3> nor)
    {
        nor.Clear();
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var f = Vector3.Cross(pos[idx[i + 1]] - pos[idx[i]], pos[idx[i + 2]] - pos[idx[i]]);
            nor[idx[i]] += f; nor[idx[i + 1]] += f; nor[idx[i + 2]] += f;
        }
        for (int i = 0; i < nor.Length; i++)
            nor[i] = nor[i].LengthSquared() > 1e-20f ? Vector3.Normalize(nor[i]) : Vector3.UnitY;
    }

    private static void Free(GpuMesh e)
    {
        if (!e.Uploaded) return;
        // UnloadMesh frees the CPU arrays raylib allocated and the GPU buffers.
        Raylib.UnloadMesh(e.Native);
        e.Native = default;
        e.Uploaded = false;
        e.Drawable = false;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
