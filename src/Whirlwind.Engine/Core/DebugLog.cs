namespace Whirlwind.Engine;

/// <summary>
/// The debug log: information, warning and error lines to pluggable sinks. A sink that throws never takes the caller
/// down: it is dropped, once, with a line on the console, and the other sinks go on receiving lines.
/// </summary>
public static class DebugLog
{
    private static readonly object Gate = new();
    // Copied on change, read without a lock: writing a line allocates nothing.
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    /// <summary>Adds a sink; returns it for later removal.</summary>
    public static T AddSink<T>(T sink) where T : ILogSink
    {
        lock (Gate)
        {
            var grown = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(grown, 0);
            grown[^1] = sink;
            Volatile.Write(ref _sinks, grown);
        }
        return sink;
    }

    /// <summary>Removes a sink; returns false when it was not there.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            int at = Array.IndexOf(_sinks, sink);
            if (at < 0) return false;
            var shrunk = new ILogSink[_sinks.Length - 1];
            Array.Copy(_sinks, 0, shrunk, 0, at);
            Array.Copy(_sinks, at + 1, shrunk, at, _sinks.Length - at - 1);
            Volatile.Write(ref _sinks, shrunk);
            return true;
        }
    }

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at <paramref name="level"/> to every sink.</summary>
    public static void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref _sinks);
        for (int i = 0; i < sinks.Length; i++)
        {
            try { sinks[i].Write(level, message); }
            catch (Exception e) { Drop(sinks[i], e); }
        }
    }

    private static void Drop(ILogSink sink, Exception e)
    {
        // Only the first failure of a sink is told; another thread may have dropped it meanwhile.
        if (!RemoveSink(sink)) return;
        TellConsole($"Whirlwind: log sink {sink.GetType().Name} failed ({e.GetType().Name}: {e.Message}) and gets no more lines.");
    }

    /// <summary>Writes a notice about the log itself straight to standard error, never through the sinks.</summary>
    internal static void TellConsole(string notice)
    {
        try { Console.Error.WriteLine(notice); }
        catch (IOException) { } // with no console left there is nobody to tell
    }
}
