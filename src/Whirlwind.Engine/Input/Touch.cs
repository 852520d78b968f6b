using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>One finger on the screen during a frame.</summary>
/// <param name="FingerId">The finger's id, stable while it stays down.</param>
/// <param name="Position">The finger's position in window pixels, origin top left.</param>
/// <param name="Phase">The finger's stage this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
