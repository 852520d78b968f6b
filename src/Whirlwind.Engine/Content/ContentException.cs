namespace Whirlwind.Engine;

/// <summary>A content fault found at load: the message names the file, the JSON path and what is wrong.</summary>
public sealed class ContentException : Exception
{
    /// <summary>Describes a fault in <paramref name="file"/> at <paramref name="jsonPath"/>.</summary>
    public ContentException(string file, string jsonPath, string fault, Exception? inner = null)
        : base($"{file} at {jsonPath}: {fault}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Fault = fault;
    }

    /// <summary>The content file, relative to the content root (for example "Templates/Crate.json").</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path (for example "$.components[1].mass").</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong.</summary>
    public string Fault { get; }
}
