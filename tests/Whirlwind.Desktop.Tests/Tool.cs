/*
 * Finds and runs external programs for the tests. Run does the work: it starts the process,
 * gathers both output streams as they arrive and enforces the time limit. XDoTool builds on it
 * with a limit of 15 seconds and turns a non-zero exit code into an exception. Find is a separate
 * lookup that Run does not call.
 */
using System.Diagnostics;
using System.Text;

namespace Whirlwind.Desktop.Tests;

/// <summary>Runs command-line tools for the window tests.</summary>
internal static class Tool
{
    /// <summary>
    /// ExitCode is -1 when Run killed the program at its time limit.
    /// </summary>
    public readonly record struct Result(int ExitCode, string Output, string Error);

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            // An empty entry would combine to the bare name and so match a file in the working
            // directory.
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Runs a program to its end (killing it after <paramref name="timeout"/>).</summary>
    public static Result Run(string program, IEnumerable<string> args, string? display, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With null the child inherits this process's own DISPLAY.
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        // Output events arrive on other threads, hence the lock, and null marks the end of the
        // stream. Draining both streams while waiting keeps the child from blocking on a full
        // pipe.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, output.ToString(), error + $"\n(killed after {timeout.TotalSeconds} s)");
        }
        // The timed wait can return before the last output events are handled; this one also waits
        // for both streams to end.
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>Runs xdotool on <paramref name="display"/> and fails the test if it fails.</summary>
    public static string XDoTool(string display, params string[] args)
    {
        var r = Run("xdotool", args, display, TimeSpan.FromSeconds(15));
        if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({r.ExitCode}): {r.Error}");
        return r.Output.Trim();
    }
}
