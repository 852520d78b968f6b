/*
 * Checks the JSON schema that ContentSchema.Generate writes for the component and asset classes of
 * this test assembly, and how the loader treats a "$schema" key. The shape tests look up parts of
 * one shared, parsed schema through Definition and Field and compare them with expected JSON. The
 * loader tests write files to a temporary ContentFolder and load them: the key is ignored at the
 * top of a file and is a fault deeper down.
 */
using System.Text.Json.Nodes;

namespace Whirlwind.Engine.Tests.ContentLoading;

/// <summary>The schema written from component classes follows the binder's rules; the loader ignores a file's "$schema".</summary>
public sealed class ContentSchemaTests
{
    /// <summary>
    /// Generated once and shared by the tests, which only read it. Changing a node in one test
    /// would affect the others.
    /// </summary>
    private static readonly JsonObject Schema = JsonNode.Parse(ContentSchema.Generate(typeof(KindBag).Assembly))!.AsObject();

    /// <summary>
    /// Walks down from "definitions" one key per part, so "components/KindBag" ends at definitions,
    /// components, KindBag. A missing key gives null and the test fails with a
    /// NullReferenceException, not with a plain assertion message.
    /// </summary>
    private static JsonObject Definition(string path)
    {
        JsonNode node = Schema["definitions"]!;
        foreach (var part in path.Split('/')) node = node[part]!;
        return node.AsObject();
    }

    private static JsonObject Field(string component, string field) => Definition("components/" + component)["properties"]![field]!.AsObject();

    /// <summary>
    /// Rows give a class, a field and the schema expected for that field. Kinds with several
    /// notations, such as rotations and colours, point to a shared definition. The Span row
    /// contains the full type name, so it changes if the namespace does.
    /// </summary>
    public static TheoryData<string, string, string> FieldShapes => new()
    {
        { "KindBag", "count", """{"type":"integer"}""" },
        { "KindBag", "speed", """{"type":"number"}""" },
        { "KindBag", "flag", """{"type":"boolean"}""" },
        { "KindBag", "text", """{"type":["string","null"]}""" },
        { "KindBag", "mood", """{"enum":["Calm","Windy","Stormy"]}""" },
        { "KindBag", "v3", """{"$ref":"#/definitions/vector3"}""" },
        { "KindBag", "q", """{"$ref":"#/definitions/rotation"}""" },
        { "KindBag", "tint", """{"$ref":"#/definitions/colour"}""" },
        { "KindBag", "numbers", """{"type":["array","null"],"items":{"type":"integer"}}""" },
        { "KindBag", "points", """{"type":["array","null"],"items":{"$ref":"#/definitions/vector3"}}""" },
        { "KindBag", "weights", """{"type":["object","null"],"additionalProperties":{"type":"number"}}""" },
        { "KindBag", "span", """{"$ref":"#/definitions/records/Whirlwind.Engine.Tests.ContentLoading.Span"}""" },
        { "KindBag", "_hidden", """{"type":"integer"}""" },
        { "LinkBag", "target", """{"$ref":"#/definitions/reference"}""" },
        { "LinkBag", "marker", """{"$ref":"#/definitions/reference"}""" },
        { "LinkBag", "bags", """{"type":["array","null"],"items":{"$ref":"#/definitions/reference"}}""" },
        { "LinkBag", "paint", """{"$ref":"#/definitions/assetReference"}""" },
    };

    /// <summary>
    /// DeepEquals ignores the order of properties in an object but not the order in arrays, so the
    /// enum names must come as declared. On failure the actual schema is printed.
    /// </summary>
    [Theory]
    [MemberData(nameof(FieldShapes))]
    public void Each_authored_field_is_described_by_its_value_kind(string component, string field, string expected)
    {
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), Field(component, field)), Field(component, field).ToJsonString());
    }

    [Fact]
    public void Only_authored_fields_stand_and_nothing_else_is_allowed()
    {
        var bag = Definition("components/KindBag");
        var properties = bag["properties"]!.AsObject();
        Assert.False(properties.ContainsKey("_notAuthored"));
        // Hidden is a read-only C# property over _hidden. The field is what gets authored, not the
        // property.
        Assert.False(properties.ContainsKey("Hidden"));
        // Without this, a misspelt field would pass the schema although the loader rejects it as
        // unknown.
        Assert.False((bool)bag["additionalProperties"]!);
        // A field named like a key can only be written inside "fields".
        Assert.Equal("KindBag", (string)properties["type"]!["const"]!);
        // KindBag declares an int called type, which clashes with the key that names the class.
        Assert.True(properties["fields"]!["properties"]!.AsObject().ContainsKey("type"));
        Assert.Equal("boolean", (string)properties["enabled"]!["type"]!);
    }

    [Fact]
    public void Component_and_asset_names_are_listed_and_each_picks_its_own_definition()
    {
        var names = Definition("component")["properties"]!["type"]!["enum"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Contains("KindBag", names);
        Assert.Contains("BoxCollider", names); // the engine's own classes are always there
        Assert.DoesNotContain("Transform", names); // every object has one already
        // Each class has an if/then branch: when "type" is LinkBag, the definition of LinkBag
        // applies.
        Assert.Contains(Definition("component")["allOf"]!.AsArray(), branch =>
            (string)branch!["if"]!["properties"]!["type"]!["const"]! == "LinkBag" && (string)branch["then"]!["$ref"]! == "#/definitions/components/LinkBag");
        var assets = Definition("asset")["properties"]!["type"]!["enum"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Contains("TestPaint", assets);
        Assert.DoesNotContain("KindBag", assets);
    }

    /// <summary>
    /// Compares raw text, which is stricter than DeepEquals: the order of classes and fields must
    /// not vary between runs.
    /// </summary>
    [Fact]
    public void The_same_classes_give_the_same_text()
    {
        Assert.Equal(ContentSchema.Generate(typeof(KindBag).Assembly), ContentSchema.Generate(typeof(KindBag).Assembly));
    }

    [Fact]
    public void A_schema_key_at_the_top_of_a_file_is_ignored()
    {
        using var folder = new ContentFolder();
        folder.Write("Paints/Red", """{ "$schema": "../whirlwind.schema.json", "type": "TestPaint", "gloss": 0.5 }""");
        folder.Write("Templates/Box", """{ "$schema": "../whirlwind.schema.json", "name": "Box", "components": [ { "type": "KindBag", "count": 9 } ] }""");

        // Neither 0.5 nor 9 is a class default (0.25 and 3), so the rest of each file was really
        // bound.
        Assert.Equal(0.5f, Content.LoadAsset<TestPaint>("Paints/Red").gloss);
        Assert.Equal(9, Content.LoadTemplate("Templates/Box").GetComponent<KindBag>()!.count);
    }

    /// <summary>
    /// The second value is the expected path, where a key containing a dollar sign is written in
    /// brackets and quotes.
    /// </summary>
    public static TheoryData<string, string> MisplacedSchemaKeys => new()
    {
        { """{ "name": "Box", "children": [ { "$schema": "x" } ] }""", "$.children[0]['$schema']" },
        { """{ "name": "Box", "components": [ { "type": "KindBag", "$schema": "x" } ] }""", "$.components[0]['$schema']" },
    };

    [Theory]
    [MemberData(nameof(MisplacedSchemaKeys))]
    public void A_schema_key_anywhere_else_is_a_fault(string json, string jsonPath)
    {
        using var folder = new ContentFolder();
        folder.Write("Templates/Box", json);

        var e = Assert.Throws<ContentException>(() => Content.LoadTemplate("Templates/Box"));

        Assert.Equal("Templates/Box.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
    }
}
