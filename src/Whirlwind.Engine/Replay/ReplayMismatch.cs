namespace Whirlwind.Engine;

/// <summary>The first tick after which the replayed world's hash differed from the recorded one.</summary>
public readonly record struct ReplayMismatch(int Tick, double GameSeconds, ulong Recorded, ulong Replayed)
{
    /// <inheritdoc/>
    public override string ToString() =>
        FormattableString.Invariant($"tick {Tick} (game time {GameSeconds:F2} s): the world hash was 0x{Recorded:X16} when recorded and is 0x{Replayed:X16} now");
}
