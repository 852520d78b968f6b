using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// A navigation surface: <see cref="Build"/> bakes a walkable grid over the ground-layer colliders inside its box
/// (centred on the object's position plus <see cref="center"/>, axis-aligned, world units), minus the footprints of static and
/// kinematic obstacles inflated by the agent radius. Built surfaces of the active scene answer <see cref="NavMesh"/> queries.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Authored: size of the baked box in world units.</summary>
    public Vector3 size = new(50f, 20f, 50f);
    /// <summary>Authored: centre of the box relative to the object's position.</summary>
    public Vector3 center;
    /// <summary>Authored: edge of one grid cell.</summary>
    public float cellSize = 0.5f;
    /// <summary>Authored: how far agents keep from obstacles.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Authored: obstacles above this height over the ground leave room for agents.</summary>
    public float agentHeight = 2f;
    /// <summary>Authored: the highest ledge an agent steps up or down between neighbouring cells; lower obstacles are walked over.</summary>
    public float maxStepHeight = 0.4f;
    /// <summary>Authored: layers whose colliders are ground.</summary>
    public int groundLayerMask = 1 << 8;
    /// <summary>Authored: layers whose static and kinematic colliders block the ground (ground layers never do).</summary>
    public int obstacleLayerMask = ~0;

    internal NavGrid? Grid { get; private set; }

    /// <summary>True once the surface has been baked.</summary>
    public bool IsBuilt => Grid is not null;

    /// <summary>Bakes (or re-bakes) the grid from the colliders in the scene now.</summary>
    public void Build()
    {
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"NavSurface on '{Name}' is not in a scene.");
        Grid = NavGrid.Bake(this, scene.Physics);
        if (IsActiveAndEnabled) NavMesh.Register(this);
    }

    /// <summary>Number of walkable cells, for diagnostics.</summary>
    public int WalkableCellCount
    {
        get
        {
            if (Grid is null) return 0;
            int n = 0;
            foreach (var w in Grid.Walkable) if (w) n++;
            return n;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (Grid is not null) NavMesh.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => NavMesh.Unregister(this);
}
