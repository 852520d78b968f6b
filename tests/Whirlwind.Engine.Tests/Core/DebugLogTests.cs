/*
 * Checks that log sinks which fail are dropped with one notice while the other sinks and the frame
 * loop carry on. Console.Error is redirected to a string to count the notices, and a memory sink
 * records what a healthy sink receives. Both are process-wide state, so the constructor and
 * Dispose set them up and restore them around each test. The helper sinks, stream and components
 * fail on purpose or count calls.
 */
namespace Whirlwind.Engine.Tests.Core;

/// <summary>A log that cannot be written never takes the game down.</summary>
public sealed class DebugLogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real writer before it
    /// is replaced.
    /// </summary>
    private readonly TextWriter _realError = Console.Error;
    private readonly StringWriter _console = new();
    private readonly MemoryLogSink _memory = DebugLog.AddSink(new MemoryLogSink());

    public DebugLogTests() => Console.SetError(_console);

    public void Dispose()
    {
        Console.SetError(_realError);
        DebugLog.RemoveSink(_memory);
    }

    /// <summary>
    /// Counts matching lines rather than testing for one, so a repeated notice is caught.
    /// </summary>
    private int ConsoleLines(string containing) => _console.ToString().Split('\n').Count(l => l.Contains(containing, StringComparison.Ordinal));

    /// <summary>Throws on every line, or only on error lines (as a full disk fails the line a hook failure writes).</summary>
    private sealed class BrokenSink(bool onlyErrors) : ILogSink
    {
        public int Calls;

        public void Write(LogLevel level, string message)
        {
            // Counted before the throw, so failed calls are included.
            Calls++;
            if (!onlyErrors || level == LogLevel.Error) throw new IOException("No space left on device");
        }
    }

    /// <summary>A stream on a full disk: every write fails.</summary>
    private sealed class FullDiskStream : MemoryStream
    {
        public int Writes;

        /// <summary>
        /// Both overloads must fail, because a writer may use either, and the base class would
        /// accept the bytes.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) { Writes++; throw new IOException("No space left on device"); }
        public override void Write(ReadOnlySpan<byte> buffer) { Writes++; throw new IOException("No space left on device"); }
    }

    [Fact]
    public void A_sink_that_throws_is_dropped_once_with_a_notice_and_the_other_sinks_get_every_line()
    {
        var broken = DebugLog.AddSink(new BrokenSink(onlyErrors: false));
        try
        {
            DebugLog.Info("one");
            DebugLog.Warning("two");
            DebugLog.Error("three");
        }
        finally { DebugLog.RemoveSink(broken); }

        Assert.Equal(new[] { "one", "two", "three" }, _memory.Lines.Select(l => l.Message));
        // The sink threw on "one" and must not have been called for "two" or "three".
        Assert.Equal(1, broken.Calls);
        Assert.Equal(1, ConsoleLines("BrokenSink failed (IOException: No space left on device)"));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_writing_once_says_so_and_closes_quietly()
    {
        var stream = new FullDiskStream();
        // The stream takes the writes; the path serves here as the name in the notice.
        var file = DebugLog.AddSink(new FileLogSink("/full/whirlwind.log", stream));
        try
        {
            for (int i = 0; i < 5; i++) DebugLog.Error($"line {i}");
            Assert.True(file.Stopped);
        }
        finally { DebugLog.RemoveSink(file); }
        // Closing must not retry the failed line: that would raise Writes to 2 and throw from
        // here.
        file.Dispose();

        Assert.Equal(1, stream.Writes);
        Assert.Equal(1, ConsoleLines("the log file '/full/whirlwind.log' cannot be written (No space left on device); logging to it has stopped."));
        Assert.Equal(5, _memory.Lines.Count);
    }

    [Fact]
    public void A_log_file_that_can_be_written_gets_every_line_with_level_and_message()
    {
        // The folder does not exist yet, so the sink has to create it.
        var path = Path.Combine(Path.GetTempPath(), "ww-log-" + Guid.NewGuid().ToString("N"), "game.log");
        // The block closes the file before it is read back.
        using (var file = new FileLogSink(path))
        {
            file.Write(LogLevel.Info, "GameManager:Init");
            file.Write(LogLevel.Warning, "careful");
            Assert.False(file.Stopped);
        }
        var lines = File.ReadAllLines(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        Assert.Equal(2, lines.Length);
        // Only the end is compared, as other text comes before the level. The level is padded to
        // seven characters plus a space, so "Info" is followed by four spaces and "Warning" by
        // one.
        Assert.EndsWith(" Info    GameManager:Init", lines[0]);
        Assert.EndsWith(" Warning careful", lines[1]);
        Assert.Empty(_console.ToString());
    }

    private sealed class Failing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken tick");
    }

    private sealed class Counting : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_hook_failure_logged_to_a_failing_sink_still_leaves_the_frame_loop_running()
    {
        // This sink fails only when an error is logged, so it throws while the scene is already
        // dealing with the exception from Update.
        var broken = DebugLog.AddSink(new BrokenSink(onlyErrors: true));
        try
        {
            using var scene = new Scene();
            scene.CreateObject("failing").AddComponent<Failing>();
            var counting = scene.CreateObject("counting").AddComponent<Counting>();

            for (int i = 0; i < 3; i++) scene.Tick(0.02f);

            Assert.Equal(3, counting.Updates);
            // One error for each of the three frames: the failing component goes on being updated,
            // and the healthy sink still gets its lines after the broken one fails.
            Assert.Equal(3, _memory.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Failing.Update", StringComparison.Ordinal)));
        }
        finally { DebugLog.RemoveSink(broken); }
    }
}
