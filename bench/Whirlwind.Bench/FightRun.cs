using System.Diagnostics;
using Entitys;
using Managers;

namespace Whirlwind.Bench;

/// <summary>What one fight measured: per-frame times and bytes, the stage shares, Jitter2's own step and the position hash.</summary>
internal sealed record FightFigures(
    int Bots, int Items, int Frames, double[] Millis, double[] Bytes, FrameTimings Stages, long JitterTicks, long NavigationTicks,
    ulong Hash, double TornadosMean, int TornadosMax, int BotsReplaced, int ItemsReplaced, int Errors, long OverlapTests, int Triggers,
    IReadOnlyList<WorstFrame> Worst);

/// <summary>One of the slowest measured frames: its time, its stages, its navigation and whether a collection ran in it.</summary>
internal sealed record WorstFrame(double Millis, FrameTimings Stages, long NavigationTicks, int Collections);

/// <summary>
/// One fight of the real game scene on a generated stage: the game's managers load the stage, the start screen's button
/// starts play, and the bots and the player fight with their own launchers. Each frame is timed whole, with everything the
/// game does in it (shooting included). Between frames the bench tops up what the fight used up: bots that were caught
/// are replaced by new ones (they start inside the next frame, as a respawn would) and caught items by obstacles, so the
/// crowd stays the same. The player cannot be caught, so the round never ends.
/// </summary>
internal static class FightRun
{
    private const float Frame = GameRun.Frame;
    private const double WarmupSeconds = 10, StartLimitSeconds = 30;

    /// <summary>
    /// One fight of <paramref name="seconds"/> measured; with <paramref name="still"/> the same stage is measured before play
    /// starts instead (the start screen shown, nobody moving), which is what the physics costs when nothing moves. Without
    /// <paramref name="topUp"/> the crowd is not replaced (what allocates is then the game's own doing, as the fight thins out).
    /// </summary>
    public static FightFigures Play(int bots, int items, double seconds, int seed, bool still = false, bool topUp = true)
    {
        using var scratch = new ScratchFolder("fight");
        scratch.UseFresh("game", new Dictionary<string, int> { ["CurrentLevel"] = 0, ["isTutorialCompleted"] = 1 });
        var problems = DebugLog.AddSink(new ProblemLog());
        string shipped = Path.Combine(AppContext.BaseDirectory, "Content");
        var run = new GameRun(seed, problems);
        try
        {
            var stage = FightStage.Write(scratch.Root, shipped, bots, items);
            Content.Root = stage.ContentRoot;
            var template = Content.LoadTemplate(FightStage.TemplatePath).GetComponent<BaseStage>()!;
            SerializableFields.Named(typeof(StageManager), "_stages")!.SetValue(run.Stages, new[] { template });
            return Fight(run, stage, bots, items, seconds, still, topUp && !still);
        }
        finally
        {
            run.Dispose();
            DebugLog.RemoveSink(problems);
            Content.Root = shipped;
        }
    }

