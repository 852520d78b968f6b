/*
 * Builds a flat ground with random box obstacles, bakes a navigation grid over it, and times path
 * and position queries on the result. Run goes strictly in that order, because the bake needs the
 * colliders in place and the queries need the bake. Each query is a local function that WarmUp
 * calls first and Measure.Repeat then times. The path queries share one NavMeshPath, so after a
 * batch it holds only the last answer.
 */
namespace Whirlwind.Bench;

/// <summary>Navigation: baking a 200 × 200 grid over a 100 × 100 ground with 150 obstacles, and A* queries across it.</summary>
public static class NavigationBench
{
    public static void Run()
    {
        using var scene = new Scene("navigation bench");
        var ground = scene.CreateObject("Ground");
        ground.Layer = 8;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        // The fixed seed repeats the obstacles and also the query pairs further down, which draw
        // from the same generator. An extra draw in between changes all later values.
        SharedRandom.Seed(1234);
        for (int i = 0; i < 150; i++)
        {
            var o = scene.CreateObject("Obstacle");
            var size = new Vector3(SharedRandom.Range(1f, 4f), 2f, SharedRandom.Range(1f, 4f));
            o.Transform.Position = new Vector3(SharedRandom.Range(-44f, 44f), 1f, SharedRandom.Range(-44f, 44f));
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SharedRandom.Range(0f, 3f));
            o.AddComponent<BoxCollider>().size = size;
        }
        var surface = scene.CreateObject("Surface").AddComponent<NavSurface>();
        surface.size = new Vector3(100, 10, 100);
        // 100 / 0.5 gives 200 cells a side; halving the cell size would quadruple the cell count.
        surface.cellSize = 0.5f;

        var (bakeTimes, _) = Measure.Repeat(3, surface.Build);
        var grid = surface.Grid!;
        Console.WriteLine($"grid {grid.Width} × {grid.Depth} cells, {surface.WalkableCellCount} walkable; bake median {Measure.Median(bakeTimes):F1} ms");

        var path = new NavMeshPath();
        var from = new Vector3(-49, 0, -49);
        var to = new Vector3(49, 0, 49);
        void Across() => NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        WarmUp(Across);
        var (times, bytes) = Measure.Repeat(300, Across);
        Console.WriteLine($"A* corner to corner: {path.Corners.Count} corners, {path.Length:F1} m; median {Measure.Median(times):F3} ms (p90 {Measure.Percentile(times, 90):F3} ms, goal under 1 ms), {(double)bytes / times.Length:F1} bytes per query");

        var pairs = new (Vector3 A, Vector3 B)[64];
        for (int i = 0; i < pairs.Length; i++)
            pairs[i] = (new Vector3(SharedRandom.Range(-49f, 49f), 0, SharedRandom.Range(-49f, 49f)), new Vector3(SharedRandom.Range(-49f, 49f), 0, SharedRandom.Range(-49f, 49f)));
        int k = 0;
        // 640 timed calls are ten full passes over the 64 pairs, so wherever the warm-up leaves k,
        // each pair is timed ten times.
        void Random() { var p = pairs[k++ % pairs.Length]; NavMesh.CalculatePath(p.A, p.B, NavMesh.AllAreas, path); }
        WarmUp(Random);
        var (randomTimes, randomBytes) = Measure.Repeat(640, Random);
        Console.WriteLine($"A* between random points: median {Measure.Median(randomTimes):F3} ms (p90 {Measure.Percentile(randomTimes, 90):F3} ms), {(double)randomBytes / randomTimes.Length:F1} bytes per query");

        // x = 60 lies 10 beyond the ground's edge at 50, and the unlimited distance keeps the
        // search from giving up.
        void Sample() => NavMesh.SamplePosition(new Vector3(60, 0, 10), out _, float.MaxValue, 1);
        WarmUp(Sample);
        var (sampleTimes, _) = Measure.Repeat(1000, Sample);
        Console.WriteLine($"SamplePosition from off the grid: median {Measure.Median(sampleTimes) * 1000:F1} µs");
    }

    /// <summary>Calls <paramref name="query"/> for a second, long enough for the tiered JIT to have optimised it.</summary>
    private static void WarmUp(Action query)
    {
        // Frequency is ticks per second, so the deadline is one second away. It is checked only
        // between calls.
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) query();
    }
}
