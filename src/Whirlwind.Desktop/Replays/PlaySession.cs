using System.Numerics;
using Whirlwind.Desktop.Rendering;
using Whirlwind.Engine;

namespace Whirlwind.Desktop.Replays;

/// <summary>
/// What the window shows: the player's game, recorded tick by tick into a replay for the whole run of the program, or a
/// replay being watched. A game is one program run of its scene from load, across rounds: nothing less can be played
/// again exactly, since a round begins from everything the rounds before it left. WATCH REPLAY (the game just played)
/// therefore runs the session's own replay up to the start of its last round unseen and shows it from there; leaving
/// runs the whole replay again unseen, which rebuilds the player's game exactly where it was, and recording goes on in
/// the same file.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    // Watching the game just played begins this long before its round did: the PLAY press and the camera's swoop.
    private const double LeadSeconds = 3.0;

    private readonly string _scenePath;
    private readonly DateTime _started;
    private readonly string _replayFolder;
    private ReplayRecorder? _recorder;
    private Scene? _game;
    private ReplayViewer? _viewer;
    private readonly bool _watchOnly;

    private PlaySession(string scenePath, DateTime started, bool watchOnly, string replayFolder)
    {
        _scenePath = scenePath;
        _started = started;
        _replayFolder = replayFolder;
        _watchOnly = watchOnly;
    }

    /// <summary>The player's game of <paramref name="scenePath"/>, seeded afresh and recorded into <paramref name="replayFolder"/> (by default the data folder's).</summary>
    public static PlaySession Live(string scenePath, DateTime started, string? replayFolder = null)
    {
        var session = new PlaySession(scenePath, started, watchOnly: false, replayFolder ?? ReplayFolder.Default);
        session.StartGame();
        return session;
    }

    /// <summary>Watching the replay in <paramref name="path"/> from its start; Esc closes the program. Throws <see cref="ReplayFileException"/> for a file it refuses.</summary>
    public static PlaySession Watch(string path)
    {
        var replay = ReplayReader.Read(path);
        replay.RequireGame(GameVersion.Text, ContentFingerprint.Of());
        var session = new PlaySession(replay.Header.ScenePath, DateTime.Now, watchOnly: true, ReplayFolder.Default);
        session._viewer = new ReplayViewer(replay, 0, "quit");
        return session;
    }

    /// <summary>The scene to draw this frame.</summary>
    public Scene Scene => _viewer?.Scene ?? _game!;

    /// <summary>The replay being written, or null when recording is off (the file could not be made).</summary>
    public string? RecordingPath => _recorder?.FilePath;

    /// <summary>The replay being watched, or null while the game is shown.</summary>
    public ReplayViewer? Viewer => _viewer;

    /// <summary>A watched replay was left and there is no game to go back to: the program ends.</summary>
    public bool Ended { get; private set; }

    /// <summary>One window frame: the game's tick, recorded; or the viewer's, with the devices steering the viewing.</summary>
    public void Tick(float frameSeconds, in InputFrame devices)
    {
        if (_viewer is not null)
        {
            _viewer.Frame(frameSeconds, devices);
            if (_viewer.Left) LeaveReplay();
            return;
        }
        var game = _game!;
        float seconds = ReplayRecorder.RoundFrameSeconds(frameSeconds);
        _recorder?.BeforeTick(seconds, devices);
        game.Tick(seconds, devices);
        _recorder?.AfterTick(game);
        if (ReplayRequests.TakeWatchRequest()) WatchLastGame();
    }

    /// <summary>Draws the viewer's line over the picture while a replay is shown.</summary>
    public void DrawOverlay(Vector2 screenSize, FontSet fonts) => _viewer?.DrawOverlay(screenSize, fonts);

    private void StartGame()
    {
        int seed = Environment.TickCount ^ Guid.NewGuid().GetHashCode();
        SharedRandom.Seed(seed);
        _recorder = StartRecording(seed);
        _game = Content.LoadScene(_scenePath);
    }

    private ReplayRecorder? StartRecording(int seed)
    {
        var folder = _replayFolder;
        try
        {
            var header = GameReplay.StartingNow(GameVersion.Text, _scenePath, seed);
            var recorder = new ReplayRecorder(ReplayFolder.NewFilePath(folder, _started), header, GameReplay.WorldHashOf);
            ReplayFolder.Prune(folder);
            DebugLog.Info($"Recording this game into {recorder.FilePath}.");
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs the replay, never the game.
            DebugLog.Warning($"Replays: this game is not recorded ({e.Message}).");
            return null;
        }
    }

    private void WatchLastGame()
    {
        if (_recorder is null) return;
        _recorder.Flush();
        Whirlwind.Engine.Replay replay;
        try
        {
            replay = ReplayReader.Read(_recorder.FilePath);
            // Content reloaded while playing (--watch) would play the game differently: stay in the game instead.
            replay.RequireGame(GameVersion.Text, ContentFingerprint.Of());
        }
        catch (ReplayFileException e)
        {
            DebugLog.Warning($"WATCH REPLAY: {e.Message}");
            return;
        }
        int from = 0;
        if (replay.RoundStarts.Length > 0)
        {
            from = replay.RoundStarts[^1];
            for (double lead = 0; from > 0 && lead < LeadSeconds; from--) lead += replay.FrameSeconds[from - 1];
        }
        // One game scene at a time: the game's managers and event buses are the loaded scene's.
        _game!.Dispose();
        _game = null;
        StoredSettings.Save();
        _viewer = new ReplayViewer(replay, from, "back to the game");
    }

    private void LeaveReplay()
    {
        _viewer!.Dispose();
        _viewer = null;
        if (_watchOnly || _recorder is null)
        {
            Ended = true;
            return;
        }
        _game = RebuildGame();
    }

    // Plays the session's replay to its end unseen: the scene it leaves is the player's game as it stood.
    private Scene RebuildGame()
    {
        Whirlwind.Engine.Replay replay;
        try { replay = ReplayReader.Read(_recorder!.FilePath); }
        catch (ReplayFileException e)
        {
            DebugLog.Warning($"WATCH REPLAY: the game cannot be rebuilt ({e.Message}); a new game starts.");
            _recorder!.Dispose();
            StartGame();
            return _game!;
        }
        var run = new ReplayRun(replay, GameReplay.WorldHashOf);
        FastForwardAudio.Quietly(run.RunToEnd);
        if (run.FirstMismatch is { } mismatch)
        {
            // Not the game it was: rather a fresh game than a wrong one.
            DebugLog.Warning($"WATCH REPLAY: the game could not be rebuilt exactly ({mismatch}); a new game starts.");
            run.Dispose();
            _recorder.Dispose();
            StartGame();
            return _game!;
        }
        return run.HandOver();
    }

    public void Dispose()
    {
        _viewer?.Dispose();
        _game?.Dispose();
        _recorder?.Dispose();
    }
}
