namespace Whirlwind.Engine;

/// <summary>Keeps log lines in memory so tests can read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>Every line received, in order.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <summary>The messages at one level, in order.</summary>
    public List<string> At(LogLevel level) { lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Message).ToList(); }

    /// <summary>Forgets every line.</summary>
    public void Clear() { lock (_lines) _lines.Clear(); }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
}
