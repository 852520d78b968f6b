namespace Whirlwind.Engine;

/// <summary>
/// Writes a replay as the game goes: the host hands it each tick's frame time and input before the tick and the scene
/// after it (it notes the round starts the game announces through <see cref="ReplayRequests"/>). Records go to a buffer that is written out as one block about once a second of game time (and every
/// <see cref="FlushTicks"/> ticks while the game stands still), so a game that is killed keeps what it played.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Ticks at most between two writes of the buffer.</summary>
    public const int FlushTicks = 120;

    private readonly FileStream _file;
    private readonly ReplayBuffer _buffer = new();
    private readonly ReplayBuffer _block = new();
    private readonly InputFrameCodec _codec = new();
    private readonly Func<Scene, ulong> _worldHash;
    private readonly double _hashInterval;
    private readonly List<int> _roundStarts = new();
    private double _nextHash;
    private int _repeats;
    private int _ticksSinceFlush;
    private bool _closed;
    private long _wholeBlocksEnd;

    /// <summary>Creates <paramref name="path"/> and writes the header; <paramref name="worldHash"/> is taken every <paramref name="hashIntervalSeconds"/> of game time.</summary>
    public ReplayRecorder(string path, ReplayHeader header, Func<Scene, ulong> worldHash, double hashIntervalSeconds = 1.0)
    {
        ArgumentNullException.ThrowIfNull(header);
        if (!(hashIntervalSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(hashIntervalSeconds), "The hash interval must be positive.");
        FilePath = Path.GetFullPath(path);
        Header = header;
        _worldHash = worldHash;
        _hashInterval = hashIntervalSeconds;
        // A round start noted before this game began is not one of its own.
        ReplayRequests.TakeRoundStarted();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Unbuffered: blocks are gathered here and each goes to the file in one piece.
        _file = new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 1);
        Span<byte> preamble = stackalloc byte[ReplayFormat.PreambleBytes];
        ReplayFormat.Magic.CopyTo(preamble);
        preamble[4] = (byte)ReplayFormat.Version;
        preamble[5] = ReplayFormat.Version >> 8;
        _file.Write(preamble);
        WriteHeader(header);
        Flush();
    }

    /// <summary>A measured frame time rounded to the tenth of a millisecond, which a replay stores in a byte or two where a raw float takes four.</summary>
    public static float RoundFrameSeconds(float seconds) =>
        MathF.Round(Math.Clamp(seconds, 0f, 1000f) * ReplayFormat.TimeUnitsPerSecond) / ReplayFormat.TimeUnitsPerSecond;

    /// <summary>The file being written.</summary>
    public string FilePath { get; }

    /// <summary>What the replay starts from.</summary>
    public ReplayHeader Header { get; }

    /// <summary>Ticks recorded so far.</summary>
    public int Ticks { get; private set; }

    /// <summary>The ticks at which rounds began.</summary>
    public IReadOnlyList<int> RoundStarts => _roundStarts;

    /// <summary>Records the tick about to run: call it just before <c>scene.Tick(frameSeconds, input)</c>.</summary>
    public void BeforeTick(float frameSeconds, in InputFrame input)
    {
        if (_closed) return;
        _codec.Write(_buffer, frameSeconds, input, ref _repeats);
        Ticks++;
    }

    /// <summary>Call it just after the tick: takes the world hash when a sampling time has passed, and writes the buffer out now and then.</summary>
    public void AfterTick(Scene scene)
    {
        if (_closed) return;
        _ticksSinceFlush++;
        if (ReplayRequests.TakeRoundStarted()) MarkRoundStart();
        if (scene.Elapsed >= _nextHash)
        {
            InputFrameCodec.WriteRepeats(_buffer, ref _repeats);
            _buffer.Byte(ReplayFormat.HashTag);
            _buffer.UInt64(_worldHash(scene));
            while (scene.Elapsed >= _nextHash) _nextHash += _hashInterval;
            Flush();
        }
        else if (_ticksSinceFlush >= FlushTicks) Flush();
    }

    // Writes a hash taken elsewhere after the last tick: a replay written anew from one read.
    internal void AppendHash(ulong hash)
    {
        InputFrameCodec.WriteRepeats(_buffer, ref _repeats);
        _buffer.Byte(ReplayFormat.HashTag);
        _buffer.UInt64(hash);
    }

    /// <summary>Notes that a round began at the last tick recorded.</summary>
    public void MarkRoundStart()
    {
        if (_closed || Ticks == 0) return;
        InputFrameCodec.WriteRepeats(_buffer, ref _repeats);
        _buffer.Byte(ReplayFormat.RoundTag);
        _roundStarts.Add(Ticks - 1);
    }

    /// <summary>Writes what is buffered to the file, so another reader (or a kill) sees every tick so far.</summary>
    public void Flush()
    {
        if (_closed) return;
        InputFrameCodec.WriteRepeats(_buffer, ref _repeats);
        _ticksSinceFlush = 0;
        if (_buffer.Length == 0) return;
        _block.Clear();
        var records = _buffer.Written;
        _block.UInt32((uint)records.Length);
        _block.UInt32(Crc32.Of(records));
        try
        {
            _file.Write(_block.Written);
            _file.Write(records);
            _wholeBlocksEnd = _file.Position;
        }
        catch (IOException e) { Stop(e); }
        _buffer.Clear();
    }

    // A full disk costs the rest of the replay, never the game: the file is cut back to its last whole block, which plays.
    private void Stop(IOException e)
    {
        _closed = true;
        DebugLog.Warning($"Replay {FilePath}: recording stopped ({e.Message}); the file keeps the game up to here.");
        try
        {
            _file.SetLength(_wholeBlocksEnd);
            _file.Dispose();
        }
        catch (IOException) { }
    }

    /// <summary>Ends the replay: the closing record, then everything on disk.</summary>
    public void Dispose()
    {
        if (_closed) return;
        InputFrameCodec.WriteRepeats(_buffer, ref _repeats);
        _buffer.Byte(ReplayFormat.EndTag);
        Flush();
        if (_closed) return;
        _closed = true;
        try
        {
            _file.Flush(flushToDisk: true);
            _file.Dispose();
        }
        catch (IOException e) { DebugLog.Warning($"Replay {FilePath}: could not be closed ({e.Message})."); }
    }

    private void WriteHeader(ReplayHeader header)
    {
        _buffer.Text(header.GameVersion);
        _buffer.UInt64(header.ContentHash);
        _buffer.Text(header.ScenePath);
        _buffer.VarInt(header.Stage);
        _buffer.VarInt(header.Seed);
        _buffer.Byte(header.DeveloperMode ? (byte)1 : (byte)0);
        _buffer.VarInt(header.StartedUtc.Ticks);
        var keys = new List<string>(header.StartSettings.Keys);
        keys.Sort(StringComparer.Ordinal);
        _buffer.VarUInt((ulong)keys.Count);
        foreach (var key in keys)
        {
            _buffer.Text(key);
            _buffer.VarInt(header.StartSettings[key]);
        }
    }
}
