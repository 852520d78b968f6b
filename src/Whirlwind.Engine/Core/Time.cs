namespace Whirlwind.Engine;

/// <summary>The active scene's clock: game time, not the wall clock.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame (the fixed step inside a physics tick).</summary>
    public static float DeltaTime => Scene.Active?.DeltaTime ?? 0f;

    /// <summary>The fixed physics step in seconds.</summary>
    public static float FixedDeltaTime => Scene.Active?.FixedDeltaTime ?? 0.02f;

    /// <summary>Seconds of game time since the active scene started.</summary>
    public static float Elapsed => (float)(Scene.Active?.Elapsed ?? 0.0);

    /// <summary>Frames ticked by the active scene.</summary>
    public static int FrameCount => Scene.Active?.FrameCount ?? 0;
}
