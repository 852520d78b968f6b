namespace Whirlwind.Engine;

/// <summary>One report a <see cref="RecordingAnalyticsSink"/> received: "game_started" (level only) or "game_finished".</summary>
public sealed record AnalyticsReport(string Event, string Level, bool LevelCompleted, float Score, IReadOnlyDictionary<string, object> Extra);
