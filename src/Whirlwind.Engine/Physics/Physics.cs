using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>Physics queries on the active scene.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Casts <paramref name="ray"/> into the active scene's physics: the nearest solid collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> into the active scene's physics.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var scene = Scene.Active;
        if (scene is null)
        {
            hit = default;
            return false;
        }
        return scene.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>
    /// Casts a ray against the active scene's physics as of its last step, without first bringing in transforms moved
    /// since: far cheaper on a crowded stage, and exact for what does not move (the ground), so right for looks.
    /// </summary>
    public static bool RaycastAsOfLastStep(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var scene = Scene.Active;
        if (scene is null || !scene.HasPhysics)
        {
            hit = default;
            return false;
        }
        return scene.Physics.RaycastNow(origin, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> of the active scene pass through each other, or collide again.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => PhysicsLayers.SetCollision(a, b, !ignore);
}
