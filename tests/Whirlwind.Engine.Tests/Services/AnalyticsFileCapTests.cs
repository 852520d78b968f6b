/*
 * Checks how JsonLinesAnalyticsSink trims its file by line count and by byte size. Each test gets
 * its own temporary folder, made in the constructor and deleted in Dispose, so files never carry
 * over between cases. The main theory writes the same reports to an uncapped sink and a capped
 * one, then compares the capped file with the tail of the other. The remaining tests start from a
 * file left by an earlier run, or use a byte cap smaller than one report.
 */
using System.Text;

namespace Whirlwind.Engine.Tests.Services;

public sealed class AnalyticsFileCapTests : IDisposable
{
    /// <summary>
    /// A fixed time keeps the timestamp text, and so the line length, the same in every report.
    /// </summary>
    private static readonly DateTime Clock = new(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-analytics-cap-" + Guid.NewGuid().ToString("N"));

    public AnalyticsFileCapTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    // Every report has the same length, so a byte cap translates into a line count.
    private static void Report(JsonLinesAnalyticsSink sink, int i) => sink.GameStarted($"L{i:0000}");

    [Theory]
    // reports written, line cap, byte cap in whole lines (0: none), lines expected at the end
    [InlineData(3, 5, 0, 3)]
    [InlineData(5, 5, 0, 5)]
    [InlineData(6, 5, 0, 5)]
    [InlineData(40, 7, 0, 7)]
    [InlineData(40, 1, 0, 1)]
    [InlineData(40, 100, 4, 4)]
    [InlineData(40, 3, 6, 3)]
    public void The_file_keeps_exactly_the_newest_reports_as_written(int reports, int maxLines, int byteCapInLines, int expectedLines)
    {
        // With both caps at their maximum this file keeps every report and serves as the expected
        // text.
        var reference = new JsonLinesAnalyticsSink(PathOf("reference.jsonl"), () => Clock, maxLines: int.MaxValue, maxBytes: long.MaxValue);
        Report(reference, 0);
        // Measured after one report, so the length includes the line break; a cap of 4 lines is
        // then exactly 4 times this.
        long lineBytes = new FileInfo(reference.FilePath).Length;
        long maxBytes = byteCapInLines > 0 ? byteCapInLines * lineBytes : long.MaxValue;
        var capped = new JsonLinesAnalyticsSink(PathOf("analytics.jsonl"), () => Clock, maxLines, maxBytes);

        for (int i = 0; i < reports; i++)
        {
            // Report 0 already went into the reference when the line was measured; writing it
            // again would shift the comparison.
            if (i > 0) Report(reference, i);
            Report(capped, i);
        }

        var all = File.ReadAllLines(reference.FilePath);
        Assert.Equal(reports, all.Length);
        // Six reports under a cap of 5 must leave L0001 to L0005, byte cap or not, whichever limit
        // is tighter.
        Assert.Equal(all[^expectedLines..], File.ReadAllLines(capped.FilePath));
        Assert.EndsWith("\n", File.ReadAllText(capped.FilePath), StringComparison.Ordinal);
        // Trimming must leave no helper file behind in the folder.
        Assert.Equal(new[] { "analytics.jsonl", "reference.jsonl" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(4, 10, 5)]   // under the cap: untouched, the new report appended
    [InlineData(30, 10, 10)] // a file left too long by an earlier run is cut on the first report
    public void A_file_from_an_earlier_run_is_capped_when_the_sink_first_writes(int earlierLines, int maxLines, int expectedLines)
    {
        var path = PathOf("analytics.jsonl");
        var earlier = Enumerable.Range(0, earlierLines).Select(i => $"{{\"event\":\"game_started\",\"level\":\"old{i}\"}}").ToArray();
        // The final line break matters: the sink's first report has to start on a line of its own.
        File.WriteAllText(path, string.Join('\n', earlier) + "\n", new UTF8Encoding(false));

        var sink = new JsonLinesAnalyticsSink(path, () => Clock, maxLines);
        sink.GameStarted("new");

        var lines = File.ReadAllLines(path);
        Assert.Equal(expectedLines, lines.Length);
        // The new report takes one place, so with 30 old lines and a cap of 10 the survivors are
        // old21 to old29.
        Assert.Equal(earlier[^(expectedLines - 1)..], lines[..^1]);
        Assert.Contains("\"level\":\"new\"", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_single_report_larger_than_the_byte_cap_is_still_kept()
    {
        // Eight bytes is less than any report, so the newest line must be kept even though it
        // breaks the cap.
        var sink = new JsonLinesAnalyticsSink(PathOf("analytics.jsonl"), () => Clock, maxLines: 10, maxBytes: 8);
        sink.GameStarted("first");
        sink.GameStarted("second");

        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Single(lines);
        Assert.Contains("\"level\":\"second\"", lines[0], StringComparison.Ordinal);
    }
}
