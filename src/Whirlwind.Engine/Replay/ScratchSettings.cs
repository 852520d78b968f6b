namespace Whirlwind.Engine;

/// <summary>
/// Points the stored settings at a temporary folder holding a copy of some recorded settings, so a replay reads what
/// its game read and what it writes never reaches the player's own settings; disposing goes back to the folder before.
/// </summary>
public sealed class ScratchSettings : IDisposable
{
    private readonly string _previous;
    private bool _disposed;

    /// <summary>Switches the stored settings to a fresh folder holding exactly <paramref name="settings"/>.</summary>
    public ScratchSettings(IReadOnlyDictionary<string, int> settings)
    {
        _previous = StoredSettings.Folder;
        Folder = Path.Combine(Path.GetTempPath(), "whirlwind-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        StoredSettings.UseFolder(Folder);
        foreach (var (key, value) in settings) StoredSettings.SetInt(key, value);
        StoredSettings.Save();
    }

    /// <summary>The temporary folder.</summary>
    public string Folder { get; }

    /// <summary>Back to the player's settings; the temporary folder is removed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StoredSettings.UseFolder(_previous);
        try { Directory.Delete(Folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"Replay: could not remove the scratch settings folder {Folder}: {e.Message}");
        }
    }
}
