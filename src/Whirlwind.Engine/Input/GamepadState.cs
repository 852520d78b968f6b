using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>The first gamepad in one input frame: sticks and triggers, and buttons held, pressed and released.</summary>
public struct GamepadState
{
    /// <summary>A gamepad is plugged in.</summary>
    public bool Connected;

    /// <summary>Left stick, each axis in [-1, 1], +y up.</summary>
    public Vector2 LeftStick;

    /// <summary>Right stick, each axis in [-1, 1], +y up.</summary>
    public Vector2 RightStick;

    /// <summary>Left trigger in [0, 1].</summary>
    public float LeftTrigger;

    /// <summary>Right trigger in [0, 1].</summary>
    public float RightTrigger;

    /// <summary>Buttons held during this frame.</summary>
    public GamepadButton Held;

    /// <summary>Buttons that went down during this frame.</summary>
    public GamepadButton Pressed;

    /// <summary>Buttons released during this frame.</summary>
    public GamepadButton Released;
}
