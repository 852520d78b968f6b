using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Whirlwind.Engine;

/// <summary>
/// Appends each report to a file as one JSON object per line: "event" ("game_started" or "game_finished"), the
/// report's arguments and a UTC "timestamp". A disk problem is logged as a warning and never reaches the game.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly Func<DateTime> _clock;
    private readonly object _gate = new();

    /// <summary>Appends to <paramref name="path"/>; <paramref name="utcClock"/> gives the timestamps (the system clock by default).</summary>
    public JsonLinesAnalyticsSink(string path, Func<DateTime>? utcClock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        _clock = utcClock ?? (() => DateTime.UtcNow);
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
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Warning($"Analytics: could not append to {FilePath}: {e.Message}");
            }
        }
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
