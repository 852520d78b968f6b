/*
 * Measures how long a template takes to load from JSON and to copy into a scene. Run writes three
 * generated files to a temporary folder, points Content.Root at it and reports on two forms of the
 * same stage: one file with every object written out, and one that refers to a building template
 * 250 times. Report warms each operation up, then times it alone and prints medians. Both forms
 * come from the same body writer, so their figures can be compared per object.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Whirlwind.Bench;

/// <summary>Content loading: parsing and binding a generated stage of 2,000 objects, and instantiating it.</summary>
public static class ContentBench
{
    /// <summary>A building part with a handful of authored fields of the common kinds.</summary>
    public sealed class BenchPart : Component
    {
        public float mass = 1f;
        public Vector3 size = Vector3.One;
        public Color tint = Color.White;
        public string label = "";
        public int kind;
        /// <summary>
        /// Bound to the building's own transform while the building lists its parts, so the
        /// generated references run both ways.
        /// </summary>
        public Transform? anchor;
    }

    /// <summary>A building root that lists its parts.</summary>
    public sealed class BenchBuilding : Component
    {
        public float health = 100f;
        public List<BenchPart> parts = new();
    }

    /// <summary>
    /// Each building is one root plus its parts, so 250 * (7 + 1) gives the 2,000 objects the
    /// per-object figures divide by; the stage root is not counted.
    /// </summary>
    private const int Buildings = 250, PartsPerBuilding = 7;
    private const int Objects = Buildings * (PartsPerBuilding + 1);

    public static void Run()
    {
        // The process id keeps benches running at the same time out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "ww-content-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // Content.Root is static, so the old value is kept here and put back in the finally block
        // even when a measurement throws.
        var previousRoot = Content.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Bench"));
            var inline = Generate(nested: false);
            File.WriteAllText(Path.Combine(root, "Bench", "Stage.json"), inline);
            File.WriteAllText(Path.Combine(root, "Bench", "NestedStage.json"), Generate(nested: true));
            File.WriteAllText(Path.Combine(root, "Bench", "Building.json"), BuildingTemplate());
            Content.Root = root;

            Console.WriteLine($"generated stage: {Objects} objects below one root, {Objects} components, {inline.Length / 1024} KB of JSON");
            Report("one file", "Bench/Stage");
            Report($"{Buildings} copies of an {PartsPerBuilding + 1}-object template", "Bench/NestedStage");
        }
        finally
        {
            Content.Root = previousRoot;
            // A folder that cannot be deleted because of an I/O error is left behind rather than
            // failing a finished bench.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Measures one template in two phases, parsing first and copying second, each after 1.5
    /// seconds of warm-up. The scene is created only for the copies, and is disposed on return.
    /// </summary>
    private static void Report(string label, string path)
    {
        const int parses = 25, copies = 60;
        // Long enough for the tiered JIT to have promoted the loader's hot paths.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) { Content.ClearCache(); Content.LoadTemplate(path); }
        var parseMs = new double[parses];
        for (int i = 0; i < parses; i++)
        {
            // Clearing makes the next load parse the file again; it happens before the clock
            // starts, so its own cost stays out of the figure.
            Content.ClearCache();
            long t0 = Stopwatch.GetTimestamp();
            Content.LoadTemplate(path);
            parseMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var prototype = Content.LoadTemplate(path);

        using var scene = new Scene("content-bench");
        warm.Restart();
        while (warm.ElapsedMilliseconds < 1500)
        {
            EngineObject.DestroyImmediate(EngineObject.Instantiate(prototype));
            scene.Tick(0f); // the frame end squeezes destroyed entries out of the scene's lists
        }
        var copyMs = new double[copies];
        long bytes = 0;
        for (int i = 0; i < copies; i++)
        {
            // The byte counter is read outside the timed span on both sides, and the destruction
            // and tick come after both readings, so only Instantiate is measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            var copy = EngineObject.Instantiate(prototype);
            copyMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            EngineObject.DestroyImmediate(copy);
            scene.Tick(0f);
        }

        double parse = Measure.Median(parseMs), instantiate = Measure.Median(copyMs);
        Console.WriteLine($"{label}:");
        Console.WriteLine($"  parse and bind (cache cleared): median {parse:F2} ms ({parse * 1000 / Objects:F2} µs per object)");
        // Milliseconds times 1000 over 2,000 objects gives microseconds each: 40 ms is 20 µs. The
        // byte figure uses integer division and so drops any fraction.
        Console.WriteLine($"  instantiate:                    median {instantiate:F2} ms ({instantiate * 1000 / Objects:F2} µs per object, {bytes / copies / Objects} bytes per object)");
    }

    private static string Generate(bool nested)
    {
        var sb = new StringBuilder(1 << 20);
        sb.Append("{ \"name\": \"Stage\", \"children\": [\n");
        for (int b = 0; b < Buildings; b++)
        {
            if (b > 0) sb.Append(",\n");
            // Lays buildings on a grid, 25 to a row and 6 units apart; integer division picks the
            // row, so building 26 stands at [6, 0, 6].
            var position = $"[{b % 25 * 6}, 0, {b / 25 * 6}]";
            if (nested)
            {
                sb.Append($"  {{ \"template\": \"Bench/Building\", \"name\": \"B{b}\", \"position\": {position}, \"rotation\": [0, {b * 17 % 360}, 0]");
                // Every fifth copy, 50 of the 250, also states a component with its own health, so
                // the nested stage exercises template copies that carry component data besides
                // name and placement.
                if (b % 5 == 0) sb.Append(", \"components\": [ { \"type\": \"BenchBuilding\", \"health\": 250 } ]");
                sb.Append(" }");
            }
            else
            {
                sb.Append($"  {{ \"name\": \"B{b}\", \"position\": {position}, \"rotation\": [0, {b * 17 % 360}, 0], ");
                AppendBuildingBody(sb, $"B{b}/");
                sb.Append(" }");
            }
        }
        sb.Append("\n] }\n");
        return sb.ToString();
    }

    private static string BuildingTemplate()
    {
        var sb = new StringBuilder("{ \"name\": \"Building\", ");
        AppendBuildingBody(sb, "");
        sb.Append(" }\n");
        return sb.ToString();
    }

    // References are written from the file's root: "prefix" is the building's path below it.
    private static void AppendBuildingBody(StringBuilder sb, string prefix)
    {
        sb.Append("\"components\": [ { \"type\": \"BenchBuilding\", \"parts\": [");
        // With prefix "B3/" part 2 is written as "#B3/P2:BenchPart"; in the building's own file
        // the prefix is empty and it becomes "#P2:BenchPart". The names must match the children
        // written below.
        for (int p = 0; p < PartsPerBuilding; p++) sb.Append(p > 0 ? ", " : "").Append($"\"#{prefix}P{p}:BenchPart\"");
        sb.Append("] } ], \"children\": [");
        for (int p = 0; p < PartsPerBuilding; p++)
        {
            // The tint's green is built by putting p after "0.", which gives 0.0 to 0.6 for seven
            // parts and relies on p being a single digit. The anchor drops the prefix's trailing
            // slash, so "B3/" becomes "#B3", the building itself.
            sb.Append(p > 0 ? ", " : "")
              .Append($"{{ \"name\": \"P{p}\", \"position\": [0, {p * 0.5f:0.0}, 0], \"scale\": [1, 0.5, 1], \"components\": [ ")
              .Append($"{{ \"type\": \"BenchPart\", \"mass\": {1 + p}, \"size\": [1, 0.5, 1], \"tint\": [0.8, 0.{p}, 0.2], \"label\": \"part {p}\", \"kind\": {p % 3}, \"anchor\": \"#{prefix.TrimEnd('/')}\" }} ] }}");
        }
        sb.Append(']');
    }
}
