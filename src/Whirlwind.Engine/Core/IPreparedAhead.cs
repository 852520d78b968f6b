namespace Whirlwind.Engine;

/// <summary>
/// A component of a pooled template that can make ahead, in a copy prepared by <see cref="Scene.Prewarm"/>, what its first
/// life would otherwise allocate in the middle of play. It must leave the copy waking exactly as an unprepared one would.
/// </summary>
public interface IPreparedAhead
{
    /// <summary>Called once on each such component of a copy made ahead, before the copy ever wakes.</summary>
    void PrepareAhead();
}
