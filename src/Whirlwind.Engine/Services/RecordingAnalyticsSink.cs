namespace Whirlwind.Engine;

/// <summary>Keeps every report in memory, in order, for tests.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();
    private readonly List<AnalyticsReport> _reports = new();

    /// <summary>The reports received so far.</summary>
    public IReadOnlyList<AnalyticsReport> Reports { get { lock (_reports) return _reports.ToArray(); } }

    /// <inheritdoc/>
    public void GameStarted(string level)
    {
        lock (_reports) _reports.Add(new AnalyticsReport("game_started", level, false, 0f, Empty));
    }

    /// <inheritdoc/>
    public void GameFinished(bool levelCompleted, float score, string level, IReadOnlyDictionary<string, object> extra)
    {
        // A snapshot, so a caller that reuses its dictionary cannot change what was recorded.
        var copy = new Dictionary<string, object>(extra ?? Empty);
        lock (_reports) _reports.Add(new AnalyticsReport("game_finished", level, levelCompleted, score, copy));
    }

    /// <summary>Forgets every report.</summary>
    public void Clear()
    {
        lock (_reports) _reports.Clear();
    }
}
