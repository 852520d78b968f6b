namespace Whirlwind.Engine;

/// <summary>A replay file that cannot be played: its message names the file and what is wrong with it.</summary>
public sealed class ReplayFileException : Exception
{
    /// <summary>Refuses <paramref name="path"/> because of <paramref name="fault"/>.</summary>
    public ReplayFileException(string path, string fault) : base($"Replay {path}: {fault}")
    {
        FilePath = path;
        Fault = fault;
    }

    /// <summary>The refused file.</summary>
    public string FilePath { get; }

    /// <summary>What is wrong with it, without the file name.</summary>
    public string Fault { get; }
}
