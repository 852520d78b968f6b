using System.Globalization;

namespace Whirlwind.Engine;

/// <summary>The folder of recorded games: one file per game, named by its start time, the newest <see cref="Kept"/> kept.</summary>
public static class ReplayFolder
{
    /// <summary>How many replays are kept.</summary>
    public const int Kept = 20;

    /// <summary>The extension of replay files.</summary>
    public const string Extension = ".wwreplay";

    /// <summary>The folder below the user's data folder.</summary>
    public static string Default => Path.Combine(UserFolders.Data, "replays");

    /// <summary>A path in <paramref name="folder"/> for a game started at <paramref name="startedLocal"/> that no file has yet.</summary>
    public static string NewFilePath(string folder, DateTime startedLocal)
    {
        var stem = "replay-" + startedLocal.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{Extension}");
        return path;
    }

    /// <summary>Deletes all but the newest <paramref name="keep"/> replays in <paramref name="folder"/> (newest by start time in the name, then by write time).</summary>
    public static void Prune(string folder, int keep = Kept)
    {
        if (!Directory.Exists(folder)) return;
        var files = new List<FileInfo>(new DirectoryInfo(folder).GetFiles("*" + Extension));
        files.Sort((a, b) =>
        {
            int byTime = b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc);
            return byTime != 0 ? byTime : string.CompareOrdinal(b.Name, a.Name);
        });
        for (int i = keep; i < files.Count; i++)
        {
            try { files[i].Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Warning($"Replays: could not remove the old replay {files[i].FullName}: {e.Message}");
            }
        }
    }
}
