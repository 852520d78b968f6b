using System.Globalization;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Whirlwind.Desktop;

/// <summary>
/// Writes the screenshots requested during a frame, right after it is shown, as PNG files in this run's own folder under the
/// game's pictures folder, so a new run never overwrites the pictures of an earlier one.
/// </summary>
internal sealed class ScreenshotWriter
{
    private readonly List<string> _requests = new();
    private readonly DateTime _runStarted;
    private string? _folder;

    public ScreenshotWriter(DateTime runStarted) => _runStarted = runStarted;

    /// <summary>This run's folder (made on the first screenshot).</summary>
    public string Folder => _folder ??= MakeRunFolder(UserFolders.Pictures, _runStarted);

    /// <summary>Writes every pending request; returns how many were written.</summary>
    public int WritePending()
    {
        ScreenCapture.TakeRequests(_requests);
        if (_requests.Count == 0) return 0;
        int written = 0;
        foreach (var request in _requests)
        {
            var name = Path.GetFileName(request);
            if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name += ".png";
            try
            {
                var path = Path.Combine(Folder, name);
                var image = Raylib.LoadImageFromScreen();
                bool ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                if (ok)
                {
                    DebugLog.Info($"Screenshot saved to {path}");
                    written++;
                }
                else DebugLog.Error($"Screenshot {name} could not be written to {Folder}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Error($"Screenshot {name} could not be saved: {e.Message}");
            }
        }
        _requests.Clear();
        return written;
    }

    /// <summary>A new folder named after the run's start time (with a suffix if that name is taken).</summary>
    internal static string MakeRunFolder(string pictures, DateTime started)
    {
        var stamp = started.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(pictures, stamp);
        for (int i = 2; Directory.Exists(path); i++) path = Path.Combine(pictures, $"{stamp}_{i}");
        Directory.CreateDirectory(path);
        return path;
    }
}
