/*
 * Turns raylib's polled device state into one reused InputFrame that callers see through Frame by
 * reference. Two static tables pair engine keys and gamepad buttons with raylib's, and Read walks
 * them once per call. Press and release events come largely from comparing the present state with
 * what the previous Read left in the frame, so the held keys and buttons must survive between
 * calls. Read has to run once before each use of Frame, on the thread that owns the raylib window.
 */
using System.Numerics;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop;

/// <summary>Reads raylib's mouse, keyboard, first gamepad and window focus into the engine's <see cref="InputFrame"/>: the mouse is the primary pointer.</summary>
internal sealed class InputMapper
{
    private static readonly (Key Key, RL.KeyboardKey Raylib)[] Map = BuildMap();
    /// <summary>
    /// The inverse of Map, needed because raylib's key queue hands back raylib codes.
    /// </summary>
    private readonly Dictionary<RL.KeyboardKey, Key> _byRaylib = new();

    public InputMapper()
    {
        foreach (var (k, r) in Map) _byRaylib[r] = k;
    }

    private InputFrame _frame = new();

    /// <summary>The input read by the last <see cref="Read"/>.</summary>
    public ref readonly InputFrame Frame => ref _frame;

    /// <summary>Fills <see cref="Frame"/> with this frame's input (after raylib polled events at the end of the last frame).</summary>
    public void Read()
    {
        // A ref local, so the writes below land in the field itself and the held state is still
        // there at the next call.
        ref var f = ref _frame;
        f.ClearEvents();
        f.WindowFocused = Raylib.IsWindowFocused();
        f.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        f.PointerPosition = Raylib.GetMousePosition();
        f.PointerPressed = Raylib.IsMouseButtonPressed(RL.MouseButton.Left);
        f.PointerReleased = Raylib.IsMouseButtonReleased(RL.MouseButton.Left);
        f.PointerHeld = Raylib.IsMouseButtonDown(RL.MouseButton.Left);

        for (int i = 0; i < Map.Length; i++)
        {
            var (key, rk) = Map[i];
            bool down = Raylib.IsKeyDown(rk);
            if (Raylib.IsKeyPressed(rk)) f.KeysDown.Add(key);
            if (down)
            {
                // Add returns true only when the key was not yet held, so a key kept down over
                // three reads is reported by this line in the first alone. The first read that
                // finds it up removes it and reports KeysUp.
                if (f.KeysHeld.Add(key)) f.KeysDown.Add(key);
            }
            else if (f.KeysHeld.Remove(key)) f.KeysUp.Add(key);
        }
        // A key pressed and let go between two polls shows only in the key queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (_byRaylib.TryGetValue((RL.KeyboardKey)k, out var key)) f.KeysDown.Add(key);
        // Passed by ref because the button edges need the Held value of the previous read.
        ReadGamepad(ref f.Gamepad);
    }

    private static void ReadGamepad(ref GamepadState pad)
    {
        const int first = 0;
        pad.Connected = Raylib.IsGamepadAvailable(first);
        if (!pad.Connected)
        {
            // Unplugging also forgets Held, so buttons down at that moment give no Released, and
            // one still down on reconnection counts as newly pressed.
            pad = default;
            return;
        }
        // Raylib's y axes grow downwards; the engine's sticks point up.
        pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(first, RL.GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(first, RL.GamepadAxis.LeftY));
        pad.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(first, RL.GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(first, RL.GamepadAxis.RightY));
        // Triggers rest at -1 in raylib.
        pad.LeftTrigger = (Raylib.GetGamepadAxisMovement(first, RL.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        // Maps -1..1 to 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1.
        pad.RightTrigger = (Raylib.GetGamepadAxisMovement(first, RL.GamepadAxis.RightTrigger) + 1f) * 0.5f;
        var held = GamepadButton.None;
        for (int i = 0; i < PadMap.Length; i++)
        {
            var (button, rb) = PadMap[i];
            if (Raylib.IsGamepadButtonDown(first, rb)) held |= button;
        }
        // With South held before and South and East now, Pressed is East and Released is empty.
        // Held must be overwritten last, since both edges compare against its old value.
        pad.Pressed = held & ~pad.Held;
        pad.Released = pad.Held & ~held;
        pad.Held = held;
    }

    private static readonly (GamepadButton Button, RL.GamepadButton Raylib)[] PadMap =
    {
        (GamepadButton.South, RL.GamepadButton.RightFaceDown), (GamepadButton.East, RL.GamepadButton.RightFaceRight),
        (GamepadButton.West, RL.GamepadButton.RightFaceLeft), (GamepadButton.North, RL.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (GamepadButton.LeftStick, RL.GamepadButton.LeftThumb), (GamepadButton.RightStick, RL.GamepadButton.RightThumb),
        (GamepadButton.Start, RL.GamepadButton.MiddleRight), (GamepadButton.Select, RL.GamepadButton.MiddleLeft),
    };

    private static (Key, RL.KeyboardKey)[] BuildMap()
    {
        // A key missing from this list is ignored everywhere, as the key queue's lookup drops it
        // too.
        var list = new List<(Key, RL.KeyboardKey)>
        {
            (Key.Space, RL.KeyboardKey.Space), (Key.Enter, RL.KeyboardKey.Enter), (Key.Escape, RL.KeyboardKey.Escape),
            (Key.Tab, RL.KeyboardKey.Tab), (Key.Backspace, RL.KeyboardKey.Backspace),
            (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down),
        };
        // These loops rely on both enums numbering each run consecutively: i = 2 pairs C with C. A
        // member inserted inside a run would silently shift the pairs after it.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
