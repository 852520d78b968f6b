namespace Whirlwind.Engine;

/// <summary>Takes analytics reports and keeps none: a replayed game was reported when it was played.</summary>
public sealed class DiscardingAnalyticsSink : IAnalyticsSink
{
    /// <inheritdoc/>
    public void GameStarted(string level) { }

    /// <inheritdoc/>
    public void GameFinished(bool levelCompleted, float score, string level, IReadOnlyDictionary<string, object> extra) { }
}
