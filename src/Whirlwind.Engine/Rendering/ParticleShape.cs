namespace Whirlwind.Engine;

/// <summary>Directions particles leave their system in.</summary>
public enum ParticleShape
{
    /// <summary>Every direction.</summary>
    Sphere,
    /// <summary>Every direction of the upper half (world up).</summary>
    Hemisphere,
    /// <summary>Within <see cref="ParticleSystem.coneAngle"/> of the system's forward.</summary>
    Cone,
}
