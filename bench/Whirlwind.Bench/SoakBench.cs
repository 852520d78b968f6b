using System.Diagnostics;
using System.Globalization;
using Managers;
using Whirlwind.Engine;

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
        long heapFirst = -1;
        var watch = new RoundWatch();
        var player = new WanderPlayer();

        var run = new GameRun(seed, problems);
        player.BeginGame(run, seed);
        double now() => before + run.Time;
        int nextSecond = 1, nextMinute = 1;
        int roundsSeen = 0, finishedSeen = 0;
        double lastChange = 0, recoveredAt = -1;

        void AfterFrame()
        {
            watch.Observe(run);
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
                if (nextMinute == 1) heapFirst = LiveHeapKb();
                if (nextMinute % 10 == 0)
                    Console.Error.WriteLine(Invariant($"soak: {nextMinute} simulated minutes, {watch.Rounds} rounds, {problems.Errors} errors, heap {LiveHeapKb()} KB, {wall.Elapsed.TotalSeconds:F0} s"));
                nextMinute++;
            }
        }

        run.FrameDone += AfterFrame;
        double shownSince = -1;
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

            var button = run.ButtonToGoOn();
            if (button is not null)
            {
                if (shownSince < 0) { shownSince = run.Time; player.LetGo(run); }
                if (run.Time - shownSince >= TapDelaySeconds)
                {
                    shownSince = -1;
                    run.Tap(button);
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
        run.Dispose();
        wall.Stop();

        Console.WriteLine(Invariant($"soak: seed {seed}, {minutes:0.##} simulated minutes in {wall.Elapsed.TotalSeconds:F0} s of wall time ({minutes * 60 / wall.Elapsed.TotalSeconds:F0}x real time), {problems.Warnings} warnings"));
        Console.WriteLine(Invariant($"sim_minutes={minutes:0.##} rounds={watch.Rounds} wins={watch.Wins} losses={watch.Losses} errors={problems.Errors} exceptions={problems.Exceptions} stalls={watch.Stalls} rounds_without_player={watch.RoundsWithoutPlayer} live_objects_max={liveMax} heap_kb_first={heapFirst} heap_kb_last={heapLast} reloads={reloads}"));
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
