using System.Diagnostics.CodeAnalysis;

namespace Whirlwind.Engine;

/// <summary>Where analytics reports go: by default JSON lines in "analytics.jsonl" in <see cref="UserFolders.Data"/>; tests plug in a recorder.</summary>
public static class Analytics
{
    private static IAnalyticsSink? _sink;
    private static readonly object Gate = new();

    /// <summary>The sink reports go to; the JSON-lines file sink is made on first use when none is set (setting null goes back to it).</summary>
    [AllowNull]
    public static IAnalyticsSink Sink
    {
        get
        {
            lock (Gate) return _sink ??= new JsonLinesAnalyticsSink(Path.Combine(UserFolders.Data, "analytics.jsonl"));
        }
        set
        {
            lock (Gate) _sink = value;
        }
    }
}
