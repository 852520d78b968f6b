/*
 * Plays a seeded game twice in the test process and once in a child process, and demands the same
 * list of world hashes each time. The child is this very test assembly, started with dotnet exec;
 * it takes the game's arguments from an environment variable and hands its hashes back as lines of
 * a temporary file. A second test changes nothing but the seed and expects a different list, so a
 * hash blind to the seed would fail.
 */
using System.Diagnostics;
using System.Globalization;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>A seeded game with the same scripted input plays the same, in this process and in a fresh one.</summary>
public class SeededGameRepeatTests
{
    private const int Seed = 1234;
    private const double Seconds = 30;

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(4, 50, 2000)] // a crowded fight: dozens of tornados, captures and tumbling crates
    public void The_same_seed_and_input_give_the_same_positions_every_second(int stage, int extraBots, int extraItems)
    {
        var first = SeededGame.Play(Seed, stage, Seconds, extraBots, extraItems);
        var second = SeededGame.Play(Seed, stage, Seconds, extraBots, extraItems);
        var fresh = PlayInFreshProcess(Seed, stage, Seconds, extraBots, extraItems);

        // Two empty or frozen games would also be equal, so these two checks come first: with 30
        // samples, at least 16 must differ.
        Assert.True(first.Count >= Seconds, $"a sample every second ({first.Count} taken)");
        Assert.True(first.Distinct().Count() > first.Count / 2, "the world moves between samples");
        Assert.Equal(first, second);
        Assert.Equal(first, fresh);
    }

    [Fact]
    public void Another_seed_gives_another_game()
    {
        Assert.NotEqual(SeededGame.Play(Seed, 1, 10), SeededGame.Play(Seed + 1, 1, 10));
    }

    private static IReadOnlyList<ulong> PlayInFreshProcess(int seed, int stage, double seconds, int bots, int items)
    {
        var assembly = typeof(SeededGameRepeatTests).Assembly.Location;
        var output = Path.Combine(Path.GetTempPath(), "ww-seeded-game-" + Guid.NewGuid().ToString("N") + ".txt");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        // The .NET runtime runs the startup hook of the assembly named here before the program's
        // own entry point.
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        // Invariant formatting keeps the numbers readable under any system culture, for example
        // "1234 4 30 50 2000" and then the path.
        start.Environment[StartupHook.Variable] = string.Create(CultureInfo.InvariantCulture, $"{seed} {stage} {seconds} {bots} {items} {output}");
        using var child = Process.Start(start)!;
        // Both pipes are drained while the child runs; a full pipe would block it, and WaitForExit
        // would never return.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        child.WaitForExit();
        try
        {
            Assert.True(child.ExitCode == 0, $"the child game exited with {child.ExitCode}: {stderr.Result}{stdout.Result}");
            return File.ReadAllLines(output).Select(l => ulong.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        }
        finally
        {
            // File.Delete accepts a missing file, so a child that failed before writing still
            // reports its own error.
            File.Delete(output);
        }
    }
}
