using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>One finger on the screen during a frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase)
{
    /// <summary>The finger's id, stable while it stays down.</summary>
    public int fingerId => FingerId;
    /// <summary>The finger's position in window pixels, origin top left.</summary>
    public Vector2 position => Position;
    /// <summary>The finger's stage.</summary>
    public TouchPhase phase => Phase;
}
