/*
 * Builds a synthetic scene from the requested object count, then pushes it through the normal host
 * frame path and times each call. Build makes the scene without needing the window; Run opens the
 * host, draws one frame for the start-up figure, warms up, and only then fills the array that the
 * statistics come from. The result is one console line with invariant number formatting, and the
 * exit code is 1 if the window does not open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Whirlwind.Desktop.Showcase;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Whirlwind.Desktop;

/// <summary>
/// <c>--bench-render N</c>: N lit objects of three meshes and five colours on a ground, a third of them turning, blob shadows
/// under a tenth, drawn uncapped in the real window; prints the median and 95th-percentile frame time and the start-up time.
/// </summary>
internal static class RenderBench
{
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 300;

    public static int Run(DesktopOptions options, DateTime runStarted)
    {
        options.TargetFps = 0;
        using var scene = Build(options.BenchObjects);
        using var host = new DesktopHost(options, runStarted);
        if (!host.Open($"Whirlwind bench {options.BenchObjects}")) return 1;
        Raylib.SetTargetFPS(0);
        var times = new double[MeasuredFrames];
        var sw = new Stopwatch();
        // Each frame gets the same 1/60 s step however long it really took, so the simulated
        // motion per frame does not depend on the machine's speed.
        host.Frame(scene, 1f / 60f);
        // Read straight after the first frame, so the warm-up is not counted in it.
        double firstFrame = DesktopHost.StartupMilliseconds();
        for (int i = 0; i < WarmUpFrames; i++) host.Frame(scene, 1f / 60f);
        for (int i = 0; i < MeasuredFrames && !Raylib.WindowShouldClose(); i++)
        {
            sw.Restart();
            host.Frame(scene, 1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // With 300 sorted samples these are indices 150 and 285.
        double median = times[MeasuredFrames / 2], p95 = times[(int)(MeasuredFrames * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-render objects={options.BenchObjects} window={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} frames={MeasuredFrames} median_ms={median:F2} p95_ms={p95:F2} fps={1000.0 / median:F0} drawn={host.Renderer.DrawnLastFrame} first_frame_ms={firstFrame:F0}"));
        return 0;
    }

    private static Scene Build(int count)
    {
        var scene = new Scene("RenderBench");
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 38, -46);
        camera.Transform.Rotation = Euler.ToQuaternion(new Vector3(38, 0, 0));
        camera.AddComponent<Whirlwind.Engine.Camera>().fogEnd = 220f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Euler.ToQuaternion(new Vector3(50, 30, 0));
        sun.AddComponent<Whirlwind.Engine.Light>();

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(12, 1, 12);
        ground.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Whirlwind.Engine.Color(0.42f, 0.66f, 0.36f));

        var meshes = new[] { Mesh.GetPrimitive(PrimitiveType.Cube), Mesh.GetPrimitive(PrimitiveType.Sphere), Mesh.GetPrimitive(PrimitiveType.Cylinder) };
        var colours = new[]
        {
            new Whirlwind.Engine.Color(0.9f, 0.3f, 0.25f), new Whirlwind.Engine.Color(0.25f, 0.5f, 0.9f), new Whirlwind.Engine.Color(0.95f, 0.8f, 0.3f),
            new Whirlwind.Engine.Color(0.6f, 0.4f, 0.8f), new Whirlwind.Engine.Color(0.9f, 0.9f, 0.9f),
        };
        var materials = Array.ConvertAll(colours, c => new Material(c));
        // The smallest square grid that holds all objects: 1000 gives side 32 and spacing 3.125,
        // so x runs from -50 to 46.875.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float spacing = 100f / side;
        for (int i = 0; i < count; i++)
        {
            var o = scene.CreateObject("Item" + i);
            o.Transform.Position = new Vector3((i % side - side / 2f) * spacing, 0.5f, (i / side - side / 2f) * spacing);
            // Objects shrink once spacing drops below 2 (more than 2500 objects), which keeps a
            // gap between neighbours.
            o.Transform.LocalScale = new Vector3(MathF.Min(1.2f, spacing * 0.6f));
            // Three meshes and five materials have no common factor, so all 15 pairings occur,
            // repeating every 15 objects.
            o.AddComponent<MeshFilter>().Mesh = meshes[i % meshes.Length];
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMaterial = materials[i % materials.Length];
            r.castShadow = i % 10 == 0;
            // The same remainder picks the mesh, so the turning objects are the cubes, at 45 to
            // 132 degrees per second.
            if (i % 3 == 0) o.AddComponent<Spinner>().degreesPerSecond = 45f + i % 90;
        }
        return scene;
    }
}
