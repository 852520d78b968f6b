using Whirlwind.Testing;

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
        ScratchSettingsFolder.Use(folder, () =>
        {
            if (preset is null) return;
            foreach (var (key, value) in preset) StoredSettings.SetInt(key, value);
        });
        Analytics.Sink = new JsonLinesAnalyticsSink(Path.Combine(folder, "analytics.jsonl"));
    }

    public void Dispose() => ScratchSettingsFolder.Delete(Root);
}
