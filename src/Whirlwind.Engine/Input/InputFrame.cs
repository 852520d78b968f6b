using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>One frame of input as a host sees it; hosts fill it and hand it to <see cref="Input.BeginFrame"/>.</summary>
public sealed class InputFrame
{
    /// <summary>Keys that went down during this frame.</summary>
    public HashSet<Key> KeysDown { get; } = new();

    /// <summary>Keys held during this frame.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Keys released during this frame.</summary>
    public HashSet<Key> KeysUp { get; } = new();

    /// <summary>Fingers on the screen this frame (the desktop host reports none: the mouse is the pointer).</summary>
    public List<Touch> Touches { get; } = new();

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
        KeysUp.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }

    /// <summary>Holds <paramref name="key"/> from now on, reporting it as gone down this frame if it was not held.</summary>
    public void PressKey(Key key)
    {
        if (KeysHeld.Add(key)) KeysDown.Add(key);
    }

    /// <summary>Lets go of <paramref name="key"/>, reporting it as released this frame if it was held.</summary>
    public void ReleaseKey(Key key)
    {
        if (KeysHeld.Remove(key)) KeysUp.Add(key);
    }

    /// <summary>Puts the primary pointer down at <paramref name="position"/> this frame.</summary>
    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PointerPressed = true;
        PointerHeld = true;
    }

    /// <summary>Lets go of the primary pointer at <paramref name="position"/> this frame.</summary>
    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) PointerReleased = true;
        PointerHeld = false;
    }
}
