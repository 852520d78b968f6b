namespace Whirlwind.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step.</summary>
    Force,
    /// <summary>An impulse in newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>A change of velocity, ignoring mass.</summary>
    VelocityChange,
    /// <summary>An acceleration, applied over one physics step, ignoring mass.</summary>
    Acceleration,
}
