namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>Recorded games of the real scene play again exactly, also from a file cut short, on a scratch copy of their settings; altered input is caught where it starts to tell.</summary>
public sealed class ReplayTests : IDisposable
{
    private const int Seed = 4321;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-replay-game-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    private (string Path, IReadOnlyList<ulong> Seen) Record(string name, int stage, double seconds)
    {
        var path = PathOf(name);
        using var game = new RecordedGame(path, PathOf("settings-" + name), Seed, stage);
        game.PlayUntil(seconds);
        return (path, game.Seen.Samples.ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_recorded_game_replays_with_every_hash_matching(int stage)
    {
        var (path, seen) = Record($"stage{stage}.wwreplay", stage, 40);
        var replay = ReplayReader.Read(path);

        Assert.True(replay.Closed);
        Assert.Equal(stage, replay.Header.Stage);
        Assert.Equal(seen, replay.Hashes.Select(h => h.Hash).ToArray());   // the recorder saw what the game saw
        Assert.True(seen.Distinct().Count() > seen.Count / 2, "the world moves between samples");
        Assert.NotEmpty(replay.RoundStarts);   // a tap of the script may also land on TRY AGAIN and begin another

        using var run = new ReplayRun(replay, GameReplay.WorldHashOf);
        run.RunToEnd();
        Assert.Null(run.FirstMismatch);
        Assert.Equal(replay.Hashes.Length, run.HashesChecked);
        Assert.Equal(replay.Seconds, run.Scene.Elapsed, 6);
    }

    [Fact]
    public void A_replay_plays_on_its_recorded_settings_and_leaves_the_players_own_alone()
    {
        var (path, _) = Record("settings.wwreplay", stage: 2, seconds: 15);
        var player = PathOf("player");
        Directory.CreateDirectory(player);
        StoredSettings.UseFolder(player);
        StoredSettings.SetInt("CurrentLevel", 4);
        StoredSettings.Save();
        var before = File.ReadAllText(StoredSettings.FilePath);

        using (var run = new ReplayRun(ReplayReader.Read(path), GameReplay.WorldHashOf))
        {
            Assert.NotEqual(Path.GetFullPath(player), StoredSettings.Folder);
            Assert.Equal(2, StoredSettings.GetInt("CurrentLevel"));
            run.RunToEnd();
            Assert.Null(run.FirstMismatch);
        }

        Assert.Equal(Path.GetFullPath(player), StoredSettings.Folder);
        Assert.Equal(4, StoredSettings.GetInt("CurrentLevel"));
        Assert.Equal(before, File.ReadAllText(StoredSettings.FilePath));
    }

    [Fact]
    public void The_file_of_a_game_cut_short_plays_up_to_where_it_stopped()
    {
        var path = PathOf("cut.wwreplay");
        byte[] atKill;
        int ticksPlayed;
        using (var game = new RecordedGame(path, PathOf("settings-cut"), Seed, 1))
        {
            game.PlayUntil(12.5);
            ticksPlayed = game.Recorder.Ticks;
            atKill = File.ReadAllBytes(path);   // what a kill now would leave: the recorder never closes it
        }
        var cut = PathOf("cut-copy.wwreplay");
        File.WriteAllBytes(cut, atKill);

        var replay = ReplayReader.Read(cut);
        Assert.False(replay.Closed);
        Assert.Equal(12, replay.Hashes.Length - 1);                 // written out with the hash of each second
        Assert.Equal(replay.Hashes[^1].Tick + 1, replay.TickCount);
        Assert.InRange(ticksPlayed - replay.TickCount, 0, 50);     // at most a second's ticks were not yet written
        using var run = new ReplayRun(replay, GameReplay.WorldHashOf);
        run.RunToEnd();
        Assert.Null(run.FirstMismatch);
        Assert.Equal(replay.Hashes.Length, run.HashesChecked);
    }

    [Fact]
    public void Altered_input_is_caught_at_the_first_hash_after_it()
    {
        var (path, _) = Record("altered.wwreplay", stage: 1, seconds: 30);
        var replay = ReplayReader.Read(path);
        // A drag early in the round, while the player surely runs: the joystick pushed away from where it was put down.
        int from = replay.RoundStarts[0] + 50;
        int altered = Enumerable.Range(from, replay.TickCount - from).First(t => replay.Frames[t].PointerHeld && replay.Frames[t - 1].PointerHeld);
        for (int t = altered; t < altered + 5; t++) replay.Frames[t].PointerPosition += new Vector2(0, -150);
        var copy = PathOf("altered-copy.wwreplay");
        ReplayWriter.Write(replay, copy);

        using var run = new ReplayRun(ReplayReader.Read(copy), GameReplay.WorldHashOf);
        run.RunToEnd();

        var mismatch = Assert.IsType<ReplayMismatch>(run.FirstMismatch);
        Assert.Equal(replay.Hashes.First(h => h.Tick >= altered).Tick, mismatch.Tick);
        Assert.Contains($"tick {mismatch.Tick} ", mismatch.ToString());
    }
}
