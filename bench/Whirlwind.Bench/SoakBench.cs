using System.Diagnostics;
using System.Globalization;
using Managers;

namespace Whirlwind.Bench;

/// <summary>
/// Plays the real game scene for a long stretch of game time with random stick input, going on through the screens'
/// own buttons, and counts the trouble: error lines, exceptions, rounds that never end, rounds that start with no living
/// player, and how the live heap moves between the first and the last simulated minute.
/// </summary>
public static class SoakBench
{
    // A player takes a moment to read a screen before pressing its button.
    private const double TapDelaySeconds = 0.5;
    // Between rounds nothing should take this long; if it does the game is stuck on a screen and is loaded afresh.
    private const double StuckSeconds = 120;
    // After a stall the bench ends the round itself; if even that does not end it, the scene is loaded afresh.
    private const double RecoverySeconds = 60;

    public static int Run(string[] args)
    {
        var options = new BenchArgs("soak", args, "--minutes", "--seed");
        double minutes = options.Number("--minutes", 120, 1.0 / 60);
        int seed = options.Int("--seed", 1);

        using var scratch = new ScratchFolder("soak");
        scratch.UseFresh("player");
        var problems = DebugLog.AddSink(new ProblemLog());
        try
        {
            return Soak(minutes, seed, problems);
        }
        finally
        {
            DebugLog.RemoveSink(problems);
        }
    }

    private static int Soak(double minutes, int seed, ProblemLog problems)
    {
        var wall = Stopwatch.StartNew();
        double end = minutes * 60;
        double before = 0; // game time of scenes already given up
        int reloads = 0, liveMax = 0;
        long heapFirst = -1, heapMax = 0;
        var watch = new RoundWatch();
        var player = new WanderPlayer();

        var run = new GameRun(seed, problems);
        player.BeginGame(run, seed);
        double now() => before + run.Time;
        int nextSecond = 1, nextMinute = 1;
        int roundsSeen = 0, finishedSeen = 0, withoutPlayerSeen = 0;
        Dictionary<string, int>? objectsFirst = null;
        double lastChange = 0, recoveredAt = -1;

        void AfterFrame()
        {
            watch.Observe(run);
            if (watch.RoundsWithoutPlayer > withoutPlayerSeen)
            {
                if (withoutPlayerSeen == 0)
                    Console.Error.WriteLine(Invariant($"soak: round {watch.Rounds} at {now() / 60:F1} simulated minutes started with no living player (stage {run.Stages.GetStageTransform().SceneObject.Name}, the round before ended {watch.LastOutcome})"));
                withoutPlayerSeen = watch.RoundsWithoutPlayer;
            }
            if (watch.Rounds != roundsSeen || watch.FinishedLengths.Count != finishedSeen)
            {
                roundsSeen = watch.Rounds;
                finishedSeen = watch.FinishedLengths.Count;
                lastChange = now();
                recoveredAt = -1;
            }
            if (watch.Stalled && recoveredAt < 0)
            {
                recoveredAt = now();
                EndRound(run);
            }
            if (now() >= nextSecond)
            {
                nextSecond++;
                liveMax = Math.Max(liveMax, run.Scene.AllObjects().Count);
            }
            if (now() >= nextMinute * 60)
            {
                long heap = LiveHeapKb();
                heapMax = Math.Max(heapMax, heap);
                if (nextMinute == 1)
                {
                    heapFirst = heap;
                    objectsFirst = CountByName(run);
                }
                if (nextMinute % 10 == 0)
                    Console.Error.WriteLine(Invariant($"soak: {nextMinute} simulated minutes, {watch.Rounds} rounds, {problems.Errors} errors, heap {heap} KB, {wall.Elapsed.TotalSeconds:F0} s"));
                nextMinute++;
            }
        }

        run.FrameDone += AfterFrame;
        double shownSince = -1;
        var presses = new SortedDictionary<string, int>(StringComparer.Ordinal);
        while (now() < end)
        {
            bool stuck = watch.RoundStart is null && now() - lastChange > StuckSeconds;
            bool unrecovered = recoveredAt >= 0 && now() - recoveredAt > RecoverySeconds;
            if (stuck || unrecovered)
            {
                Console.Error.WriteLine(Invariant($"soak: at {now() / 60:F1} simulated minutes the game was {(stuck ? "stuck between rounds" : "still in a stalled round")} (status {run.Game.Status}); loading the scene afresh"));
                before += run.Time;
                run.Dispose();
                reloads++;
                run = new GameRun(seed + reloads, problems);
                run.FrameDone += AfterFrame;
                player.BeginGame(run, seed + reloads);
                watch.GiveUpRound();
                roundsSeen = watch.Rounds;
                finishedSeen = watch.FinishedLengths.Count;
                lastChange = now();
                recoveredAt = -1;
                shownSince = -1;
            }

            if (run.ButtonToGoOn() is { } button)
            {
                if (shownSince < 0) { shownSince = run.Time; player.LetGo(run); }
                if (run.Time - shownSince >= TapDelaySeconds)
                {
                    shownSince = -1;
                    presses[button.Label] = presses.GetValueOrDefault(button.Label) + 1;
                    run.Tap(button.Button);
                    continue;
                }
            }
            else
            {
                shownSince = -1;
                if (run.Game.Status == GameStatus.GamePlay) player.Act(run);
                else player.LetGo(run);
            }
            run.Step();
        }

        long heapLast = LiveHeapKb();
        if (objectsFirst is not null && reloads == 0) ReportGrowth(objectsFirst, CountByName(run));
        run.Dispose();
        wall.Stop();

        Console.WriteLine(Invariant($"soak: seed {seed}, {minutes:0.##} simulated minutes in {wall.Elapsed.TotalSeconds:F0} s of wall time ({minutes * 60 / wall.Elapsed.TotalSeconds:F0}x real time), {problems.Warnings} warnings; pressed {string.Join(", ", presses.Select(p => $"{p.Key} {p.Value}"))}"));
        Console.WriteLine(Invariant($"sim_minutes={minutes:0.##} rounds={watch.Rounds} wins={watch.Wins} losses={watch.Losses} errors={problems.Errors} exceptions={problems.Exceptions} stalls={watch.Stalls} rounds_without_player={watch.RoundsWithoutPlayer} live_objects_max={liveMax} heap_kb_first={heapFirst} heap_kb_last={heapLast} heap_kb_max={heapMax} reloads={reloads}"));
        if (problems.Errors > 0 || problems.Exceptions > 0)
        {
            Console.Error.WriteLine("soak: first distinct problems:");
            problems.ReportTo(Console.Error);
        }
        return 0;
    }

