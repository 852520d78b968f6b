namespace Whirlwind.Game.Tests.Support;

/// <summary>Captures the debug log for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public MemoryLogSink Sink { get; } = DebugLog.AddSink(new MemoryLogSink());

    public List<string> Infos => Sink.At(LogLevel.Info);
    public List<string> Warnings => Sink.At(LogLevel.Warning);
    public List<string> Errors => Sink.At(LogLevel.Error);

    public void Dispose() => DebugLog.RemoveSink(Sink);
}
