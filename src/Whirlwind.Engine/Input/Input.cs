using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>Keys, pointer, touches, gamepad and screen size of the active scene's current frame (see <see cref="Scene.CurrentInput"/>).</summary>
public static class Input
{
    private static readonly InputFrame NoInput = new();

    private static ref readonly InputFrame Frame
    {
        get
        {
            var scene = Scene.Active;
            if (scene is null) return ref NoInput;
            return ref scene.CurrentInput;
        }
    }

    /// <summary>True if <paramref name="key"/> went down during this frame.</summary>
    public static bool GetKeyDown(Key key) => Frame.KeysDown.Contains(key);

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(Key key) => Frame.KeysHeld.Contains(key);

    /// <summary>True if <paramref name="key"/> was released during this frame.</summary>
    public static bool GetKeyUp(Key key) => Frame.KeysUp.Contains(key);

    /// <summary>True if pointer <paramref name="button"/> (0 = primary) was released during this frame.</summary>
    public static bool GetPointerUp(int button) => button == 0 && Frame.PointerReleased;

    /// <summary>True if pointer <paramref name="button"/> (0 = primary) went down during this frame.</summary>
    public static bool GetPointerDown(int button) => button == 0 && Frame.PointerPressed;

    /// <summary>True while pointer <paramref name="button"/> (0 = primary) is held.</summary>
    public static bool GetPointer(int button) => button == 0 && Frame.PointerHeld;

    /// <summary>The primary pointer position in window pixels, origin top left.</summary>
    public static Vector2 PointerPosition => Frame.PointerPosition;

    /// <summary>The window size in pixels.</summary>
    public static Vector2 ScreenSize => Frame.ScreenSize;

    /// <summary>Number of fingers on the screen this frame.</summary>
    public static int TouchCount => Frame.Touches.Count;

    /// <summary>The finger at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1).</summary>
    public static Touch GetTouch(int index) => Frame.Touches[index];

    /// <summary>The first gamepad this frame.</summary>
    public static GamepadState Gamepad => Frame.Gamepad;

    /// <summary>True while the window has the keyboard focus.</summary>
    public static bool WindowFocused => Frame.WindowFocused;
}
