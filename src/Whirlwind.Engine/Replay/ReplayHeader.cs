namespace Whirlwind.Engine;

/// <summary>What a replay needs besides its ticks: who wrote it, the scene, the seed and the settings read at start.</summary>
public sealed class ReplayHeader
{
    /// <summary>The version of the game that recorded it; another version's replays are refused.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>The <see cref="ContentFingerprint"/> of the content it was played with; replays of other content are refused.</summary>
    public ulong ContentHash { get; init; }

    /// <summary>The content path of the scene that was played.</summary>
    public string ScenePath { get; init; } = "";

    /// <summary>The stage the game started on (the game's own numbering).</summary>
    public int Stage { get; init; }

    /// <summary>The seed of the shared random generator, set before the scene was loaded.</summary>
    public int Seed { get; init; }

    /// <summary>The game ran in developer mode (the debug panel's toggle was there to press).</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>When the game started, in UTC; for people and file names only.</summary>
    public DateTime StartedUtc { get; init; }

    /// <summary>Every stored setting as the game found it at start.</summary>
    public IReadOnlyDictionary<string, int> StartSettings { get; init; } = new Dictionary<string, int>();
}
