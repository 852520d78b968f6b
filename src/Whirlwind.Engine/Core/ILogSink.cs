namespace Whirlwind.Engine;

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    /// <summary>Receives one line.</summary>
    void Write(LogLevel level, string message);
}
