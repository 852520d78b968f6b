namespace Whirlwind.Bench;

/// <summary>Whether a world point is inside what a camera shows in a window of a given size.</summary>
public static class CameraView
{
    public static bool Sees(Camera camera, Vector3 world, Vector2 screenSize)
    {
        var p = camera.WorldToScreenPoint(world, screenSize);
        // NaN (a point level with the lens) fails every comparison and counts as unseen.
        return p.Z >= camera.nearClip && p.Z <= camera.farClip
            && p.X >= 0 && p.X <= screenSize.X && p.Y >= 0 && p.Y <= screenSize.Y;
    }
}
