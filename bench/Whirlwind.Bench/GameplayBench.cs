using System.Diagnostics;
using Constants;
using Data;
using Entitys;
using Infrastructure.System;
using Managers;
using Whirlwind.Testing;

namespace Whirlwind.Bench;

/// <summary>
/// Tornados at work: a headless stage of 500 items (shipped buildings with about 150 parts, the rest shipped obstacles),
/// the player, and 10 live tornados that keep catching things. Tornados that run out are replaced and caught items are put back elsewhere, so the
/// stage stays as full as it started; firing the replacements is timed with the frame, as a launcher's shot would be. Prints the median cost of a frame, and the bytes allocated per frame, both
/// over all frames and over the quiet frames in which nothing was caught, released, made or destroyed.
/// </summary>
public static class GameplayBench
{
    private const int Items = 500, Buildings = 150, Tornados = 10, Warmup = 300, Frames = 1500;
    private const float Frame = 1f / 50f, Half = 48f;

    private static readonly string[] Obstacles =
    {
        "Crate", "Barrel", "TrafficCone", "Rock", "Tree", "Bench", "Boulder", "Pine", "Van",
    };

    private static int _events;

    public static void Run()
    {
        SharedRandom.Seed(2024);
        using var scene = BuildScene(out var player);
        var tornadoTemplate = Content.LoadTemplate("Templates/Tornado");
        var obstacleTemplates = Obstacles.Select(n => Content.LoadTemplate("Templates/Obstacles/" + n)).ToArray();
        var buildingTemplates = new[] { "House", "Tower", "BrickWall" }.Select(n => Content.LoadTemplate("Templates/Buildings/" + n)).ToArray();
        var stage = scene.CreateObject("Stage");
        int parts = 0;
        for (int i = 0; parts < Buildings; i++)
        {
            var building = EngineObject.Instantiate(buildingTemplates[i % buildingTemplates.Length], RandomSpot(), Euler.Yaw(SharedRandom.Range(0f, 360f)), stage.Transform);
            parts += building.GetComponentsInChildren<Item>().Count;
        }
        for (int i = parts; i < Items; i++) PlaceObstacle(obstacleTemplates[i % obstacleTemplates.Length], stage.Transform);
        var live = new List<Tornado>();
        var parameters = new ProgressTornado(Vector3.One, 1.4f, 0f, 7f);
        int fired = 0;

        GameEventsSystem<BaseRadius.Event, Item>.Instance.Subscribe(BaseRadius.Event.ItemEntersTornado, CountEvent);
        GameEventsSystem<BaseRadius.Event, Item>.Instance.Subscribe(BaseRadius.Event.ItemExitTornado, CountEvent);

        // Firing is the launchers' part of a frame and is timed with it; restocking the items stands for the stage and is not.
        void FireMissing()
        {
            for (int i = live.Count - 1; i >= 0; i--)
                if (!live[i].IsPresent()) live.RemoveAt(i);
            while (live.Count < Tornados)
            {
                live.Add(Fire(tornadoTemplate, stage.Transform, player, parameters));
                fired++;
            }
        }
        void Restock()
        {
            for (int now = CountItems(scene); now < Items; now++)
                PlaceObstacle(obstacleTemplates[SharedRandom.Range(0, obstacleTemplates.Length)], stage.Transform);
        }

        for (int i = 0; i < Warmup; i++)
        {
            Restock();
            FireMissing();
            scene.Tick(Frame);
        }

        scene.ResetTimings();
        var times = new double[Frames];
        var bytes = new long[Frames];
        var quiet = new bool[Frames];
        int caught = 0;
        for (int i = 0; i < Frames; i++)
        {
            Restock();
            int eventsBefore = _events, rootsBefore = scene.Roots.Count, liveBefore = live.Count, firedBefore = fired;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            FireMissing();
            scene.Tick(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            int liveAfter = 0;
            foreach (var t in live) if (t.IsPresent()) liveAfter++;
            // Quiet: no capture, no release, no effect made or gone, no tornado gone.
            quiet[i] = _events == eventsBefore && scene.Roots.Count == rootsBefore && liveAfter == liveBefore && fired == firedBefore;
            caught += _events - eventsBefore;
        }

        GameEventsSystem<BaseRadius.Event, Item>.Instance.UnSubscribe(BaseRadius.Event.ItemEntersTornado, CountEvent);
        GameEventsSystem<BaseRadius.Event, Item>.Instance.UnSubscribe(BaseRadius.Event.ItemExitTornado, CountEvent);

        var quietTimes = times.Where((_, i) => quiet[i]).ToArray();
        var quietBytes = bytes.Where((_, i) => quiet[i]).ToArray();
        int held = scene.FindAll<Item>().Count(i => i.IsRotating);
        Console.WriteLine($"stage: {CountItems(scene)} items ({scene.FindAll<DestructibleObject>().Count} buildings with {parts} parts), the player, {Tornados} live tornados; frames of {Frame * 1000:F0} ms (one physics step each), {Frames} measured after {Warmup}");
        Console.WriteLine($"capture and release events while measured: {caught}; items held at the end: {held}");
        Console.WriteLine($"median frame: {Measure.Median(times):F3} ms (p90 {Measure.Percentile(times, 90):F3} ms, max {times.Max():F3} ms)");
        Console.WriteLine($"allocated per frame, all frames: {bytes.Average():F0} bytes");
        Console.WriteLine($"quiet frames (nothing caught, released, made or destroyed): {quietBytes.Length}; median {Measure.Median(quietTimes):F3} ms; allocated per frame {(quietBytes.Length == 0 ? 0 : quietBytes.Average()):F1} bytes (max {(quietBytes.Length == 0 ? 0 : quietBytes.Max())})");
        StageTimes.Print(scene.TimingsSinceReset);
    }

    private static void CountEvent(Item item) => _events++;

    private static int CountItems(Scene scene)
    {
        int n = 0;
        foreach (var item in scene.FindAll<Item>())
            if (!item.IsRotating && !item.GetComponent<Character>().IsPresent()) n++;
        return n;
    }

    private static Scene BuildScene(out Character player)
    {
        var scene = new Scene("gameplay-bench");
        ManagersRig.AddTo(scene);
        var ground = new SceneObject("Ground") { Layer = (int)LayerConstants.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(2 * Half + 20, 1, 2 * Half + 20);
        scene.Add(ground);
        var playerObject = EngineObject.Instantiate(Content.LoadTemplate("Templates/Player"), new Vector3(0, 0, -Half - 5), Quaternion.Identity);
        player = playerObject.GetComponent<Character>()!;
        return scene;
    }

    private static void PlaceObstacle(SceneObject template, Transform stage)
    {
        EngineObject.Instantiate(template, RandomSpot(), Euler.Yaw(SharedRandom.Range(0f, 360f)), stage);
    }

    private static Vector3 RandomSpot() => new(SharedRandom.Range(-Half, Half), 0, SharedRandom.Range(-Half, Half));

    private static Tornado Fire(SceneObject template, Transform stage, Character owner, ProgressTornado parameters)
    {
        // From a random point on the stage's edge towards a random point inside it, as launchers fire across a stage.
        float side = SharedRandom.Range(0f, 360f);
        var from = new Vector3(MathF.Cos(side), 0, MathF.Sin(side)) * Half;
        var to = new Vector3(SharedRandom.Range(-Half, Half) * 0.5f, 0, SharedRandom.Range(-Half, Half) * 0.5f);
        var copy = EngineObject.Instantiate(template, from, Transform.LookRotation(to - from, Vector3.UnitY), stage);
        var tornado = copy.GetComponent<Tornado>()!;
        tornado.UpdateColor(new Color(0.3f, 0.6f, 1f, 0.5f));
        tornado.UpdateParameters(parameters, owner);
        return tornado;
    }
}
