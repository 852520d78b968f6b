using System.Globalization;

namespace Whirlwind.Engine;

/// <summary>
/// Appends log lines to a file, one per line, flushed at once. A file that cannot be written (a full disk, a vanished
/// folder) stops the sink: it says so once on the console and drops every later line, and the game plays on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly string _path;
    private bool _stopped;
    private bool _disposed;

    /// <summary>Opens (and creates) the log file at <paramref name="path"/>, appending.</summary>
    public FileLogSink(string path)
        : this(path, OpenForAppending(path))
    {
    }

    /// <summary>Writes to <paramref name="stream"/>, reported as the file at <paramref name="path"/>.</summary>
    internal FileLogSink(string path, Stream stream)
    {
        _path = path;
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>True once a write failed and the sink stopped writing.</summary>
    public bool Stopped { get { lock (_gate) return _stopped; } }

    private static FileStream OpenForAppending(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_stopped || _disposed) return;
            try
            {
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _stopped = true;
                DebugLog.TellConsole($"Whirlwind: the log file '{_path}' cannot be written ({e.Message}); logging to it has stopped.");
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // Closing flushes what a failed write left in the buffer, which fails the same way; nothing is left to save.
            try { _writer.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        }
    }
}
