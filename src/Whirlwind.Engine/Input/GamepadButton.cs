namespace Whirlwind.Engine;

/// <summary>Gamepad buttons as flags, named by position (south is the bottom face button).</summary>
[Flags]
public enum GamepadButton
{
    None = 0,
    South = 1 << 0, East = 1 << 1, West = 1 << 2, North = 1 << 3,
    DpadUp = 1 << 4, DpadDown = 1 << 5, DpadLeft = 1 << 6, DpadRight = 1 << 7,
    LeftShoulder = 1 << 8, RightShoulder = 1 << 9,
    LeftStick = 1 << 10, RightStick = 1 << 11,
    Start = 1 << 12, Select = 1 << 13,
}
