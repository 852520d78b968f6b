using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>Queries over the built navigation surfaces of the active scene. Area 0 is walkable (mask bit 1).</summary>
public static class NavMesh
{
    /// <summary>The mask of every area.</summary>
    public const int AllAreas = -1;

    /// <summary>How far a start point may lie from the mesh and still be snapped onto it.</summary>
    internal const float SnapDistance = 2.5f;

    // The built surfaces are the scene's own (Scene.NavSurfaces); queries look at the active scene's.
    internal static void Register(NavSurface surface)
    {
        var surfaces = surface.SceneObject.Scene?.NavSurfaces;
        if (surfaces is not null && !surfaces.Contains(surface)) surfaces.Add(surface);
    }

    internal static void Unregister(NavSurface surface) => surface.SceneObject.Scene?.NavSurfaces.Remove(surface);

    /// <summary>The point of the navigation mesh nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>, on the areas in <paramref name="areaMask"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if ((areaMask & 1) == 0 || !(maxDistance >= 0f)) return false;
        if (!FindNearest(sourcePosition, maxDistance, out _, out var point, out float distance)) return false;
        hit = new NavMeshHit(point, distance);
        return true;
    }

    /// <summary>
    /// Plans a path from <paramref name="source"/> to <paramref name="target"/> on the surface under the source. An unreachable
    /// target gives a path to the nearest reachable point (<see cref="NavMeshPath.IsComplete"/> false). False when the source is off the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.Clear();
        if ((areaMask & 1) == 0) return false;
        if (!FindNearest(source, SnapDistance, out var surface, out _, out _)) return false;
        return surface!.Grid!.CalculatePath(source, target, SnapDistance, path);
    }

    /// <summary>The built surface of the active scene with the walkable point nearest to <paramref name="point"/>.</summary>
    internal static bool FindNearest(Vector3 point, float maxDistance, out NavSurface? surface, out Vector3 nearest, out float distance)
    {
        surface = null;
        nearest = default;
        distance = float.PositiveInfinity;
        var scene = Scene.Active;
        if (scene is null) return false;
        var surfaces = scene.NavSurfaces;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            var grid = s.Grid;
            if (grid is null || s.IsDestroyed || !s.IsActiveAndEnabled) continue;
            if (!grid.Nearest(point, MathF.Min(maxDistance, distance), -1, out _, out var p, out float d)) continue;
            if (d >= distance) continue;
            surface = s;
            nearest = p;
            distance = d;
        }
        return surface is not null;
    }
}
