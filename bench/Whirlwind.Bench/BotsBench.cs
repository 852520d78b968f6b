using System.Collections;
using System.Diagnostics;
using Entitys;
using Infrastructure.System;
using Managers;
using Whirlwind.Testing;

namespace Whirlwind.Bench;

/// <summary>
/// Twenty bots fighting on a shipped stage for 60 simulated seconds, with the game's real managers, templates,
/// launchers, tornados and capture radii. Bots that die are replaced, so twenty fight all the way; the player stands
/// still and cannot be caught, so the game never ends. Prints the median cost of a frame, the share spent in
/// navigation (agents walking their paths, and the bots' decisions with their path queries) and the bytes allocated per frame.
/// </summary>
public static class BotsBench
{
    private const int Bots = 20;
    private const float Frame = 1f / 50f;
    private const double Seconds = 60;
    private const string StagePath = "Templates/Stages/Stage5";

    public static void Run()
    {
        var settings = Path.Combine(Path.GetTempPath(), "ww-bots-bench-" + Guid.NewGuid().ToString("N"));
        StoredSettings.UseFolder(settings);
        SharedRandom.Seed(2026);
        var problems = DebugLog.AddSink(new ProblemCounter());
        try
        {
            RunFight(problems);
        }
        finally
        {
            DebugLog.RemoveSink(problems);
            try { Directory.Delete(settings, recursive: true); } catch (IOException) { }
        }
    }

    private static void RunFight(ProblemCounter problems)
    {
        using var scene = new Scene("bots-bench");
        var stageTemplate = Content.LoadTemplate(StagePath);
        var botTemplate = Content.LoadTemplate("Templates/Bot");

        scene.Add(ManagersRig.HeadsUpPanel("TopPanel"));
        var players = scene.CreateObject("Players");
        var player = EngineObject.Instantiate(Content.LoadTemplate("Templates/Player"), players.Transform).GetComponent<Character>()!;
        // The player shoots like any character but is no catchable item, so the fight never ends.
        EngineObject.DestroyImmediate(player.GetComponent<Item>());

        // Navigation clocks: created after the player and before the stage, so their ticks bracket the bots' agents and routines.
        scene.CreateObject("NavClockStart").AddComponent<NavClock>();
        var stages = scene.CreateObject("Stages");
        var managers = ManagersRig.Managers(game: true);
        var game = managers.GetComponent<GameManager>()!;
        var roster = managers.GetComponent<GameState>()!;
        var stageManager = managers.AddComponent<StageManager>();
        Author(stageManager, "_stageBased", stages.Transform);
        Author(stageManager, "_stages", new[] { stageTemplate.GetComponent<BaseStage>()! });
        managers.AddComponent<PlayerFactory>().currentPlayer = player;
        scene.Add(managers);

        var host = new HeadlessHost(scene, Frame);
        host.Step(); // the stage loads, its surfaces bake, everybody respawns; the game announces the menu
        var stage = stages.Transform.GetChild(0);
        var navEnd = scene.CreateObject("NavClockEnd").AddComponent<NavClock>();
        navEnd.IsEnd = true;
        host.Step();
        GameEventsSystem<Components.GamePlay.CameraAnimator.Event, bool>.Instance.Raise(Components.GamePlay.CameraAnimator.Event.StartingAnimationFinished, true);

        int onStage = CountBots(roster);
        int replaced = 0;
        var starting = new List<BotCharacter>();
        TopUp(scene, botTemplate, stage, player, ref navEnd, roster, starting);
        host.Step();
        LetIn(starting);

        int frames = (int)Math.Round(Seconds / Frame);
        var times = new double[frames];
        var navShare = new double[frames];
        var frameBytes = new double[frames];
        long bytes = 0, aliveSum = 0;
        int tornadosMax = 0;
        for (int i = 0; i < frames; i++)
        {
            // Replacements are made between frames, the bench's doing; they start inside the next measured frame, as a respawn would.
            replaced += TopUp(scene, botTemplate, stage, player, ref navEnd, roster, starting);
            NavClock.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            LetIn(starting);
            bytes += allocated;
            frameBytes[i] = allocated;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            navShare[i] = NavClock.Ticks * 1000.0 / Stopwatch.Frequency;
            aliveSum += CountBots(roster);
            tornadosMax = Math.Max(tornadosMax, scene.FindAll<Tornado>().Count);
            if (game.Status != GameStatus.GamePlay)
                throw new InvalidOperationException($"The fight ended early ({game.Status}) at {scene.Elapsed:F1} s.");
        }

        double total = 0, nav = 0;
        for (int i = 0; i < frames; i++) { total += times[i]; nav += navShare[i]; }
        double median = Measure.Median(times);
        int quiet = 0;
        for (int i = 0; i < frames; i++) if (frameBytes[i] == 0) quiet++;
        double onMeshMs = OnMeshChecks(roster);
        Console.WriteLine($"stage: {StagePath} ({onStage} bots of its own, topped up to {Bots}; {replaced} replacements for bots caught), {Seconds} s measured, frame {Frame * 1000:F0} ms");
        Console.WriteLine($"bots alive on average: {(double)aliveSum / frames:F1}, most tornados at once: {tornadosMax}");
        Console.WriteLine($"median frame: {median:F3} ms (mean {total / frames:F3} ms, p90 {Measure.Percentile(times, 90):F3} ms, max {Measure.Percentile(times, 100):F3} ms) — goal <= 2 ms");
        Console.WriteLine($"navigation: agents walking and the bots' decisions with their path queries {100 * nav / total:F1}% of all frame time (median {Measure.Median(navShare):F3} ms per frame, mean {nav / frames:F3} ms);");
        Console.WriteLine($"  plus the animation flag's on-mesh check of every bot, measured apart: {onMeshMs:F3} ms per frame ({100 * onMeshMs / (total / frames):F1}% of the mean frame)");
        Console.WriteLine($"allocated per frame: {(double)bytes / frames:F0} bytes on average, median {Measure.Median(frameBytes):F0} bytes; {100.0 * quiet / frames:F1}% of frames allocate nothing");
        Console.WriteLine("  (what allocates: tornados and effects made from templates as they are fired, their particle buffers, destructions, log lines)");
        // Counted before the scene is torn down: the managers' tear-down lines are no part of the fight.
        Console.WriteLine($"errors logged during the fight: {problems.Errors}, warnings: {problems.Warnings}{(problems.First is null ? "" : " (first: " + problems.First + ")")}");
    }

