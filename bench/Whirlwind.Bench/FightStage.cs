using System.Globalization;
using System.Text;
using Entitys;

namespace Whirlwind.Bench;

/// <summary>
/// A generated stage for the fight benchmarks, written as a stage file into a scratch copy of the content folder, so the
/// game's own loader, stage manager and templates build it: one square of ground sized to the crowd, the shipped
/// buildings for about a third of the items and the shipped obstacles for the rest, and the bots spread over it.
/// </summary>
internal sealed class FightStage
{
    public const string TemplatePath = "Templates/Stages/Generated";

    public static readonly string[] Obstacles =
    {
        "Crate", "Barrel", "TrafficCone", "Rock", "Tree", "Bench", "Boulder", "Pine", "Van",
    };

    private static readonly string[] Buildings = { "House", "Tower", "BrickWall" };

    private FightStage(string contentRoot, float half)
    {
        ContentRoot = contentRoot;
        Half = half;
    }

    /// <summary>The scratch content folder the stage file lives in.</summary>
    public string ContentRoot { get; }

    /// <summary>Half the side of the square ground.</summary>
    public float Half { get; }

    /// <summary>
    /// Copies the shipped content under <paramref name="scratch"/> and writes a stage of <paramref name="bots"/> bots and
    /// <paramref name="items"/> items there; the layout follows the shared random (seed it first).
    /// </summary>
    public static FightStage Write(string scratch, string shippedContent, int bots, int items)
    {
        var root = Path.Combine(scratch, "content");
        if (!Directory.Exists(root)) CopyFolder(shippedContent, root);
        // About 100 m across for 500 items, growing with the items up to 300 m: crowded enough that bots meet and fight.
        float half = Math.Clamp(4.5f * MathF.Sqrt(items), 50f, 300f) * 0.5f;
        var stage = new FightStage(root, half);
        File.WriteAllText(Path.Combine(root, TemplatePath + ".json"), stage.Json(bots, items, shippedContent));
        return stage;
    }

    /// <summary>A random point on the stage's ground, clear of its edge.</summary>
    public Vector3 RandomSpot() => new(SharedRandom.Range(-Half + 4f, Half - 4f), 0f, SharedRandom.Range(-Half + 4f, Half - 4f));

    private string Json(int bots, int items, string shippedContent)
    {
        var text = new StringBuilder();
        text.Append("{ \"name\": \"Generated\", \"components\": [ { \"type\": \"BaseStage\", \"playerStartPosition\": \"#PlayerStart\" },");
        text.Append(" { \"type\": \"NavigationBaker\", \"surfaces\": [\"#Navigation:NavSurface\"] } ], \"children\": [");
        text.Append(Invariant($" {{ \"name\": \"Ground\", \"layer\": 8, \"position\": [0, -1, 0], \"scale\": [{2 * Half}, 2, {2 * Half}],"));
        text.Append(" \"components\": [ { \"type\": \"BoxCollider\", \"size\": [1, 1, 1] } ] },");
        text.Append(" { \"name\": \"PlayerStart\", \"position\": [0, 0.05, 0] },");
        text.Append(" { \"name\": \"Navigation\", \"components\": [ { \"type\": \"NavSurface\", \"cellSize\": 0.5, \"agentRadius\": 0.5 } ] },");
        text.Append(" { \"name\": \"Props\", \"children\": [");
        var partsOf = new int[Buildings.Length];
        for (int b = 0; b < Buildings.Length; b++) partsOf[b] = ItemsIn(shippedContent, "Buildings/" + Buildings[b]);
        int placed = 0, n = 0;
        for (int b = 0; placed + partsOf[b % Buildings.Length] <= items / 3; b++)
        {
            Prop(text, ref n, "Buildings/" + Buildings[b % Buildings.Length]);
            placed += partsOf[b % Buildings.Length];
        }
        for (; placed < items; placed++) Prop(text, ref n, "Obstacles/" + Obstacles[placed % Obstacles.Length]);
        text.Append(" ] }, { \"name\": \"Bots\", \"children\": [");
        for (int i = 0; i < bots; i++)
        {
            var at = RandomSpot();
            text.Append(i == 0 ? " " : ", ").Append(Invariant($"{{ \"template\": \"Templates/Bot\", \"name\": \"Bot{i + 1}\", \"position\": [{at.X}, 0, {at.Z}], \"rotation\": [0, {SharedRandom.Range(0f, 360f)}, 0] }}"));
        }
        text.Append(" ] } ] }");
        return text.ToString();
    }

    private void Prop(StringBuilder text, ref int n, string template)
    {
        var at = RandomSpot();
        // Props keep clear of the middle, where the player starts.
        if (at.LengthSquared() < 36f) at = Vector3.Normalize(at + new Vector3(1e-3f, 0, 0)) * 6f;
        text.Append(n++ == 0 ? " " : ", ").Append(Invariant($"{{ \"template\": \"Templates/{template}\", \"position\": [{at.X}, 0, {at.Z}], \"rotation\": [0, {SharedRandom.Range(0f, 360f)}, 0] }}"));
    }

    private static int ItemsIn(string shippedContent, string template)
    {
        string saved = Content.Root;
        Content.Root = shippedContent;
        try { return Content.LoadTemplate("Templates/" + template).GetComponentsInChildren<Item>(true).Count; }
        finally { Content.Root = saved; }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
