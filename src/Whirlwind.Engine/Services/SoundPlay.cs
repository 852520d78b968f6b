using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>One sound started on a voice: what, where it was asked for, and the volume and pan it came out with.</summary>
/// <param name="Sound">The clip's name.</param>
/// <param name="Position">The world position asked for (zero for a sound on the screen).</param>
/// <param name="Positioned">False for a sound on the screen, which is neither faded by distance nor panned.</param>
/// <param name="Volume">The final volume, 0 to 1, after distance and the volume settings.</param>
/// <param name="Pan">-1 full left, 0 centre, +1 full right.</param>
public readonly record struct SoundPlay(string Sound, Vector3 Position, bool Positioned, float Volume, float Pan);
