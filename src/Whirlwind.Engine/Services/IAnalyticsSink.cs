namespace Whirlwind.Engine;

/// <summary>Receives the game's analytics reports.</summary>
public interface IAnalyticsSink
{
    /// <summary>A game started on <paramref name="level"/>.</summary>
    void GameStarted(string level);

    /// <summary>A game on <paramref name="level"/> ended, completed or not, with its score and extra properties.</summary>
    void GameFinished(bool levelCompleted, float score, string level, IReadOnlyDictionary<string, object> extra);
}
