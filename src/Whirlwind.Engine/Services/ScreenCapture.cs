namespace Whirlwind.Engine;

/// <summary>Screenshot requests: the game asks, the window host writes the PNG after the frame is drawn.</summary>
public static class ScreenCapture
{
    private static readonly List<string> Requests = new();

    /// <summary>Asks for a screenshot of this frame saved under <paramref name="fileName"/> (a bare file name; the host picks the folder).</summary>
    public static void CaptureScreenshot(string fileName)
    {
        var name = Path.GetFileName(fileName);
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"Screenshot name '{fileName}' has no file name.", nameof(fileName));
        lock (Requests) Requests.Add(name);
    }

    /// <summary>Moves the pending requests into <paramref name="into"/>; hosts call this once per drawn frame.</summary>
    public static void TakeRequests(List<string> into)
    {
        lock (Requests)
        {
            into.AddRange(Requests);
            Requests.Clear();
        }
    }
}
