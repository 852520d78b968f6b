namespace Whirlwind.Engine;

/// <summary>Which volume setting a sound answers to besides the master volume.</summary>
public enum SoundChannel
{
    Effects = 0,
    Music = 1,
}
