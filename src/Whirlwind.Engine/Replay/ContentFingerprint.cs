namespace Whirlwind.Engine;

/// <summary>
/// A hash of the content a game was played with (every JSON file under the content folder, by path and bytes): a replay
/// of other content plays differently from its first tick, so it is refused up front instead.
/// </summary>
public static class ContentFingerprint
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>The fingerprint of the content under <paramref name="root"/> (by default <see cref="Content.Root"/>).</summary>
    public static ulong Of(string? root = null)
    {
        root = Path.GetFullPath(root ?? Content.Root);
        if (!Directory.Exists(root)) return FnvOffset;
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories);
        var relative = new string[files.Length];
        for (int i = 0; i < files.Length; i++) relative[i] = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
        Array.Sort(relative, StringComparer.Ordinal);
        ulong h = FnvOffset;
        foreach (var path in relative)
        {
            foreach (var c in path) h = (h ^ c) * FnvPrime;
            h = (h ^ 0xFF) * FnvPrime;
            // Line endings as a checkout gives them: the same content on another platform has the same fingerprint.
            foreach (var b in File.ReadAllBytes(Path.Combine(root, path))) if (b != '\r') h = (h ^ b) * FnvPrime;
        }
        return h;
    }
}
