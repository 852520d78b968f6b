using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>A path over the navigation mesh: corner points from the start to the end, at ground height.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();

    /// <summary>The corners, start first and end last; empty when no path was found.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>True when the path ends at the requested point; false when it ends at the nearest reachable point instead.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    /// <summary>Forgets the corners.</summary>
    public void Clear()
    {
        CornerList.Clear();
        IsComplete = false;
    }
}
