/*
 * Covers the analytics sinks: the JSON lines written to disk, the warning when writing fails, the
 * recording sink, and the default behind the static Analytics.Sink. The file tests work on
 * uniquely named temporary paths and remove them in finally blocks. The other shared state, namely
 * the log sinks, Analytics.Sink and the WHIRLWIND_DATA_DIR variable, belongs to the whole process,
 * so each test that changes it puts it back even when an assertion fails.
 */
using System.Globalization;
using System.Text.Json;

namespace Whirlwind.Engine.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void The_file_sink_appends_one_JSON_object_per_report_with_its_arguments_and_a_UTC_time()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ww-analytics-" + Guid.NewGuid().ToString("N"));
        // Neither the folder nor "nested" exists yet, so the sink has to create the whole path
        // itself.
        var path = Path.Combine(folder, "nested", "analytics.jsonl");
        var clock = new DateTime(2030, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc);
        try
        {
            var sink = new JsonLinesAnalyticsSink(path, () => clock);
            sink.GameStarted("3");
            sink.GameFinished(true, 1f, "3", new Dictionary<string, object>());
            // A second sink on the same path must add to the file, not start it afresh; the clock
            // one second later tells its line apart.
            new JsonLinesAnalyticsSink(path, () => clock.AddSeconds(1))
                .GameFinished(false, 0f, "4", new Dictionary<string, object> { ["reason"] = "fell", ["time"] = 12.5 });

            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            using var started = JsonDocument.Parse(lines[0]);
            using var won = JsonDocument.Parse(lines[1]);
            using var lost = JsonDocument.Parse(lines[2]);

            Assert.Equal(("game_started", "3"), (started.RootElement.GetProperty("event").GetString(), started.RootElement.GetProperty("level").GetString()));
            Assert.Equal("2030-05-06T07:08:09.123Z", started.RootElement.GetProperty("timestamp").GetString());
            var w = won.RootElement;
            Assert.Equal(("game_finished", true, 1.0, "3"), (w.GetProperty("event").GetString(), w.GetProperty("levelCompleted").GetBoolean(), w.GetProperty("score").GetDouble(), w.GetProperty("level").GetString()));
            // An empty dictionary must still be written as an empty object, so readers can rely on
            // "extra" being there.
            Assert.Equal(JsonValueKind.Object, w.GetProperty("extra").ValueKind);
            Assert.Empty(w.GetProperty("extra").EnumerateObject());
            var l = lost.RootElement;
            Assert.False(l.GetProperty("levelCompleted").GetBoolean());
            Assert.Equal(("fell", 12.5), (l.GetProperty("extra").GetProperty("reason").GetString(), l.GetProperty("extra").GetProperty("time").GetDouble()));
            // Parsed as UTC whatever the machine's time zone or culture, so the comparison with
            // the clock holds everywhere.
            var time = DateTime.Parse(l.GetProperty("timestamp").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.Equal(clock.AddSeconds(1), time);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_sink_that_cannot_write_warns_instead_of_throwing()
    {
        var log = DebugLog.AddSink(new MemoryLogSink());
        // A plain file stands where the sink needs a folder, so the write fails on any platform
        // without touching permissions.
        var blocker = Path.Combine(Path.GetTempPath(), "ww-analytics-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            // No clock is passed, and the call has to return normally: the failure shows up only
            // as a logged warning.
            new JsonLinesAnalyticsSink(Path.Combine(blocker, "analytics.jsonl")).GameStarted("1");
            Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("Analytics: could not append", StringComparison.Ordinal));
        }
        finally
        {
            DebugLog.RemoveSink(log);
            File.Delete(blocker);
        }
    }

    [Fact]
    public void The_recorder_keeps_the_calls_and_the_default_sink_writes_to_the_data_folder()
    {
        var recorder = new RecordingAnalyticsSink();
        var previous = Analytics.Sink;
        var extra = new Dictionary<string, object> { ["k"] = 1 };
        try
        {
            Analytics.Sink = recorder;
            Analytics.Sink.GameStarted("2");
            Analytics.Sink.GameFinished(false, 0f, "2", extra);
            // Changed after the report on purpose: the recorder must have copied the dictionary,
            // so it still holds 1 below.
            extra["k"] = 2;

            Assert.Equal(new[] { ("game_started", "2"), ("game_finished", "2") }, recorder.Reports.Select(r => (r.Event, r.Level)));
            Assert.Equal(1, recorder.Reports[1].Extra["k"]);

            // May be null when the variable was not set; passing null back later removes it again.
            var data = Environment.GetEnvironmentVariable("WHIRLWIND_DATA_DIR");
            Environment.SetEnvironmentVariable("WHIRLWIND_DATA_DIR", "/tests/analytics-data");
            try
            {
                // Assigning null selects the default file sink. Both the assignment and the read
                // below happen while the variable is set, so its path comes from there.
                Analytics.Sink = null;
                Assert.Equal("/tests/analytics-data/analytics.jsonl", Assert.IsType<JsonLinesAnalyticsSink>(Analytics.Sink).FilePath);
            }
            finally
            {
                Environment.SetEnvironmentVariable("WHIRLWIND_DATA_DIR", data);
            }
        }
        finally
        {
            Analytics.Sink = previous;
        }
    }
}
