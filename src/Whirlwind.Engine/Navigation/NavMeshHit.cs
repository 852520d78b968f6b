using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>The result of a navigation mesh query: the nearest point on the mesh and how far it was.</summary>
public readonly struct NavMeshHit
{
    internal NavMeshHit(Vector3 position, float distance)
    {
        Position = position;
        Distance = distance;
        Hit = true;
    }

    /// <summary>The point found on the navigation mesh (at ground height).</summary>
    public Vector3 Position { get; }

    /// <summary>True when a point was found.</summary>
    public bool Hit { get; }

    /// <summary>Distance from the queried point to <see cref="Position"/>.</summary>
    public float Distance { get; }
}
