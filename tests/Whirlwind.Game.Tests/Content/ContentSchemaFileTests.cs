/*
 * Guards the link between the game's classes, the schema file in the repository and the JSON
 * content in the source tree. One test regenerates the schema and compares it with the file, or
 * rewrites the file first when the environment variable asks for it. Another resolves the schema
 * reference at the top of each content file. The last walks each file's objects, components and
 * fields and looks their names up in the schema on disk. The two content tests gather faults in a
 * list and assert at the end, so one run reports them together.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Whirlwind.Game.Tests.ShippedContent; // not ".Content": that would hide the engine's Content class

/// <summary>
/// The content schema kept in the repository is the one the game's classes give today, every content file names it, and it
/// knows every component, asset and field the shipped content writes.
/// </summary>
public sealed class ContentSchemaFileTests
{
    /// <summary>Set to 1 to (re)write the schema file instead of comparing.</summary>
    private const string WriteVariable = "WW_WRITE_SCHEMA";
    private const string WriteCommand = "WW_WRITE_SCHEMA=1 dotnet test tests/Whirlwind.Game.Tests --filter ContentSchemaFileTests";

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The compiler fills in this source file's path, so callers pass nothing. Three steps up from
    /// tests/Whirlwind.Game.Tests/Content reach the repository root, which makes the tests read the
    /// source content and not the copy in the build output.
    /// </summary>
    private static string GameProject([CallerFilePath] string thisFile = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "..", "src", "Whirlwind.Game"));

    private static string SchemaFile => Path.Combine(GameProject(), "whirlwind.schema.json");
    private static string SourceContent => Path.Combine(GameProject(), "Content");

    /// <summary>
    /// Ordinal order keeps the fault list the same from one machine to the next.
    /// </summary>
    private static IEnumerable<string> SourceFiles() => Directory.GetFiles(SourceContent, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    [Fact]
    public void The_schema_in_the_repository_is_current()
    {
        var generated = ContentSchema.Generate(typeof(StageManager).Assembly);
        // Writing happens before the asserts, so a run in write mode compares the file with the
        // text it has just stored.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") File.WriteAllText(SchemaFile, generated);

        Assert.True(File.Exists(SchemaFile), $"{SchemaFile} is missing; write it with: {WriteCommand}");
        // The comparison is of the exact text, so a change in whitespace or line endings counts as
        // a difference too.
        Assert.True(generated == File.ReadAllText(SchemaFile),
            $"{SchemaFile} no longer matches the component and asset classes; write it again with: {WriteCommand}");
    }

    [Fact]
    public void Every_content_file_names_the_schema_at_its_top()
    {
        var faults = new List<string>();
        foreach (var file in SourceFiles())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            var first = doc.RootElement.EnumerateObject().FirstOrDefault();
            // For Content/Scenes/Game.json this gives "../../whirlwind.schema.json"; separators
            // become slashes so that the suggested text is the same on every platform.
            var expected = Path.GetRelativePath(Path.GetDirectoryName(file)!, SchemaFile).Replace(Path.DirectorySeparatorChar, '/');
            if (first.Name != Content.SchemaKey) { faults.Add($"{file}: add \"$schema\": \"{expected}\" as its first key, so editors check it"); continue; }
            // The reference is resolved from the content file's own folder and compared as a full
            // path, so another spelling that leads to the same file passes.
            var target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, first.Value.GetString()!));
            if (target != SchemaFile) faults.Add($"{file}: \"$schema\" leads to {target}, not to \"{expected}\"");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_schema_knows_every_component_asset_and_field_the_shipped_content_writes()
    {
        // Reads the stored schema, not a freshly generated one, so a stale file can make this test
        // fail as well.
        var definitions = JsonNode.Parse(File.ReadAllText(SchemaFile))!["definitions"]!;
        var faults = new List<string>();
        foreach (var file in SourceFiles())
        {
            var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: Lenient)!.AsObject();
            // A "type" key at the root marks an asset, which is checked as a single entry; a file
            // without it is treated as a tree of objects.
            if (root.ContainsKey("type")) Check(root, definitions["assets"]!, file, "$", faults);
            else CheckObject(root, definitions, file, "$", faults);
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Checks one object's keys and components, then recurses into its children. The path grows on
    /// the way down, so the first component of the second child is reported as
    /// $.children[1].components[0].
    /// </summary>
    private static void CheckObject(JsonObject obj, JsonNode definitions, string file, string path, List<string> faults)
    {
        var keys = definitions["object"]!["properties"]!.AsObject();
        foreach (var (key, _) in obj)
            if (!keys.ContainsKey(key)) faults.Add($"{file} at {path}: key \"{key}\" is not in the schema");
        if (obj["components"] is JsonArray components)
            for (int i = 0; i < components.Count; i++) Check(components[i]!.AsObject(), definitions["components"]!, file, $"{path}.components[{i}]", faults);
        if (obj["children"] is JsonArray children)
            for (int i = 0; i < children.Count; i++) CheckObject(children[i]!.AsObject(), definitions, file, $"{path}.children[{i}]", faults);
        // The keys here name children rather than schema properties, so they go into the reported
        // path and are not looked up.
        if (obj["overrides"] is JsonObject overrides)
            foreach (var (child, node) in overrides)
                if (node!["components"] is JsonArray overridden)
                    for (int i = 0; i < overridden.Count; i++) Check(overridden[i]!.AsObject(), definitions["components"]!, file, $"{path}.overrides.{child}.components[{i}]", faults);
    }

    /// <summary>
    /// Serves assets and components alike: the caller picks which group of definitions the type is
    /// looked up in. Names are compared, values are not.
    /// </summary>
    private static void Check(JsonObject entry, JsonNode classes, string file, string path, List<string> faults)
    {
        var type = (string)entry["type"]!;
        // Without a definition there is nothing to hold the keys against, so an unknown type
        // yields one fault and ends the check of this entry.
        if (classes[type] is not JsonObject definition) { faults.Add($"{file} at {path}: type \"{type}\" is not in the schema"); return; }
        var properties = definition["properties"]!.AsObject();
        foreach (var (key, _) in entry)
            if (!properties.ContainsKey(key)) faults.Add($"{file} at {path}: {type} has no field \"{key}\" in the schema");
        // Authored values sit one level down, so their names are looked up in the schema's own
        // nested "fields" properties.
        if (entry["fields"] is JsonObject fields)
            foreach (var (key, _) in fields)
                if (!properties["fields"]!["properties"]!.AsObject().ContainsKey(key)) faults.Add($"{file} at {path}.fields: {type} has no field \"{key}\" in the schema");
    }
}
