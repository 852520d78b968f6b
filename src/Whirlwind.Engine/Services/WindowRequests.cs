namespace Whirlwind.Engine;

/// <summary>The game's wishes for its window: the game asks, the window host takes the newest wish once per frame and applies it.</summary>
public static class WindowRequests
{
    private static readonly object Gate = new();
    private static WindowSettings? _pending;

    /// <summary>Asks the host to apply <paramref name="settings"/>; a later request replaces one not yet taken.</summary>
    public static void Request(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (Gate) _pending = settings;
    }

    /// <summary>The newest request not yet taken, or null; hosts call this once per frame.</summary>
    public static WindowSettings? Take()
    {
        lock (Gate)
        {
            var s = _pending;
            _pending = null;
            return s;
        }
    }
}
