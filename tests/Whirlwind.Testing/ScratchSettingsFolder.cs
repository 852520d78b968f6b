using Whirlwind.Engine;

namespace Whirlwind.Testing;

/// <summary>Stored settings in a throw-away folder, so a test or bench run never touches a player's saves.</summary>
public static class ScratchSettingsFolder
{
    /// <summary>A fresh folder path below the temporary folder, named for <paramref name="purpose"/>; not created yet.</summary>
    public static string NewFolder(string purpose) => Path.Combine(Path.GetTempPath(), "ww-" + purpose, Guid.NewGuid().ToString("N"));

    /// <summary>Points stored settings at <paramref name="folder"/> (created if missing), runs <paramref name="preset"/>, and saves.</summary>
    public static void Use(string folder, Action? preset = null)
    {
        Directory.CreateDirectory(folder);
        StoredSettings.UseFolder(folder);
        preset?.Invoke();
        StoredSettings.Save();
    }

    /// <summary>Deletes a scratch folder; one still held open elsewhere is left for the system to clear.</summary>
    public static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
