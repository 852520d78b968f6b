namespace Whirlwind.Engine;

/// <summary>
/// A replay being played: the recorded scene loaded afresh with the recorded seed, developer mode and a scratch copy of
/// the recorded settings, ticked with the recorded frames and frame times, its world hashes checked against the stored
/// ones. Analytics are discarded and the replayed game's quit, window and replay requests are dropped. Disposing puts back the
/// player's settings, analytics and mode.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    private readonly Func<Scene, ulong> _worldHash;
    private readonly ScratchSettings _settings;
    private readonly IAnalyticsSink _analytics;
    private readonly bool _developerMode;
    private int _nextHash;
    private bool _disposed;

    /// <summary>Loads the scene of <paramref name="replay"/> ready for its first tick; <paramref name="worldHash"/> must be the hash the recorder took.</summary>
    public ReplayRun(Replay replay, Func<Scene, ulong> worldHash)
    {
        Replay = replay;
        _worldHash = worldHash;
        _analytics = Analytics.Sink;
        _developerMode = Application.DeveloperMode;
        _settings = new ScratchSettings(replay.Header.StartSettings);
        try
        {
            Analytics.Sink = new DiscardingAnalyticsSink();
            Application.DeveloperMode = replay.Header.DeveloperMode;
            SharedRandom.Seed(replay.Header.Seed);
            Scene = Content.LoadScene(replay.Header.ScenePath);
        }
        catch
        {
            Restore();
            throw;
        }
    }

    /// <summary>The replay played.</summary>
    public Replay Replay { get; }

    /// <summary>The scene the replay is played in.</summary>
    public Scene Scene { get; } = null!;

    /// <summary>The next tick to play.</summary>
    public int Tick { get; private set; }

    /// <summary>Every tick has been played.</summary>
    public bool Finished => Tick >= Replay.TickCount;

    /// <summary>Hashes compared so far.</summary>
    public int HashesChecked { get; private set; }

    /// <summary>The first hash that differed, or null while all agree.</summary>
    public ReplayMismatch? FirstMismatch { get; private set; }

    /// <summary>Plays one tick; false when there was none left.</summary>
    public bool Step()
    {
        if (Finished) return false;
        bool quitBefore = Application.QuitRequested;
        Scene.Tick(Replay.FrameSeconds[Tick], Replay.Frames[Tick]);
        if (!quitBefore) Application.CancelQuit();
        WindowRequests.Take();
        ReplayRequests.TakeRoundStarted();
        ReplayRequests.TakeWatchRequest();
        var hashes = Replay.Hashes;
        while (_nextHash < hashes.Length && hashes[_nextHash].Tick <= Tick)
        {
            var recorded = hashes[_nextHash++];
            if (recorded.Tick != Tick) continue;
            HashesChecked++;
            var now = _worldHash(Scene);
            if (now != recorded.Hash && FirstMismatch is null) FirstMismatch = new ReplayMismatch(Tick, Scene.Elapsed, recorded.Hash, now);
        }
        Tick++;
        return true;
    }

    /// <summary>Plays ticks until <paramref name="tick"/> is the next one (or the replay ends).</summary>
    public void RunTo(int tick)
    {
        while (Tick < tick && Step()) { }
    }

    /// <summary>Plays every tick left.</summary>
    public void RunToEnd() => RunTo(int.MaxValue);

    /// <summary>
    /// Ends the replay but keeps its scene running as the player's own game from where it stands: the player's settings,
    /// analytics and mode come back and the scene is the caller's to tick and dispose.
    /// </summary>
    public Scene HandOver()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(ReplayRun));
        _disposed = true;
        Restore();
        return Scene;
    }

    /// <summary>Disposes the scene and puts back the player's settings, analytics and mode.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scene.Dispose();
        Restore();
    }

    private void Restore()
    {
        _settings.Dispose();
        Analytics.Sink = _analytics;
        Application.DeveloperMode = _developerMode;
    }
}
