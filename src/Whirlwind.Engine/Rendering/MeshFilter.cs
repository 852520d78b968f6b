namespace Whirlwind.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh shown (authored).</summary>
    public Mesh? mesh;

    /// <summary>The mesh shown.</summary>
    public Mesh? Mesh { get => mesh; set => mesh = value; }

    /// <summary>Same as <see cref="Mesh"/>: meshes are shared assets unless code builds its own.</summary>
    public Mesh? SharedMesh { get => mesh; set => mesh = value; }
}
