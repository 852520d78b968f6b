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

    /// <summary>The full file path of a checked content path below <paramref name="root"/>; null if it would still fall outside.</summary>
    public static string? Resolve(string root, string path)
    {
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, FileOf(path)));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    private static string Escape(string s)
    {
        var chars = new System.Text.StringBuilder(s.Length);
        foreach (var ch in s) chars.Append(char.IsControl(ch) ? $"\\u{(int)ch:x4}" : ch.ToString());
        return chars.ToString();
    }
}