    /// <summary>The cost of one frame's worth of the on-mesh test each bot's animation flag makes (a frame-tick query the clocks cannot bracket).</summary>
    private static double OnMeshChecks(GameState roster)
    {
        var agents = new List<NavAgent>();
        foreach (var c in roster.GetAllCharacters())
        {
            var agent = c.GetComponent<NavAgent>();
            if (c is BotCharacter && agent.IsPresent()) agents.Add(agent!);
        }
        bool sink = false;
        void OneFrame() { for (int i = 0; i < agents.Count; i++) sink ^= agents[i].IsOnNavMesh; }
        for (int i = 0; i < 200; i++) OneFrame();
        var (times, _) = Measure.Repeat(2000, OneFrame);
        GC.KeepAlive(sink);
        return Measure.Median(times);
    }

    private static int CountBots(GameState roster)
    {
        int n = 0;
        var list = roster.GetAllCharacters();
        for (int i = 0; i < list.Count; i++)
            if (list[i].CharacterType == Character.Type.Bot && list[i].IsAlive()) n++;
        return n;
    }

    /// <summary>Adds bots at free walkable points away from the player until there are <see cref="Bots"/>; returns how many.</summary>
    private static int TopUp(Scene scene, SceneObject botTemplate, Transform stage, Character player, ref NavClock navEnd, GameState roster, List<BotCharacter> made)
    {
        int missing = Bots - CountBots(roster) - made.Count;
        if (missing <= 0) return 0;
        var bounds = stage.GetComponentInChildren<NavSurface>()!;
        var centre = bounds.Transform.Position + bounds.center;
        for (int k = 0; k < missing; k++)
        {
            Vector3 at = centre;
            for (int attempt = 0; attempt < 50; attempt++)
            {
                var p = centre + new Vector3(SharedRandom.Range(-0.45f, 0.45f) * bounds.size.X, 0, SharedRandom.Range(-0.45f, 0.45f) * bounds.size.Z);
                if (!NavMesh.SamplePosition(p, out var hit, 2f, 1)) continue;
                if (Vector3.Distance(hit.Position, player.Transform.Position) < 10f) continue;
                at = hit.Position;
                break;
            }
            var rotation = Euler.Yaw(SharedRandom.Range(0f, 360f));
            made.Add(EngineObject.Instantiate(botTemplate, at, rotation, stage).GetComponent<BotCharacter>()!);
        }
        // Their routines and agents must tick inside the navigation clocks: a new end clock goes after them.
        EngineObject.DestroyImmediate(navEnd.SceneObject);
        navEnd = scene.CreateObject("NavClockEnd").AddComponent<NavClock>();
        navEnd.IsEnd = true;
        return missing;
    }

    /// <summary>Bots made before a frame have started (and announced their respawn) in it; the game lets only those present when play began fight, so they are let in here.</summary>
    private static void LetIn(List<BotCharacter> made)
    {
        foreach (var b in made)
            if (b.IsPresent()) b.SetActive(true);
        made.Clear();
    }

    private static void Author(Component c, string field, object value) => AuthoredFields.Set(c, field, value);

    /// <summary>Counts warnings and errors, so a run that went wrong says so.</summary>
    private sealed class ProblemCounter : ILogSink
    {
        public int Errors, Warnings;
        public string? First;

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Info) return;
            if (level == LogLevel.Error) Errors++; else Warnings++;
            First ??= message.Split('\n')[0];
        }
    }

    /// <summary>
    /// Two clocks bracket the navigation work of a frame: the bots' agents walk in the physics tick and the bots decide in
    /// their timed routines; both run in creation order, so ticks and routines between the start clock and the end clock are the bots'.
    /// </summary>
    private sealed class NavClock : Component
    {
        private static long _fixedStart, _routineStart;
        public static long Ticks { get; private set; }
        public bool IsEnd;

        public static void Reset() => Ticks = 0;

        protected internal override void Start() => StartCoroutine(Routine());

        protected internal override void FixedUpdate()
        {
            if (!IsEnd) _fixedStart = Stopwatch.GetTimestamp();
            else Ticks += Stopwatch.GetTimestamp() - _fixedStart;
        }

        private IEnumerator Routine()
        {
            while (true)
            {
                if (!IsEnd) _routineStart = Stopwatch.GetTimestamp();
                else Ticks += Stopwatch.GetTimestamp() - _routineStart;
                yield return null;
            }
        }
    }
}
