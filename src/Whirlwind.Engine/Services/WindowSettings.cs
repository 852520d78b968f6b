namespace Whirlwind.Engine;

/// <summary>How the game's window should look and pace itself; the game asks through <see cref="WindowRequests"/>, the host applies.</summary>
public sealed record WindowSettings
{
    /// <summary>Borderless full screen when set, a window otherwise.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Window width in pixels (ignored while full screen).</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height in pixels (ignored while full screen).</summary>
    public int Height { get; init; } = 720;

    /// <summary>Waits for the display's refresh before showing a frame.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Most frames per second; 0 follows the display's refresh rate.</summary>
    public int FrameCap { get; init; }

    /// <summary>Smooths edges with multisampling; a window takes it only when it opens.</summary>
    public bool AntiAliasing { get; init; } = true;
}
