namespace Whirlwind.Engine;

/// <summary>Keeps a log folder from growing forever: only the newest few log files stay.</summary>
public static class LogFolderPruner
{
    /// <summary>How many log files a folder keeps.</summary>
    public const int DefaultKeep = 10;

    /// <summary>
    /// Deletes all but the newest <paramref name="keep"/> files matching <paramref name="pattern"/> in <paramref name="folder"/>
    /// (newest by last write, then by name); returns how many were deleted. Other files are left alone; a file that cannot
    /// be deleted is logged as a warning and skipped.
    /// </summary>
    public static int Prune(string folder, string pattern = "whirlwind-*.log", int keep = DefaultKeep)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        FileInfo[] files;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            files = new DirectoryInfo(folder).GetFiles(pattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"Old logs in {folder} were not pruned: {e.Message}");
            return 0;
        }
        // Log names carry the run's start time, so the name breaks ties between files written in the same instant.
        Array.Sort(files, (a, b) =>
        {
            int byTime = b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc);
            return byTime != 0 ? byTime : string.CompareOrdinal(b.Name, a.Name);
        });
        int deleted = 0;
        for (int i = keep; i < files.Length; i++)
        {
            try
            {
                files[i].Delete();
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Warning($"Old log {files[i].FullName} could not be deleted: {e.Message}");
            }
        }
        return deleted;
    }
}
