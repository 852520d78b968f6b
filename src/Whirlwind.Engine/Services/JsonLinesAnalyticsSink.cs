using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Whirlwind.Engine;

/// <summary>
/// Appends each report to a file as one JSON object per line: "event" ("game_started" or "game_finished"), the
/// report's arguments and a UTC "timestamp". The file is capped: when it holds more than the allowed lines or bytes (checked
/// on the first report and after each one) it is cut down to its newest lines. A disk problem is logged as a warning and
/// never reaches the game.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    /// <summary>The most reports the file keeps by default.</summary>
    public const int DefaultMaxLines = 5_000;

    /// <summary>The largest the file grows by default, in bytes.</summary>
    public const long DefaultMaxBytes = 1_000_000;

    private readonly Func<DateTime> _clock;
    private readonly object _gate = new();
    private readonly int _maxLines;
    private readonly long _maxBytes;
    private long _lines = -1; // -1: the file has not been measured yet
    private long _bytes;

    /// <summary>
    /// Appends to <paramref name="path"/>; <paramref name="utcClock"/> gives the timestamps (the system clock by default);
    /// the file keeps at most <paramref name="maxLines"/> lines and <paramref name="maxBytes"/> bytes.
    /// </summary>
    public JsonLinesAnalyticsSink(string path, Func<DateTime>? utcClock = null, int maxLines = DefaultMaxLines, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLines, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1L);
        FilePath = Path.GetFullPath(path);
        _clock = utcClock ?? (() => DateTime.UtcNow);
        _maxLines = maxLines;
        _maxBytes = maxBytes;
    }

    /// <summary>The file the reports are appended to.</summary>
    public string FilePath { get; }

    /// <inheritdoc/>
    public void GameStarted(string level)
    {
        Append(writer =>
        {
            writer.WriteString("event", "game_started");
            writer.WriteString("level", level);
        });
    }

    /// <inheritdoc/>
    public void GameFinished(bool levelCompleted, float score, string level, IReadOnlyDictionary<string, object> extra)
    {
        Append(writer =>
        {
            writer.WriteString("event", "game_finished");
            writer.WriteBoolean("levelCompleted", levelCompleted);
            writer.WriteNumber("score", score);
            writer.WriteString("level", level);
            writer.WriteStartObject("extra");
            if (extra is not null)
                foreach (var (key, value) in extra)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, value);
                }
            writer.WriteEndObject();
        });
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            body(writer);
            var utc = DateTime.SpecifyKind(_clock().ToUniversalTime(), DateTimeKind.Utc);
            writer.WriteString("timestamp", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                if (_lines < 0) Measure();
                using (var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    buffer.Position = 0;
                    buffer.CopyTo(file);
                }
                _lines++;
                _bytes += buffer.Length;
                if (_lines > _maxLines || _bytes > _maxBytes) TrimToNewest();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Warning($"Analytics: could not append to {FilePath}: {e.Message}");
            }
        }
    }

    private void Measure()
    {
        _lines = 0;
        _bytes = 0;
        if (!File.Exists(FilePath)) return;
        var content = File.ReadAllBytes(FilePath);
        _bytes = content.Length;
        _lines = content.AsSpan().Count((byte)'\n');
        if (content.Length > 0 && content[^1] != (byte)'\n') _lines++;
    }

    // Keeps the newest lines that fit the caps (always the newest one). The kept lines go to a temporary file that then
    // replaces the old one in a single rename, so a crash midway leaves either the old file or the trimmed one, whole.
    private void TrimToNewest()
    {
        var content = File.ReadAllBytes(FilePath);
        int end = content.Length;
        int start = end;
        long kept = 0;
        while (start > 0 && kept < _maxLines)
        {
            // The line ending just before 'start' (its newline included) begins after the newline before it.
            int lineEnd = start - 1;
            int lineStart = lineEnd > 0 ? Array.LastIndexOf(content, (byte)'\n', lineEnd - 1) + 1 : 0;
            if (kept > 0 && end - lineStart > _maxBytes) break;
            start = lineStart;
            kept++;
        }
        var temporary = FilePath + ".trim";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(content, start, end - start);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, FilePath, overwrite: true);
        _lines = kept;
        _bytes = end - start;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case decimal m: writer.WriteNumberValue(m); break;
            case IFormattable formattable: writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }
}
