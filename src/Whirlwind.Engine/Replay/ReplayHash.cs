namespace Whirlwind.Engine;

/// <summary>A hash of the world's state taken after tick <paramref name="Tick"/> (0 is the first tick).</summary>
public readonly record struct ReplayHash(int Tick, ulong Hash);
