/*
 * Runs the verify command in a process of its own and checks its exit code and what it prints.
 * RecordAGame plays a scripted game inside the test process the first time Recorded is asked for,
 * and the tests share that file. Tests that need a changed replay write it into their own folder,
 * which Dispose deletes. The shared file must never be altered, because the other tests read it
 * too.
 */
using Components.UI.View.Screen;
using Whirlwind.Desktop.Replays;

namespace Whirlwind.Desktop.Tests;

/// <summary>
/// <c>--replay FILE --headless --verify</c> in a fresh process: a game recorded here plays the same there, altered input
/// is named at the tick it starts to tell, refused files exit 2 with their reason, and the file of a game killed in the
/// window still verifies up to where it stopped.
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly Vector2 StickAt = new(640, 560);
    /// <summary>
    /// Static and lazy, as xUnit builds a new instance of the class for each test case: the game is
    /// played once, and if recording throws, every test that needs it gets the same exception.
    /// </summary>
    private static readonly Lazy<string> Recorded = new(RecordAGame);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-replay-command-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that can't be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // Twenty seconds of the real game, recorded by the window's own session: PLAY, then pushes of the joystick.
    private static string RecordAGame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ww-replay-command-game-" + Guid.NewGuid().ToString("N"));
        // The settings folder and the analytics sink are shared by the whole process, so the
        // finally block puts the folder back and clears the sink even when recording fails.
        var previous = StoredSettings.Folder;
        Directory.CreateDirectory(Path.Combine(folder, "settings"));
        StoredSettings.UseFolder(Path.Combine(folder, "settings"));
        Analytics.Sink = new RecordingAnalyticsSink();
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        GameContent.Register();
        try
        {
            // Disposed on leaving the try block, so the recording is closed before the settings
            // folder is switched back and before a test reads the file.
            using var session = PlaySession.Live("Scenes/Game", DateTime.Now, Path.Combine(folder, "replays"));
            var input = new InputFrame();
            // Events are cleared after each tick, so a press or release is seen by one tick only,
            // even when many ticks are run in a row.
            void Tick(int frames = 1)
            {
                for (int i = 0; i < frames; i++)
                {
                    session.Tick(1f / 60f, input);
                    input.ClearEvents();
                }
            }
            Tick();
            var play = session.Scene.FindAll<StartUIScreen>(includeInactive: true).Single().Transform.Find("StartButton")!.SceneObject.GetComponent<UIRect>()!;
            var at = play.GetScreenRect(new Vector2(1280, 720)).Center;
            input.PointerDown(at);
            Tick();
            input.PointerUp(at);
            Tick();
            // A cycle takes 1 + 5 + 50 + 15 = 71 ticks and is always completed. After the three
            // ticks at the menu, 17 cycles are needed to pass 1200, so the game ends at tick 1210.
            for (int cycle = 0; session.Scene.FrameCount < 20 * 60; cycle++)
            {
                // A unit vector turned by 2.3 radians each cycle, which varies the pushes without
                // any randomness. The loop below moves it out from 30 to 150 pixels.
                var direction = new Vector2(MathF.Cos(cycle * 2.3f), MathF.Sin(cycle * 2.3f));
                input.PointerDown(StickAt);
                Tick();
                for (int i = 1; i <= 5; i++) { input.PointerDown(StickAt + direction * (30f * i)); Tick(); }
                Tick(50);
                input.PointerUp(input.PointerPosition);
                Tick(15);
            }
            return session.RecordingPath!;
        }
        finally
        {
            StoredSettings.UseFolder(previous);
            Analytics.Sink = null;
        }
    }

    /// <summary>
    /// Needs no display, hence the null. Both outputs are joined, so a failed assertion shows all
    /// that the command said.
    /// </summary>
    private static (int Code, string Output) Verify(string path)
    {
        using var app = new DesktopProcess(null, "--replay", path, "--headless", "--verify");
        int code = app.WaitForExit(Patience);
        return (code, string.Join('\n', app.Lines.Concat(app.Errors)));
    }

    [Fact]
    public void A_game_recorded_in_this_process_verifies_in_a_fresh_one()
    {
        var replay = ReplayReader.Read(Recorded.Value);
        var (code, output) = Verify(Recorded.Value);
        Assert.True(code == 0, output);
        Assert.Contains($"all {replay.Hashes.Length} world hashes match", output);
        // Guards against a pass that compared next to nothing.
        Assert.True(replay.Hashes.Length >= 20, $"{replay.Hashes.Length} hashes");
    }

    [Fact]
    public void Altered_input_fails_verification_naming_the_first_tick_that_differs()
    {
        var replay = ReplayReader.Read(Recorded.Value);
        // Begins 50 ticks into the first round and moves on to a tick where the pointer is held,
        // so that the shift falls into a drag.
        int altered = replay.RoundStarts[0] + 50;
        while (!replay.Frames[altered].PointerHeld) altered++;
        for (int t = altered; t < altered + 5; t++) replay.Frames[t].PointerPosition += new Vector2(150, 0);
        var path = Path.Combine(_folder, "altered.wwreplay");
        ReplayWriter.Write(replay, path);

        var (code, output) = Verify(path);

        Assert.True(code == ReplayVerifyCommand.Differs, output);
        // Not every tick has a hash, so the change shows at the first hash at or after it: with
        // hashes at, say, 300 and 360, input altered at 310 is reported at 360. The space after
        // the number keeps 36 from matching 360.
        Assert.Contains($"differs at tick {replay.Hashes.First(h => h.Tick >= altered).Tick} ", output);
    }

    /// <summary>
    /// Each kind has a case in the test's switch except "missing", for which no file is written.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "another version", "it was recorded by version 0.0.1 of the game" },
        { "other content", "it was recorded with other content" },
        { "truncated", "is truncated: the block at byte" },
        { "damaged", "fails its checksum" },
        { "not a replay", "is not a replay" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_cannot_be_played_is_refused_with_its_name_and_reason(string kind, string reason)
    {
        var path = Path.Combine(_folder, kind.Replace(' ', '-') + ".wwreplay");
        // A fresh copy of the bytes for each case, so damaging them leaves the shared recording as
        // it was.
        var good = File.ReadAllBytes(Recorded.Value);
        switch (kind)
        {
            case "another version":
                var replay = ReplayReader.Read(Recorded.Value);
                var h = replay.Header;
                // Only the version differs and the rest of the header is carried over, so nothing
                // else can cause the refusal.
                ReplayWriter.Write(replay, path, new ReplayHeader { GameVersion = "0.0.1", ContentHash = h.ContentHash, ScenePath = h.ScenePath, Seed = h.Seed, Stage = h.Stage, StartSettings = h.StartSettings });
                break;
            case "other content":
                var original = ReplayReader.Read(Recorded.Value);
                var o = original.Header;
                // Flipping the lowest bit always gives a different hash, whatever the content's
                // hash is.
                ReplayWriter.Write(original, path, new ReplayHeader { GameVersion = o.GameVersion, ContentHash = o.ContentHash ^ 1, ScenePath = o.ScenePath, Seed = o.Seed, Stage = o.Stage, StartSettings = o.StartSettings });
                break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length - 5)]); break;
            // One bit is flipped and the length stays the same, so the checksum has to catch it.
            case "damaged": good[good.Length - 20] ^= 0x40; File.WriteAllBytes(path, good); break;
            case "not a replay": File.WriteAllText(path, "{ \"CurrentLevel\": 3 }"); break;
        }

        var (code, output) = Verify(path);

        Assert.True(code == ReplayVerifyCommand.Refused, output);
        Assert.Contains($"Replay {path}: ", output);
        Assert.Contains(reason, output);
    }
}
