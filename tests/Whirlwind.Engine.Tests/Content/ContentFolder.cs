namespace Whirlwind.Engine.Tests.ContentLoading; // not ".Content": that would hide the engine's Content class

/// <summary>A throw-away content root for one test; the previous root comes back on dispose.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly string _previousRoot;
    private readonly string _top;

    public ContentFolder()
    {
        _top = Path.Combine(Path.GetTempPath(), "ww-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_top, "Content");
        Directory.CreateDirectory(Root);
        _previousRoot = Content.Root;
        Content.Root = Root;
    }

    /// <summary>The content root (a "Content" folder inside a temporary folder, so files can be put beside it).</summary>
    public string Root { get; }

    /// <summary>The folder that holds <see cref="Root"/>.</summary>
    public string Outside => _top;

    /// <summary>Writes the file for a content path (without ".json").</summary>
    public ContentFolder Write(string path, string json)
    {
        var full = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public void Dispose()
    {
        Content.Root = _previousRoot;
        try { Directory.Delete(_top, recursive: true); } catch (IOException) { }
    }
}
