namespace Whirlwind.Engine;

/// <summary>
/// What the game tells the host about its replay: that a round began, and that the player asked to watch the game just
/// played. The game asks; the window host takes both after each tick and honours them (a host without replays ignores them).
/// </summary>
public static class ReplayRequests
{
    private static volatile bool _roundStarted;
    private static volatile bool _watchRequested;

    /// <summary>Notes that a round began in this tick, so that watching the game just played starts there.</summary>
    public static void RoundStarted() => _roundStarted = true;

    /// <summary>Asks the host to show the replay of the game just played.</summary>
    public static void WatchLastGame() => _watchRequested = true;

    /// <summary>True once per round start asked for since the last call.</summary>
    public static bool TakeRoundStarted()
    {
        bool was = _roundStarted;
        _roundStarted = false;
        return was;
    }

    /// <summary>True once per watch request since the last call.</summary>
    public static bool TakeWatchRequest()
    {
        bool was = _watchRequested;
        _watchRequested = false;
        return was;
    }
}
