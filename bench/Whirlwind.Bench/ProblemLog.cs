using System.Text.RegularExpressions;

namespace Whirlwind.Bench;

/// <summary>
/// Counts the error lines of a run, the hook exceptions the frame loop contained (logged as "XException in Type.Hook on '…'")
/// and anything thrown out of a frame, and keeps the first few distinct first lines for the report.
/// </summary>
public sealed partial class ProblemLog : ILogSink
{
    private const int Kept = 6;
    private readonly List<(string Key, string Line, int Count)> _distinct = new();

    public int Errors { get; private set; }
    public int Warnings { get; private set; }
    public int Exceptions { get; private set; }

    [GeneratedRegex(@"^\w*Exception in \S+\.\w+ on '")]
    private static partial Regex ContainedException();

    // Numbers (ids, counts, positions) differ from one occurrence of the same fault to the next.
    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        if (level == LogLevel.Warning) { Warnings++; return; }
        Errors++;
        if (ContainedException().IsMatch(message)) Exceptions++;
        Remember("error: " + FirstLine(message));
    }

    /// <summary>An exception that got out of a frame or a tear-down.</summary>
    public void Thrown(Exception e)
    {
        Exceptions++;
        Remember($"thrown: {e.GetType().Name}: {FirstLine(e.Message)} at {FirstLine(e.StackTrace ?? "").Trim()}");
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }

    private void Remember(string line)
    {
        var key = Digits().Replace(line, "#");
        for (int i = 0; i < _distinct.Count; i++)
            if (_distinct[i].Key == key) { _distinct[i] = (key, _distinct[i].Line, _distinct[i].Count + 1); return; }
        if (_distinct.Count < Kept) _distinct.Add((key, line, 1));
    }

    /// <summary>Writes the first distinct problem lines, with how often each came, to standard error.</summary>
    public void ReportTo(TextWriter writer)
    {
        foreach (var (_, line, count) in _distinct) writer.WriteLine($"  {count}x {line}");
    }
}
