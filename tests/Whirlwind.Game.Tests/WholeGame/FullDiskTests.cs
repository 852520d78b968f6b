/*
 * Plays a short round with a failing log sink registered, and checks that the player still moves
 * and the session's own capture still receives its lines. The sink is added before the session is
 * created, so lines logged during the scene's load reach it too. The theory runs with a sink that
 * throws on every write and, where /dev/full exists, again with a file sink writing to that
 * device.
 */
namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>The real game on a disk that takes no more log lines: it starts, plays and closes as usual.</summary>
public class FullDiskTests
{
    private static readonly Vector2 StickAt = new(640, 560);

    private sealed class FullDiskSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("No space left on device");
    }

    public static TheoryData<string> Sinks()
    {
        var data = new TheoryData<string> { "throwing sink" };
        // The device that answers every write with "no space left", where the system has one.
        if (File.Exists("/dev/full")) data.Add("/dev/full");
        return data;
    }

    [Theory]
    [MemberData(nameof(Sinks))]
    public void The_game_plays_on_when_the_log_cannot_be_written(string sinkKind)
    {
        var realError = Console.Error;
        // Console.Error is shared by the whole process, so it is silenced only for this test and
        // put back in the finally block.
        Console.SetError(TextWriter.Null);
        ILogSink sink = sinkKind == "/dev/full" ? new FileLogSink("/dev/full") : new FullDiskSink();
        DebugLog.AddSink(sink);
        try
        {
            using var g = new GameSession();
            g.Host.Step();
            g.Tap(g.ButtonOf<StartUIScreen>("StartButton"));
            Assert.True(g.RunUntil(() => g.GameManager.Status == GameStatus.GamePlay, 10), "play starts");
            var from = g.Player.Transform.Position;
            g.PointerDown(StickAt);
            g.DragTo(StickAt + new Vector2(150, 0));
            g.Host.RunFor(1);
            g.PointerUp();
            g.Host.RunFor(1);

            Assert.True(Vector3.Distance(from, g.Player.Transform.Position) > 0.5f, "the player moves");
            Assert.Contains("GameManager:Init", g.Log.Infos);
            if (sink is FileLogSink file) Assert.True(file.Stopped, "the full device refused the log file's lines");
        }
        finally
        {
            // The session is disposed on leaving the try block, so the sink is still registered
            // while the game closes. It is removed before being disposed, so later log lines no
            // longer go to it.
            DebugLog.RemoveSink(sink);
            (sink as IDisposable)?.Dispose();
            Console.SetError(realError);
        }
    }
}
