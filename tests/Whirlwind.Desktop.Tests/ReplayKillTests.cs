/*
 * Kills a game while it is recording and lets a second, headless process verify the file it left.
 * The first process names that file in a printed line, so the line must be read before the kill.
 */
using System.Diagnostics;

namespace Whirlwind.Desktop.Tests;

/// <summary>A game in the window that is killed outright keeps its replay: the file verifies up to where the game stopped.</summary>
[Collection(DisplayCollection.Name)]
public class ReplayKillTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly DisplayFixture _display;

    public ReplayKillTests(DisplayFixture display) => _display = display;

    [SkippableFact]
    public void The_replay_of_a_killed_game_verifies_up_to_where_it_was_killed()
    {
        var display = _display.Need();
        using var app = new DesktopProcess(display, "--size", "1280x720");
        var recording = app.WaitForLine(l => l.StartsWith("Recording this game into ", StringComparison.Ordinal), Patience, "the recording to begin");
        // The printed line ends in a full stop that isn't part of the path.
        var path = recording["Recording this game into ".Length..].TrimEnd('.');
        app.WaitForLine(l => l.StartsWith("First frame drawn", StringComparison.Ordinal), Patience, "the first frame");
        Thread.Sleep(3000);
        using (var process = Process.GetProcessById(app.Id)) process.Kill();   // no closing of anything: what a crash or a kill -9 leaves
        // The copy may only be made once the process is gone and can write no more.
        app.WaitForExit(Patience);
        var copy = Path.Combine(Path.GetTempPath(), "ww-killed-" + Guid.NewGuid().ToString("N") + ".wwreplay");
        File.Copy(path, copy);
        try
        {
            using var verify = new DesktopProcess(null, "--replay", copy, "--headless", "--verify");
            int code = verify.WaitForExit(Patience);
            var output = string.Join('\n', verify.Lines.Concat(verify.Errors));
            Assert.True(code == 0, output);
            Assert.Contains("world hashes match", output);
            // Code 0 is also what a complete replay gives; this line shows that the file was
            // recognised as ending early.
            Assert.Contains("the game was cut short", output);
        }
        finally
        {
            File.Delete(copy);
        }
    }
}
