using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// One frame of input as a host reads it from the devices or a script builds it, handed to <see cref="Scene.Tick(float, in InputFrame)"/>.
/// A plain value without references: the frames of a game, with its seed and start settings, are all a replay records.
/// </summary>
public struct InputFrame
{
    /// <summary>Keys that went down during this frame.</summary>
    public KeySet KeysDown;

    /// <summary>Keys held during this frame.</summary>
    public KeySet KeysHeld;

    /// <summary>Keys released during this frame.</summary>
    public KeySet KeysUp;

    /// <summary>Fingers on the screen this frame (the desktop host reports none: the mouse is the pointer).</summary>
    public TouchList Touches;

    /// <summary>The first gamepad.</summary>
    public GamepadState Gamepad;

    /// <summary>Primary pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition;

    /// <summary>Primary pointer button held.</summary>
    public bool PointerHeld;

    /// <summary>Primary pointer button pressed this frame.</summary>
    public bool PointerPressed;

    /// <summary>Primary pointer button released this frame.</summary>
    public bool PointerReleased;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize;

    /// <summary>The window has the keyboard focus.</summary>
    public bool WindowFocused;

    /// <summary>No input yet: nothing held, a 1280×720 window that has the focus.</summary>
    public InputFrame()
    {
        ScreenSize = new Vector2(1280, 720);
        WindowFocused = true;
    }

    /// <summary>Clears per-frame events, keeping held state, positions and window state.</summary>
    public void ClearEvents()
    {
        KeysDown.Clear();
        KeysUp.Clear();
        PointerPressed = false;
        PointerReleased = false;
        Gamepad.Pressed = GamepadButton.None;
        Gamepad.Released = GamepadButton.None;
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
