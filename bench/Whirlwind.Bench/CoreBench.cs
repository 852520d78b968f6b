/*
 * Compares the cost of a scene tick with that of calling the same Update methods in a plain loop.
 * One scene holds 10,000 objects with a counting component and 10,000 without; both loops are
 * warmed up for 200 rounds, then timed over 1,000. The ratio of the medians shows what the frame
 * loop adds to the calls themselves.
 */
namespace Whirlwind.Bench;

/// <summary>Frame-loop dispatch: 10,000 objects with one ticking component each.</summary>
public static class CoreBench
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += 0.5f;
    }

    public static void Run()
    {
        const int objects = 10_000, frames = 1_000, warmup = 200;
        using var scene = new Scene("bench");
        var spinners = new Spinner[objects];
        for (int i = 0; i < objects; i++) spinners[i] = scene.CreateObject("o").AddComponent<Spinner>();
        // Plenty of inert components beside them: they must cost nothing per frame.
        for (int i = 0; i < objects; i++) scene.CreateObject("inert");

        for (int i = 0; i < warmup; i++) scene.Tick(1f / 60f);
        var (frameTimes, frameBytes) = Measure.Repeat(frames, () => scene.Tick(1f / 60f));

        // Viewing the array as Component[] makes the loop call Update through the base type, as a
        // virtual call, without copying the array.
        Component[] asBase = spinners;
        void Bare() { for (int i = 0; i < asBase.Length; i++) asBase[i].Update(); }
        for (int i = 0; i < warmup; i++) Bare();
        var (bareTimes, _) = Measure.Repeat(frames, Bare);

        double frameMs = Measure.Median(frameTimes), bareMs = Measure.Median(bareTimes);
        Console.WriteLine($"objects with a ticking component: {objects}, inert objects: {objects}, frames: {frames}");
        Console.WriteLine($"median frame: {frameMs:F3} ms (p90 {Measure.Percentile(frameTimes, 90):F3} ms)");
        // Milliseconds times 1e6 are nanoseconds, so a 0.05 ms frame over 10,000 objects is 5 ns
        // each.
        Console.WriteLine($"per ticking component: {frameMs * 1e6 / objects:F1} ns; bare virtual call loop: {bareMs * 1e6 / objects:F1} ns; ratio {frameMs / bareMs:F2}");
        Console.WriteLine($"allocated per frame: {(double)frameBytes / frames:F1} bytes");
    }
}
