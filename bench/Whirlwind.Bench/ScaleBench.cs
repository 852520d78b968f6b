using System.Globalization;

namespace Whirlwind.Bench;

/// <summary>
/// The fight at growing sizes: (bots, items) = (5, 100), (20, 500), (50, 2000), (100, 5000), each on its own generated
/// stage with the real game scene, 60 simulated seconds each; each size is played twice with one seed to show it repeats.
/// </summary>
public static class ScaleBench
{
    private static readonly (int Bots, int Items)[] Sizes = { (5, 100), (20, 500), (50, 2000), (100, 5000) };

    public static int Run(string[] args)
    {
        var options = new BenchArgs("scale", args, "--seconds", "--runs", "--seed");
        double seconds = options.Number("--seconds", 60, 1);
        int runs = options.Int("--runs", 2, 1);
        int seed = options.Int("--seed", 1);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scale: {seconds} s measured per size after a warm-up, frame {GameRun.Frame * 1000:F0} ms, seed {seed}, {runs} runs per size"));
        // A short fight first, not counted: the runtime compiles the hot code to its final form before the measured runs.
        FightRun.Play(20, 500, 10, seed + 1);
        FightReport.Header();
        var all = new List<FightFigures>();
        bool repeat = true;
        foreach (var (bots, items) in Sizes)
        {
            ulong? first = null;
            for (int r = 0; r < runs; r++)
            {
                var f = FightRun.Play(bots, items, seconds, seed);
                all.Add(f);
                FightReport.Row(f);
                FightReport.Shares(f);
                FightReport.Worst(f);
                first ??= f.Hash;
                repeat &= first == f.Hash;
            }
        }
        // The largest stage before play starts: nothing moves, so the physics should cost little more than Jitter2's own step.
        Console.WriteLine("still stage (the start screen over the largest stage, nobody moving):");
        var stillFigures = FightRun.Play(Sizes[^1].Bots, Sizes[^1].Items, Math.Min(seconds, 20), seed, still: true);
        FightReport.Row(stillFigures);
        FightReport.Shares(stillFigures);
        foreach (var f in all) FightReport.KeyValues("scale", f);
        FightReport.KeyValues("still", stillFigures);
        Console.WriteLine(repeat ? "seeded runs repeat: each size played the same game every run" : "seeded runs DIFFER for at least one size");
        return repeat ? 0 : 1;
    }
}
