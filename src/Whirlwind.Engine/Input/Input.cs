using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>Keys, pointer, touches and screen size for the current frame, fed by the host before each tick.</summary>
public static class Input
{
    private static InputFrame _frame = new();

    /// <summary>The host hands over this frame's input.</summary>
    public static void BeginFrame(InputFrame frame) => _frame = frame;

    /// <summary>True if <paramref name="key"/> went down during this frame.</summary>
    public static bool GetKeyDown(Key key) => _frame.KeysDown.Contains(key);

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(Key key) => _frame.KeysHeld.Contains(key);

    /// <summary>True if <paramref name="key"/> was released during this frame.</summary>
    public static bool GetKeyUp(Key key) => _frame.KeysUp.Contains(key);

    /// <summary>True if pointer <paramref name="button"/> (0 = primary) was released during this frame.</summary>
    public static bool GetPointerUp(int button) => button == 0 && _frame.PointerReleased;

    /// <summary>True if pointer <paramref name="button"/> (0 = primary) went down during this frame.</summary>
    public static bool GetPointerDown(int button) => button == 0 && _frame.PointerPressed;

    /// <summary>True while pointer <paramref name="button"/> (0 = primary) is held.</summary>
    public static bool GetPointer(int button) => button == 0 && _frame.PointerHeld;

    /// <summary>The primary pointer position in window pixels, origin top left.</summary>
    public static Vector2 PointerPosition => _frame.PointerPosition;

    /// <summary>The window size in pixels.</summary>
    public static Vector2 ScreenSize => _frame.ScreenSize;

    /// <summary>Number of fingers on the screen this frame.</summary>
    public static int TouchCount => _frame.Touches.Count;

    /// <summary>The finger at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1).</summary>
    public static Touch GetTouch(int index) => _frame.Touches[index];
}
