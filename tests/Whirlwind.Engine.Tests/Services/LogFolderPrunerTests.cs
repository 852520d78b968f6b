/*
 * Checks that LogFolderPruner.Prune keeps the ten newest game logs in a folder, deletes the rest
 * and returns how many it deleted. Each test fills its own temporary folder through WriteLog,
 * which sets both the name and the last write time, then compares what LogsLeft finds with the
 * names expected to survive. Age is judged by write time first and by name on a tie.
 */
namespace Whirlwind.Engine.Tests.Services;

public sealed class LogFolderPrunerTests : IDisposable
{
    private static readonly DateTime Epoch = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-logs-" + Guid.NewGuid().ToString("N"));

    public LogFolderPrunerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // Log i is written i minutes after the epoch, so a higher number is newer.
    private string WriteLog(int i, DateTime? written = null)
    {
        var path = Path.Combine(_folder, $"whirlwind-2030-01-01_12-{i:00}-00.log");
        File.WriteAllText(path, $"run {i}\n");
        // Set by hand because files made in a quick loop would otherwise have nearly equal times
        // and no dependable order.
        File.SetLastWriteTimeUtc(path, written ?? Epoch.AddMinutes(i));
        return Path.GetFileName(path);
    }

    /// <summary>
    /// Directory listings have no promised order, so the names are sorted; the two-digit minute
    /// makes name order match run order.
    /// </summary>
    private string[] LogsLeft() => Directory.GetFiles(_folder, "whirlwind-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(25, 15)]
    public void Only_the_ten_newest_logs_stay(int logs, int expectedDeleted)
    {
        var names = Enumerable.Range(0, logs).Select(i => WriteLog(i)).ToArray();

        int deleted = LogFolderPruner.Prune(_folder);

        Assert.Equal(expectedDeleted, deleted);
        // With 25 logs the first 15 go and runs 15 to 24 stay; with ten or fewer nothing is
        // skipped.
        Assert.Equal(names.Skip(Math.Max(0, logs - 10)).ToArray(), LogsLeft());
    }

    [Fact]
    public void Newest_means_last_written_not_first_by_name()
    {
        // Run 0's log was written last (a long session), runs 1..11 earlier; it must survive.
        var kept = WriteLog(0, Epoch.AddDays(1));
        // Together with run 0 this makes twelve logs, so two must go.
        var others = Enumerable.Range(1, 11).Select(i => WriteLog(i)).ToArray();

        LogFolderPruner.Prune(_folder);

        // Runs 1 and 2 are the oldest by write time. Pruning by name would have removed run 0 and
        // run 1 instead.
        Assert.Equal(new[] { kept }.Concat(others.Skip(2)).Order(StringComparer.Ordinal).ToArray(), LogsLeft());
    }

    [Fact]
    public void Logs_written_in_the_same_instant_are_ordered_by_the_start_time_in_their_names()
    {
        // Equal write times leave only the names to decide, so runs 0 and 1 are the two that go.
        var names = Enumerable.Range(0, 12).Select(i => WriteLog(i, Epoch)).ToArray();

        LogFolderPruner.Prune(_folder);

        Assert.Equal(names.Skip(2).ToArray(), LogsLeft());
    }

    [Fact]
    public void Files_that_are_not_game_logs_are_left_alone()
    {
        for (int i = 0; i < 12; i++) WriteLog(i);
        // Each one misses part of the pattern: no prefix and another extension, the prefix with a
        // further extension, and the extension without the prefix.
        var strangers = new[] { "notes.txt", "whirlwind-old.log.gz", "crash.log" };
        foreach (var s in strangers)
        {
            File.WriteAllText(Path.Combine(_folder, s), "keep me");
            // Five years older than the logs, so they would be the first deleted if they counted.
            File.SetLastWriteTimeUtc(Path.Combine(_folder, s), Epoch.AddYears(-5));
        }

        // Twelve logs give two deletions; counting the three strangers as well would give five.
        Assert.Equal(2, LogFolderPruner.Prune(_folder));
        foreach (var s in strangers) Assert.True(File.Exists(Path.Combine(_folder, s)), s);
    }

    [Fact]
    public void A_missing_folder_is_nothing_to_prune()
    {
        // The constructor makes only the parent folder, so Prune must return 0 here rather than
        // throw.
        Assert.Equal(0, LogFolderPruner.Prune(Path.Combine(_folder, "never-made")));
    }
}
