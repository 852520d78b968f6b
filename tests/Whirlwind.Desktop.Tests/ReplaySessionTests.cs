using Components.UI.View.Screen;
using Managers;
using Whirlwind.Desktop.Replays;

namespace Whirlwind.Desktop.Tests;

/// <summary>
/// The window's play session without a window: the game is recorded as it goes, WATCH REPLAY on the lost screen shows
/// the round just played at the pace it was recorded (faster, paused, restarted on the keys), and leaving it brings
/// back the very game the player left, which goes on being recorded into the same file.
/// </summary>
public sealed class ReplaySessionTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 StickAt = new(640, 560);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-replay-session-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousSettings = StoredSettings.Folder;
    private InputFrame _input = new();

    public ReplaySessionTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "settings"));
        StoredSettings.UseFolder(Path.Combine(_folder, "settings"));
        Analytics.Sink = new RecordingAnalyticsSink();
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        GameContent.Register();
    }

    public void Dispose()
    {
        StoredSettings.UseFolder(_previousSettings);
        Analytics.Sink = null;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private void Tick(PlaySession session, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            session.Tick(Frame, _input);
            _input.ClearEvents();
        }
    }

    private void Tap(PlaySession session, Vector2 at)
    {
        _input.PointerDown(at);
        Tick(session);
        _input.PointerUp(at);
        Tick(session);
    }

    private void Key(PlaySession session, Key key)
    {
        _input.PressKey(key);
        Tick(session);
        _input.ReleaseKey(key);
        Tick(session);
    }

    private static Vector2 CentreOf<TScreen>(Scene scene, string path) where TScreen : UIScreen =>
        scene.FindAll<TScreen>(includeInactive: true).Single().Transform.Find(path)!.SceneObject.GetComponent<UIRect>()!.GetScreenRect(new Vector2(1280, 720)).Center;

    private static GameManager GameOf(PlaySession session) => session.Scene.FindAll<GameManager>(includeInactive: true).Single();

    // PLAY, then run toward the camera until the ground ends.
    private void LoseARound(PlaySession session)
    {
        Tap(session, CentreOf<StartUIScreen>(session.Scene, "StartButton"));
        for (int i = 0; i < 300 && !GameOf(session).IsGamePlay(); i++) Tick(session);
        Assert.True(GameOf(session).IsGamePlay(), "the round began");
        _input.PointerDown(StickAt);
        Tick(session);
        _input.PointerDown(StickAt + new Vector2(0, 150));
        for (int i = 0; i < 60 * 30 && GameOf(session).Status != GameStatus.Lose; i++) Tick(session);
        _input.PointerUp(StickAt + new Vector2(0, 150));
        Tick(session, 30);
        Assert.Equal(GameStatus.Lose, GameOf(session).Status);
    }

    [Fact]
    public void Watching_the_round_just_lost_and_leaving_it_brings_back_the_same_game_still_recorded()
    {
        var replays = Path.Combine(_folder, "replays");
        string path;
        var log = DebugLog.AddSink(new MemoryLogSink());
        using var _ = new SinkRemoval(log);
        using (var session = PlaySession.Live("Scenes/Game", DateTime.Now, replays))
        {
            path = session.RecordingPath!;
            Tick(session, 400);   // a while at the menu first, which watching the round skips
            LoseARound(session);
            var game = session.Scene;
            int ticks = game.FrameCount;

            Tap(session, CentreOf<LostUIScreen>(game, "WatchReplay"));
            var viewer = Assert.IsType<ReplayViewer>(session.Viewer);
            Assert.NotSame(game, session.Scene);
            var recorded = ReplayReader.Read(path);
            int roundStart = recorded.RoundStarts.Single();
            Assert.InRange(viewer.StartTick, roundStart - 3 * 60 - 1, roundStart - 3 * 60 + 1);   // three seconds before the round
            Assert.Equal(viewer.StartTick, viewer.Tick);

            Tick(session, 60);
            Assert.InRange(viewer.Tick - viewer.StartTick, 59, 61);   // the pace it was recorded at
            Key(session, Whirlwind.Engine.Key.Alpha4);
            int before = viewer.Tick;
            Tick(session, 30);
            Assert.InRange(viewer.Tick - before, 119, 121);
            Key(session, Whirlwind.Engine.Key.Space);
            before = viewer.Tick;
            Tick(session, 30);
            Assert.Equal(before, viewer.Tick);   // paused
            Key(session, Whirlwind.Engine.Key.R);
            Assert.InRange(viewer.Tick - viewer.StartTick, 0, 8);   // back at the start, then the two ticks of the key at 4×
            for (int i = 0; i < 60 * 60 && !viewer.Finished; i++) Tick(session);
            Assert.True(viewer.Finished);
            Assert.Null(viewer.FirstMismatch);
            Assert.Equal(GameStatus.Lose, GameOf(session).Status);   // the replay ends on the lost screen too

            Key(session, Whirlwind.Engine.Key.Escape);
            Assert.Null(session.Viewer);
            Assert.Equal(GameStatus.Lose, GameOf(session).Status);
            Assert.Equal(ticks + 3, session.Scene.FrameCount);   // the WATCH REPLAY tap's two ticks, then the tick of letting go of Esc
            Assert.Equal(path, session.RecordingPath);   // rebuilt with every hash matching, not started afresh
            Assert.DoesNotContain(log.At(LogLevel.Warning), l => l.Contains("WATCH REPLAY", StringComparison.Ordinal));

            Tap(session, CentreOf<LostUIScreen>(session.Scene, "Button"));
            LoseARound(session);
            Assert.Equal(2, ReplayReader.Read(path).RoundStarts.Length);
        }

        var replay = ReplayReader.Read(path);
        Assert.True(replay.Closed);
        Assert.Equal(2, replay.RoundStarts.Length);
        using var run = new ReplayRun(replay, GameReplay.WorldHashOf);
        run.RunToEnd();
        Assert.Null(run.FirstMismatch);
        Assert.True(run.HashesChecked > 10);
    }

    [Fact]
    public void A_replay_folder_that_cannot_be_made_costs_the_recording_never_the_game()
    {
        var blocked = Path.Combine(_folder, "a-file-in-the-way");
        File.WriteAllText(blocked, "not a folder");
        var log = DebugLog.AddSink(new MemoryLogSink());
        using var _ = new SinkRemoval(log);

        using var session = PlaySession.Live("Scenes/Game", DateTime.Now, Path.Combine(blocked, "replays"));
        Tick(session, 30);
        Tap(session, CentreOf<StartUIScreen>(session.Scene, "StartButton"));
        Tap(session, CentreOf<StartUIScreen>(session.Scene, "StartButton"));

        Assert.Null(session.RecordingPath);
        Assert.Contains(log.At(LogLevel.Warning), l => l.StartsWith("Replays: this game is not recorded", StringComparison.Ordinal));
        Assert.Null(session.Viewer);
        Assert.Equal(34, session.Scene.FrameCount);
    }

    private sealed class SinkRemoval(MemoryLogSink sink) : IDisposable
    {
        public void Dispose() => DebugLog.RemoveSink(sink);
    }
}
