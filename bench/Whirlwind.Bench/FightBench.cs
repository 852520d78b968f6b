using System.Globalization;

namespace Whirlwind.Bench;

/// <summary>
/// The fight that matters: the real game scene with 20 bots and 500 items (kept at 500) on a generated stage, for 60
/// simulated seconds after a warm-up, each frame timed whole with the shooting in it. Runs the same seeded fight several
/// times, prints each run and says whether they all played the same game (their position hashes agree).
/// </summary>
public static class FightBench
{
    public static int Run(string[] args)
    {
        var options = new BenchArgs("fight", args, "--bots", "--items", "--seconds", "--runs", "--seed", "--still", "--top-up");
        int bots = options.Int("--bots", 20, 1);
        int items = options.Int("--items", 500, 0);
        double seconds = options.Number("--seconds", 60, 1);
        int runs = options.Int("--runs", 3, 1);
        int seed = options.Int("--seed", 1);
        // --still 1: the same stage measured on the start screen, before anybody moves.
        bool still = options.Int("--still", 0, 0) != 0;
        // --top-up 0: caught bots and items are not replaced, so only the game itself makes and drops objects.
        bool topUp = options.Int("--top-up", 1, 0) != 0;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fight: {bots} bots, {items} items kept, {seconds} s measured after a warm-up, frame {GameRun.Frame * 1000:F0} ms, seed {seed}, {runs} runs"));
        // A short fight first, not counted: the runtime compiles the hot code to its final form before the measured runs.
        FightRun.Play(bots, items, 10, seed + 1);
        FightReport.Header();
        var hashes = new HashSet<ulong>();
        var figures = new List<FightFigures>();
        for (int r = 0; r < runs; r++)
        {
            var f = FightRun.Play(bots, items, seconds, seed, still, topUp);
            figures.Add(f);
            hashes.Add(f.Hash);
            FightReport.Row(f);
            FightReport.Shares(f);
            FightReport.Worst(f);
        }
        foreach (var f in figures) FightReport.KeyValues(still ? "still" : "fight", f);
        Console.WriteLine(hashes.Count == 1 ? "seeded runs repeat: every run played the same game" : $"seeded runs DIFFER: {hashes.Count} different games from one seed");
        return hashes.Count == 1 ? 0 : 1;
    }
}
