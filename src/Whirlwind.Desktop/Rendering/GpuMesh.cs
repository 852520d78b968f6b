using System.Numerics;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Rendering;

/// <summary>One engine mesh on the GPU, with this frame's instance batches.</summary>
internal sealed class GpuMesh
{
    public RL.Mesh Native;
    public bool Uploaded;
    public bool Drawable;
    public int Version = -1;
    public int LastUsedFrame = -1;
    public int ListedFrame = -1;
    public Vector3 BoundsMin, BoundsMax;

    /// <summary>Opaque instances this frame: [0] lit, [1] unlit.</summary>
    public readonly InstanceBatch[] Opaque = { new(), new() };
}

/// <summary>A growable array of packed instance transforms, reused frame after frame.</summary>
internal sealed class InstanceBatch
{
    public Matrix4x4[] Items = new Matrix4x4[16];
    public int Count;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = m;
    }
}
