using System.Numerics;

namespace Data;

/// <summary>Camera settings of a progress level.</summary>
[Serializable]
public struct ProgressPlayer
{
    /// <summary>The camera's follow offset for the level.</summary>
    public Vector3 cameraPosition;
}
