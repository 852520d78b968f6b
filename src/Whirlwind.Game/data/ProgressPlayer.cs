using System.Numerics;

namespace Data;

/// <summary>The player's camera settings of one progress level; travels by value.</summary>
[Serializable]
public struct ProgressPlayer
{
    /// <summary>The extra follow offset of the camera at this level.</summary>
    public Vector3 cameraPosition;
}
