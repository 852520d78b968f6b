using Whirlwind.Engine;

namespace Whirlwind.Bench;

/// <summary>A temporary folder for stored settings and analytics, so a bench run never touches the user's saves.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string purpose)
    {
        Root = Path.Combine(Path.GetTempPath(), $"ww-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Points stored settings and analytics at a fresh sub-folder, with <paramref name="preset"/> values stored first.</summary>
    public void UseFresh(string name, IReadOnlyDictionary<string, int>? preset = null)
    {
        var folder = Path.Combine(Root, name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        StoredSettings.UseFolder(folder);
        if (preset is not null)
            foreach (var (key, value) in preset) StoredSettings.SetInt(key, value);
        StoredSettings.Save();
        Analytics.Sink = new JsonLinesAnalyticsSink(Path.Combine(folder, "analytics.jsonl"));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
