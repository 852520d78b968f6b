using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>One frame of input as a host sees it; hosts fill it and hand it to <see cref="Input.BeginFrame"/>.</summary>
public sealed class InputFrame
{
    /// <summary>Keys that went down during this frame.</summary>
    public HashSet<Key> KeysDown { get; } = new();

    /// <summary>Keys held during this frame.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Primary pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition;

    /// <summary>Primary pointer button held.</summary>
    public bool PointerHeld;

    /// <summary>Primary pointer button pressed this frame.</summary>
    public bool PointerPressed;

    /// <summary>Primary pointer button released this frame.</summary>
    public bool PointerReleased;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    /// <summary>Clears per-frame events, keeping held state and position.</summary>
    public void ClearEvents()
    {
        KeysDown.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}
