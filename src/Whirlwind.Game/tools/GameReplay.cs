using Whirlwind.Engine;

/// <summary>What the game puts into its replays: the header of a game starting now, and the world hash they check.</summary>
public static class GameReplay
{
    private const string CurrentLevelKey = "CurrentLevel";

    /// <summary>The header of a game of <paramref name="scenePath"/> about to start with <paramref name="seed"/>: the stage and every stored setting as they are now.</summary>
    public static ReplayHeader StartingNow(string gameVersion, string scenePath, int seed) => new()
    {
        GameVersion = gameVersion,
        ContentHash = ContentFingerprint.Of(),
        ScenePath = scenePath,
        Stage = StoredSettings.GetInt(CurrentLevelKey, 0),
        Seed = seed,
        DeveloperMode = Application.DeveloperMode,
        StartedUtc = DateTime.UtcNow,
        StartSettings = StoredSettings.SnapshotInts(),
    };

    /// <summary>The hash replays take once a second: where every character and item stands.</summary>
    public static ulong WorldHashOf(Scene scene) => WorldHash.Of(scene);
}
