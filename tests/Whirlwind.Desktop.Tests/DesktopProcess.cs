/*
 * Starts Whirlwind.dll under the dotnet host in a fresh temporary folder and lets a test follow it
 * through its output. The constructor launches the child and begins reading both streams; their
 * handlers fill two lists from background threads, and the test's thread reads copies taken under
 * the same locks. Disposing ends the child if it still runs and tries to delete the folder, so a
 * test must look at saved files before that.
 */
using System.Diagnostics;

namespace Whirlwind.Desktop.Tests;

/// <summary>The built desktop executable, run as a child process with its own data and pictures folders; its output is collected line by line.</summary>
internal sealed class DesktopProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();

    public DesktopProcess(string? display, params string[] args)
    {
        Folder = Path.Combine(Path.GetTempPath(), "whirlwind-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var dll = Path.Combine(AppContext.BaseDirectory, "Whirlwind.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null display becomes an empty DISPLAY, so the child does not inherit the test run's
        // own.
        psi.Environment["DISPLAY"] = display ?? "";
        psi.Environment["WHIRLWIND_DATA_DIR"] = Path.Combine(Folder, "data");
        psi.Environment["WHIRLWIND_PICTURES_DIR"] = Path.Combine(Folder, "pictures");
        _process = Process.Start(psi)!;
        // Null data marks the end of the stream and is not a line.
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The folder holding this run's data and pictures.</summary>
    public string Folder { get; }

    public string PicturesFolder => Path.Combine(Folder, "pictures");

    public int Id => _process.Id;

    /// <summary>
    /// A copy, so a caller can loop over it while the handler goes on adding.
    /// </summary>
    public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }

    public string[] Errors { get { lock (_errors) return _errors.ToArray(); } }

    /// <summary>The first output line matching <paramref name="match"/>, waiting up to <paramref name="timeout"/>.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout, string what)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            // Each poll scans from the first line, so output printed before the call counts, and
            // repeating a wait returns the same line again.
            foreach (var l in Lines) if (match(l)) return l;
            if (_process.HasExited)
            {
                // The exit can be seen before the last lines arrive; the wait without a timeout
                // also drains both streams, so the final scan misses nothing.
                _process.WaitForExit();
                foreach (var l in Lines) if (match(l)) return l;
                break;
            }
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"Waited {timeout.TotalSeconds} s for {what}. Output:\n{string.Join('\n', Lines)}\nErrors:\n{string.Join('\n', Errors)}");
    }

    /// <summary>Waits for the process to end; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds))
            throw new Xunit.Sdk.XunitException($"The desktop process did not end within {timeout.TotalSeconds} s.");
        // The timed wait does not cover redirected output; this one does, leaving Lines and Errors
        // complete.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        // A folder that cannot be deleted is left behind without failing the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