    private static FightFigures Fight(GameRun run, FightStage stage, int bots, int items, double seconds, bool still, bool topUp)
    {
        run.Step(); // the stage loads, its surface bakes, everybody respawns
        while (!still && run.Game.Status != GameStatus.GamePlay)
        {
            if (run.Time > StartLimitSeconds) throw new InvalidOperationException($"fight: play did not start within {StartLimitSeconds} s (status {run.Game.Status}).");
            if (run.ButtonToGoOn() is { } button) run.Tap(button.Button);
            else run.Step();
        }
        var player = run.Player!;
        // The player shoots like any character but is no catchable item, so the fight never ends.
        if (!still) EngineObject.DestroyImmediate(player.GetComponent<Item>());

        var scene = run.Scene;
        var stageRoot = run.Stages.GetStageTransform();
        var obstacles = new SceneObject[FightStage.Obstacles.Length];
        for (int i = 0; i < obstacles.Length; i++) obstacles[i] = Content.LoadTemplate("Templates/Obstacles/" + FightStage.Obstacles[i]);
        var botTemplate = Content.LoadTemplate("Templates/Bot");
        var keeper = new Keeper(run, stage, stageRoot, botTemplate, obstacles, bots, items);

        var jitter = new JitterClock(scene.Physics.JitterWorld);
        int warmup = (int)Math.Round(WarmupSeconds / Frame);
        for (int i = 0; i < warmup; i++)
        {
            if (topUp) keeper.TopUp();
            run.Host.Step();
            keeper.AfterFrame();
        }

        int frames = (int)Math.Round(seconds / Frame);
        var millis = new double[frames];
        var bytes = new double[frames];
        var hash = new WorldHash();
        long tornadoSum = 0;
        int tornadoMax = 0;
        keeper.ResetCounts();
        scene.ResetTimings();
        jitter.Ticks = 0;
        long navigationBefore = NavigationTicks(scene);
        long testsBefore = scene.Physics.OverlapTests;
        int errorsBefore = run.Problems.Errors + run.Problems.Exceptions;
        var worst = new List<WorstFrame>();
        for (int i = 0; i < frames; i++)
        {
            if (topUp) keeper.TopUp();
            int collections = GC.CollectionCount(0);
            long navigation = NavigationTicks(scene);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            run.Host.Step();
            long t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            millis[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            KeepWorst(worst, new WorstFrame(millis[i], scene.LastFrameTimings, NavigationTicks(scene) - navigation, GC.CollectionCount(0) - collections));
            keeper.AfterFrame();
            hash.Observe(scene);
            int tornados = scene.FindAll<Tornado>().Count;
            tornadoSum += tornados;
            tornadoMax = Math.Max(tornadoMax, tornados);
            if (!still && run.Game.Status != GameStatus.GamePlay)
                throw new InvalidOperationException($"fight: the round ended early ({run.Game.Status}) at {scene.Elapsed:F1} s.");
        }
        return new FightFigures(bots, items, frames, millis, bytes, scene.TimingsSinceReset, jitter.Ticks, NavigationTicks(scene) - navigationBefore,
            hash.Value, (double)tornadoSum / frames, tornadoMax, keeper.BotsReplaced, keeper.ItemsReplaced,
            run.Problems.Errors + run.Problems.Exceptions - errorsBefore, scene.Physics.OverlapTests - testsBefore, scene.Physics.TriggerCount, worst);
    }

    private const int WorstKept = 3;

    private static void KeepWorst(List<WorstFrame> worst, WorstFrame frame)
    {
        if (worst.Count == WorstKept && frame.Millis <= worst[^1].Millis) return;
        if (worst.Count == WorstKept) worst.RemoveAt(WorstKept - 1);
        int at = worst.FindIndex(w => w.Millis < frame.Millis);
        worst.Insert(at < 0 ? worst.Count : at, frame);
    }

    /// <summary>Stopwatch ticks the scene's navigation has spent (agents walking, path searches) since it began.</summary>
    private static long NavigationTicks(Scene scene)
    {
        long sum = 0;
        foreach (var surface in scene.NavSurfaces)
            if (surface.Grid is { } grid) sum += grid.WorkTicks;
        return sum;
    }

    /// <summary>Times Jitter2's own step through the world's pre- and post-step events.</summary>
    private sealed class JitterClock
    {
        private long _start;
        public long Ticks;

        public JitterClock(Jitter2.World world)
        {
            world.PreStep += _ => _start = Stopwatch.GetTimestamp();
            world.PostStep += _ => Ticks += Stopwatch.GetTimestamp() - _start;
        }
    }

    /// <summary>Keeps the crowd at its size between frames: new bots for caught ones, obstacles for caught items.</summary>
    private sealed class Keeper(GameRun run, FightStage stage, Transform stageRoot, SceneObject botTemplate, SceneObject[] obstacles, int bots, int items)
    {
        private readonly List<BotCharacter> _starting = new();
        public int BotsReplaced, ItemsReplaced;

        public void ResetCounts() => BotsReplaced = ItemsReplaced = 0;

        public void TopUp()
        {
            int missing = bots - LivingBots() - _starting.Count;
            var playerAt = run.Player!.Transform.Position;
            for (int k = 0; k < missing; k++)
            {
                var at = stage.RandomSpot();
                for (int attempt = 0; attempt < 50; attempt++)
                {
                    var p = stage.RandomSpot();
                    if (!NavMesh.SamplePosition(p, out var hit, 2f, 1) || Vector3.Distance(hit.Position, playerAt) < 10f) continue;
                    at = hit.Position;
                    break;
                }
                _starting.Add(EngineObject.Instantiate(botTemplate, at, Euler.Yaw(SharedRandom.Range(0f, 360f)), stageRoot).GetComponent<BotCharacter>()!);
                BotsReplaced++;
            }
            int now = 0;
            foreach (var item in run.Scene.FindAll<Item>())
                if (!item.GetComponent<Character>().IsPresent()) now++;
            for (; now < items; now++)
            {
                EngineObject.Instantiate(obstacles[SharedRandom.Range(0, obstacles.Length)], stage.RandomSpot(), Euler.Yaw(SharedRandom.Range(0f, 360f)), stageRoot);
                ItemsReplaced++;
            }
        }

        /// <summary>Bots made before the frame have started in it; the game lets only those present when play began fight, so they are let in here.</summary>
        public void AfterFrame()
        {
            foreach (var b in _starting)
                if (b.IsPresent()) b.SetActive(true);
            _starting.Clear();
        }

        private int LivingBots()
        {
            int n = 0;
            var list = run.Roster.GetAllCharacters();
            for (int i = 0; i < list.Count; i++)
                if (list[i].CharacterType == Character.Type.Bot && list[i].IsAlive()) n++;
            return n;
        }
    }
}