    /// <summary>
    /// Ends a stalled round the way the game itself ends one: the player's character goes (as a fall would take it), or,
    /// with no player, every character but one, so the last one standing wins.
    /// </summary>
    private static void EndRound(GameRun run)
    {
        var player = run.Player;
        if (player.IsPresent()) { EngineObject.Destroy(player!.SceneObject); return; }
        var roster = run.Roster.GetAllCharacters();
        for (int i = 1; i < roster.Count; i++) EngineObject.Destroy(roster[i].SceneObject);
    }

    /// <summary>Scene objects by name, leaving out the current stage, which differs from stage to stage and goes with it.</summary>
    private static Dictionary<string, int> CountByName(GameRun run)
    {
        var stage = run.Stages.GetStageTransform();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in run.Scene.AllObjects())
            if (!Within(o.Transform, stage)) counts[o.Name] = counts.GetValueOrDefault(o.Name) + 1;
        return counts;
    }

    private static bool Within(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (ReferenceEquals(at, root)) return true;
        return false;
    }

    /// <summary>Which scene objects there are more of at the end than after the first minute: where a creep comes from.</summary>
    private static void ReportGrowth(Dictionary<string, int> first, Dictionary<string, int> last)
    {
        var grown = new List<(string Name, int First, int Last)>();
        foreach (var (name, count) in last)
        {
            int before = first.GetValueOrDefault(name);
            if (count > before) grown.Add((name, before, count));
        }
        if (grown.Count == 0) return;
        grown.Sort((a, b) => (b.Last - b.First).CompareTo(a.Last - a.First) is var c && c != 0 ? c : string.CompareOrdinal(a.Name, b.Name));
        Console.Error.WriteLine("soak: scene objects outside the stage grown since the first minute (name: first -> last):");
        for (int i = 0; i < Math.Min(8, grown.Count); i++)
            Console.Error.WriteLine(Invariant($"  {grown[i].Name}: {grown[i].First} -> {grown[i].Last}"));
    }

    /// <summary>The live managed heap after a full, compacting collection, in KB.</summary>
    private static long LiveHeapKb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true) / 1024;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
