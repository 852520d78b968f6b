/*
 * Builds a walkability grid from the physics colliders in passes whose order matters. Bake first
 * casts one ray per cell to record ground height, then BlockObstacles clears cells where an
 * upright cylinder the size of the agent would overlap an obstacle. Blocking reads the heights the
 * rays wrote, and LabelRegions runs last because regions depend on the final Walkable flags. The
 * grid keeps copied heights and flags, not references to colliders.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

internal sealed partial class NavGrid
{
    /// <summary>
    /// Bakes a grid over the surface's bounds: a cell is walkable where a ray straight down from the top of the bounds meets
    /// a ground-layer collider, unless a static or kinematic obstacle stands within the agent radius of its centre
    /// between step height and agent height.
    /// </summary>
    public static NavGrid Bake(NavSurface surface, PhysicsWorld physics)
    {
        float cs = surface.cellSize > 1e-3f ? surface.cellSize : 0.5f;
        var size = Vector3.Abs(surface.size);
        var centre = surface.Transform.Position + surface.center;
        var min = centre - size * 0.5f;
        // The small slack keeps a rounded quotient such as 20.00001 from adding a cell; 10.1 units
        // at 0.5 still gives 21, the last reaching past the bounds. A zero size gives one cell.
        int width = Math.Max(1, (int)MathF.Ceiling(size.X / cs - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling(size.Z / cs - 1e-4f));
        var grid = new NavGrid(min.X, min.Z, width, depth, cs, MathF.Max(0f, surface.maxStepHeight));

        physics.SyncForQueries();
        float top = min.Y + size.Y;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = grid.Index(x, z);
                var origin = new Vector3(min.X + (x + 0.5f) * cs, top, min.Z + (z + 0.5f) * cs);
                // The ray is as long as the bounds are high, so ground below them is missed and
                // the cell stays unwalkable.
                if (!physics.RaycastNow(origin, -Vector3.UnitY, out var hit, size.Y, surface.groundLayerMask)) continue;
                grid.Height[i] = hit.Point.Y;
                grid.Walkable[i] = true;
            }

        grid.BlockObstacles(surface, physics);
        grid.LabelRegions();
        return grid;
    }

    private void BlockObstacles(NavSurface surface, PhysicsWorld physics)
    {
        float radius = MathF.Max(0f, surface.agentRadius);
        float bottom = MathF.Max(0f, surface.maxStepHeight);
        // With agent height 2 and step height 0.4 this is 0.8, so the probe spans 0.4 to 2.0 above
        // the ground.
        float half = MathF.Max(0.05f, (surface.agentHeight - bottom) * 0.5f);
        var probe = SupportPrimitives.CreateCylinder(MathF.Max(radius, 1e-3f), half);
        var identity = JQuaternion.Identity;
        var colliders = physics.Colliders;
        for (int ci = 0; ci < colliders.Count; ci++)
        {
            var c = colliders[ci];
            if (c.BuiltAsTrigger || c.Shape is null || !c.IsActiveAndEnabled) continue;
            int bit = 1 << c.CachedLayer;
            // Ground layers win over obstacle layers, or the floor could block its own cells.
            if ((surface.obstacleLayerMask & bit) == 0 || (surface.groundLayerMask & bit) != 0) continue;
            if (c.Attached is not null && !c.Attached.isKinematic) continue; // dynamic bodies get out of the way
            if (c.GetComponentInParent<NavAgent>() is not null) continue;   // agents never block themselves or each other

            var shape = c.Shape;
            var box = shape.WorldBoundingBox;
            // Only cells within the radius of the collider's box are tested; a box wholly outside
            // the grid leaves an empty range.
            int x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - radius - MinX) / CellSize));
            int x1 = Math.Min(Width - 1, (int)MathF.Floor((box.Max.X + radius - MinX) / CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - radius - MinZ) / CellSize));
            int z1 = Math.Min(Depth - 1, (int)MathF.Floor((box.Max.Z + radius - MinZ) / CellSize));
            var body = shape.RigidBody;
            var bodyPosition = body.Position;
            var bodyOrientation = body.Orientation;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = Index(x, z);
                    if (!Walkable[i]) continue;
                    float low = Height[i] + bottom, high = low + 2f * half;
                    // Cheap height rejection before the exact overlap test.
                    if (box.Max.Y < low || box.Min.Y > high) continue;
                    var at = new JVector(MinX + (x + 0.5f) * CellSize, low + half, MinZ + (z + 0.5f) * CellSize);
                    if (NarrowPhase.Overlap(in probe, in shape, in identity, in bodyOrientation, in at, in bodyPosition)) Walkable[i] = false;
                }
        }
    }
}
