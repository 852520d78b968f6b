namespace Whirlwind.Engine;

/// <summary>
/// Content paths: forward-slash names below the content root, without ".json". Any path that could leave the
/// root (absolute, "..", ".", empty segments, backslashes, drive letters) is refused as written, whatever it would name.
/// </summary>
internal static class ContentPath
{
    /// <summary>Why <paramref name="path"/> is not a usable content path, or null when it is.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "empty asset path";
        if (path[0] == '/' || path.Contains('\\') || path.Contains(':') || Path.IsPathRooted(path))
            return $"asset path \"{path}\" leaves the content folder";
        foreach (var ch in path)
            if (char.IsControl(ch)) return $"asset path \"{Escape(path)}\" contains a control character";
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..")
                return $"asset path \"{path}\" leaves the content folder";
        return null;
    }

    /// <summary>The file name of a content path, relative to the root, as messages show it.</summary>
    public static string FileOf(string path) => path + ".json";

    /// <summary>
    /// The full file path of a checked content path below <paramref name="root"/>; null if it would still fall outside,
    /// also when a symbolic link on the way leads out of the content folder.
    /// </summary>
    public static string? Resolve(string root, string path)
    {
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, FileOf(path)));
        if (!IsBelow(full, fullRoot)) return null;
        // Links inside the folder may point anywhere inside it; what counts is where the file really is.
        var realRoot = RealPath(fullRoot);
        var realFile = RealPath(full);
        if (realRoot is null || realFile is null || !IsBelow(realFile, realRoot)) return null;
        return full;
    }

    private static bool IsBelow(string full, string fullRoot)
    {
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }

    // The path with every symbolic link along it followed (parts that do not exist are kept as written);
    // null when links nest too deeply to follow (a loop).
    private static string? RealPath(string fullPath, int depth = 0)
    {
        const int MaxLinks = 40;
        if (depth > MaxLinks) return null;
        var current = Path.GetPathRoot(fullPath) ?? string.Empty;
        foreach (var segment in fullPath[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, segment);
            string? target;
            try { target = (Directory.Exists(next) ? new DirectoryInfo(next) : (FileSystemInfo)new FileInfo(next)).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (target is not null)
            {
                var resolved = RealPath(Path.GetFullPath(target, current), depth + 1);
                if (resolved is null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }

    private static string Escape(string s)
    {
        var chars = new System.Text.StringBuilder(s.Length);
        foreach (var ch in s) chars.Append(char.IsControl(ch) ? FormattableString.Invariant($"\\u{(int)ch:x4}") : ch.ToString());
        return chars.ToString();
    }
}
