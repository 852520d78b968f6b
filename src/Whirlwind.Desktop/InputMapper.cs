using System.Numerics;
using Whirlwind.Engine;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Whirlwind.Desktop;

/// <summary>Reads raylib's mouse and keyboard into the engine's <see cref="InputFrame"/>: the mouse is the primary pointer.</summary>
internal sealed class InputMapper
{
    private static readonly (Key Key, RL.KeyboardKey Raylib)[] Map = BuildMap();
    private readonly Dictionary<RL.KeyboardKey, Key> _byRaylib = new();

    public InputMapper()
    {
        foreach (var (k, r) in Map) _byRaylib[r] = k;
    }

    public InputFrame Frame { get; } = new();

    /// <summary>Fills <see cref="Frame"/> with this frame's input (after raylib polled events at the end of the last frame).</summary>
    public void Read()
    {
        var f = Frame;
        f.ClearEvents();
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
                if (f.KeysHeld.Add(key)) f.KeysDown.Add(key);
            }
            else if (f.KeysHeld.Remove(key)) f.KeysUp.Add(key);
        }
        // A key pressed and let go between two polls shows only in the key queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (_byRaylib.TryGetValue((RL.KeyboardKey)k, out var key)) f.KeysDown.Add(key);
    }

    private static (Key, RL.KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, RL.KeyboardKey)>
        {
            (Key.Space, RL.KeyboardKey.Space), (Key.Enter, RL.KeyboardKey.Enter), (Key.Escape, RL.KeyboardKey.Escape),
            (Key.Tab, RL.KeyboardKey.Tab), (Key.Backspace, RL.KeyboardKey.Backspace),
            (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
