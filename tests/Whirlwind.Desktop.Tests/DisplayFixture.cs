using System.Diagnostics;

namespace Whirlwind.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY if it answers, otherwise a private Xvfb started here (and stopped
/// on dispose). Where none can be had the tests skip, saying why, unless the environment demands a display (CI), where
/// they fail instead, so CI can never pass by skipping.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private Process? _xvfb;

    public DisplayFixture()
    {
        Required = Environment.GetEnvironmentVariable("CI") == "true" || Environment.GetEnvironmentVariable("WHIRLWIND_REQUIRE_DISPLAY") == "1";
        if (Tool.Find("xdotool") is null)
        {
            Unavailable = "xdotool is not installed (apt-get install xdotool)";
            return;
        }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing) && Answers(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = Tool.Find("Xvfb");
        if (xvfb is null)
        {
            Unavailable = "no display is set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        Display = StartXvfb(xvfb, out var error);
        if (Display is null) Unavailable = error;
    }

    /// <summary>The display to use, or null.</summary>
    public string? Display { get; }

    /// <summary>Why no display could be had.</summary>
    public string? Unavailable { get; }

    /// <summary>True when a missing display must fail the tests.</summary>
    public bool Required { get; }

    /// <summary>Skips (or, where a display is required, fails) a test that needs the display.</summary>
    public string Need()
    {
        if (Display is not null) return Display;
        if (Required) Assert.Fail($"The window tests need a display here, but {Unavailable}.");
        Skip.If(true, $"No display for the window tests: {Unavailable}.");
        return "";
    }

    private static bool Answers(string display)
    {
        var r = Tool.Run("xdotool", new[] { "getdisplaygeometry" }, display, TimeSpan.FromSeconds(5));
        return r.ExitCode == 0;
    }

    private string? StartXvfb(string path, out string error)
    {
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(path)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") && Answers($":{n}"))
                {
                    _xvfb = p;
                    error = "";
                    return $":{n}";
                }
                Thread.Sleep(50);
            }
            Stop(p);
        }
        error = "Xvfb could not be started on any display from :90 to :189";
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    // A terminated Xvfb removes its lock file and socket; a killed one leaves them behind.
    private static void Stop(Process p)
    {
        const int SigTerm = 15;
        try
        {
            if (!p.HasExited)
            {
                kill(p.Id, SigTerm);
                if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(5000); }
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb is not null) Stop(_xvfb);
        _xvfb = null;
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
