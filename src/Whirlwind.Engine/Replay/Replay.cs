namespace Whirlwind.Engine;

/// <summary>A replay read from its file: the header, the input and frame time of every tick, the hashes and the round starts.</summary>
public sealed class Replay
{
    internal Replay(string path, ReplayHeader header, InputFrame[] frames, float[] frameSeconds, ReplayHash[] hashes, int[] roundStarts, bool closed)
    {
        FilePath = path;
        Header = header;
        Frames = frames;
        FrameSeconds = frameSeconds;
        Hashes = hashes;
        RoundStarts = roundStarts;
        Closed = closed;
    }

    /// <summary>The file it was read from.</summary>
    public string FilePath { get; }

    /// <summary>Version, scene, seed and start settings.</summary>
    public ReplayHeader Header { get; }

    /// <summary>The input of each tick, in order.</summary>
    public InputFrame[] Frames { get; }

    /// <summary>The frame time of each tick, in seconds.</summary>
    public float[] FrameSeconds { get; }

    /// <summary>The world hashes, each taken after its tick, in order.</summary>
    public ReplayHash[] Hashes { get; }

    /// <summary>The ticks at which rounds began, in order.</summary>
    public int[] RoundStarts { get; }

    /// <summary>The game closed its replay; false when it was cut short (killed), and the file ends where it stopped.</summary>
    public bool Closed { get; }

    /// <summary>Number of ticks.</summary>
    public int TickCount => Frames.Length;

    /// <summary>Game seconds the ticks add up to.</summary>
    public double Seconds
    {
        get
        {
            double sum = 0;
            foreach (var s in FrameSeconds) sum += s;
            return sum;
        }
    }

    /// <summary>Refuses a replay recorded by another version of the game than <paramref name="gameVersion"/>, or with other content than <paramref name="contentHash"/>.</summary>
    public void RequireGame(string gameVersion, ulong contentHash)
    {
        if (Header.GameVersion != gameVersion)
            throw new ReplayFileException(FilePath, $"it was recorded by version {Header.GameVersion} of the game, and this is version {gameVersion}; a game plays only its own version's replays");
        if (Header.ContentHash != contentHash)
            throw new ReplayFileException(FilePath, $"it was recorded with other content (fingerprint {Header.ContentHash:X16}, this game's is {contentHash:X16}): a build of version {gameVersion} with other stages or templates, or content changed while it was played");
    }
}
