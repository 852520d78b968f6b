/// <summary>Where the joystick's background ring stands.</summary>
public enum JoystickType
{
    /// <summary>Always shown, at its laid-out position.</summary>
    Fixed = 0,
    /// <summary>Hidden until touched; placed where the finger comes down.</summary>
    Floating = 1,
    /// <summary>Like <see cref="Floating"/>, but the ring follows a finger that pulls beyond the move threshold.</summary>
    Dynamic = 2,
}
