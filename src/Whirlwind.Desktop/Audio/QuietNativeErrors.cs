using System.Runtime.InteropServices;

namespace Whirlwind.Desktop.Audio;

/// <summary>
/// Points the process's standard error at /dev/null for a moment, so that a native library's chatter (the sound
/// layer's dozens of lines about a missing device) stays out of the terminal. Does nothing off Linux or on failure.
/// </summary>
internal readonly struct QuietNativeErrors : IDisposable
{
    private const int StandardError = 2;
    private readonly int _saved;
    private readonly bool _active;

    private QuietNativeErrors(int saved)
    {
        _saved = saved;
        _active = saved >= 0;
    }

    /// <summary>Silences standard error until the result is disposed.</summary>
    public static QuietNativeErrors Begin()
    {
        if (!OperatingSystem.IsLinux()) return new QuietNativeErrors(-1);
        try
        {
            int saved = dup(StandardError);
            if (saved < 0) return new QuietNativeErrors(-1);
            int devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (devNull < 0 || dup2(devNull, StandardError) < 0)
            {
                if (devNull >= 0) close(devNull);
                close(saved);
                return new QuietNativeErrors(-1);
            }
            close(devNull);
            return new QuietNativeErrors(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietNativeErrors(-1);
        }
    }

    /// <summary>Gives standard error back.</summary>
    public void Dispose()
    {
        if (!_active) return;
        dup2(_saved, StandardError);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);
}
