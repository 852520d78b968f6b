/*
 * Loads deliberately faulty content files and checks that each load throws a ContentException
 * whose message names the file, the JSON path and the fault, and that a failed load leaves no
 * scene, woken component or cached template behind. Each test first calls Files(), which points
 * the static Content.Root at a temporary folder holding a few valid files. It then writes its own
 * bad file there and loads it through Content. Content.Root and Scene.Active are shared static
 * state, so the folder and the scenes are held in using declarations that put things back in
 * reverse order.
 */
namespace Whirlwind.Engine.Tests.ContentLoading; // not ".Content": that would hide the engine's Content class

public class ContentFaultTests
{
    /// <summary>
    /// A valid template, used both as the target of references and as the text of files outside the
    /// content root. It has to stay loadable, so that a refused path is refused for its path and
    /// not for its content. Rows also count on the root having a KindBag but no Marker.
    /// </summary>
    private const string Good = """{ "name": "Good", "components": [ { "type": "KindBag" } ], "children": [ { "name": "Child", "components": [ { "type": "Marker" } ] } ] }""";

    /// <summary>
    /// The argument is spliced in straight after the type, so it has to begin with a comma: `,
    /// "count": 1.5` gives { "type": "KindBag", "count": 1.5 }. The faulty component comes second,
    /// so messages must say $.components[1], which a loader that reported index 0 regardless would
    /// get wrong.
    /// </summary>
    private static string Bag(string fields) => $$"""{ "children": [ { "name": "Child", "components": [ { "type": "Marker" } ] } ], "components": [ { "type": "KindBag" }, { "type": "KindBag"{{fields}} } ] }""";

    /// <summary>
    /// Child carries a Marker and no KindBag. The rows for "#Child" and "#Child:Marker" in a
    /// KindBag field depend on that: the first finds no fitting component, the second finds one of
    /// the wrong type.
    /// </summary>
    private static string Links(string fields) => $$"""{ "children": [ { "name": "Child", "components": [ { "type": "Marker" } ] } ], "components": [ { "type": "LinkBag"{{fields}} } ] }""";

    /// <summary>
    /// Each row holds the text of Templates/Bad.json and the expected message without its
    /// "Templates/Bad.json at " prefix, which the test adds. The file name matters to the row where
    /// a template contains itself, and the asset rows need the files written by Files(). Give a row
    /// a single fault, since the whole message is compared. Where a value ends in a quote, the
    /// space before the closing quotes is needed, because a raw string literal would otherwise end
    /// in four quotes and not compile.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // Unknown component types, fields and keys.
        { """{ "components": [ { "type": "KindBag" }, { "type": "NoSuchThing" } ] }""", "$.components[1].type: unknown component type \"NoSuchThing\"" },
        { """{ "components": [ { "type": "TestPaint" } ] }""", "$.components[0].type: unknown component type \"TestPaint\"" },
        { """{ "components": [ { "type": "Transform" } ] }""", "$.components[0].type: every object has its transform already; give \"position\", \"rotation\" and \"scale\" on the object" },
        { """{ "components": [ { "count": 1 } ] }""", "$.components[0]: a component needs a \"type\" naming its class" },
        { Bag(""", "cuont": 1"""), "$.components[1].cuont: unknown field \"cuont\" on KindBag" },
        { Bag(""", "Count": 1"""), "$.components[1].Count: unknown field \"Count\" on KindBag (did you mean \"count\"?)" },
        { Bag(""", "_notAuthored": 1"""), "$.components[1]._notAuthored: field \"_notAuthored\" of KindBag is not authored (make it public or mark it [SerializeField])" },
        { Bag(""", "span": { "middle": 1 }"""), "$.components[1].span.middle: unknown field \"middle\" on Span" },
        { """{ "postion": [0, 0, 0] }""", "$.postion: unknown key \"postion\" in an object (known: name, layer, active, position, rotation, scale, components, children, template, overrides, pooled)" },
        { """{ "name": "a", "name": "b" }""", "$.name: \"name\" is given twice" },
        // Values of the wrong kind.
        { Bag(""", "speed": "heavy" """), "$.components[1].speed: expected a number, got \"heavy\"" },
        { Bag(""", "count": 1.5"""), "$.components[1].count: expected an integer, got 1.5" },
        { Bag(""", "small": 300"""), "$.components[1].small: expected an integer from 0 to 255, got 300" },
        { Bag(""", "flag": 1"""), "$.components[1].flag: expected true or false, got 1" },
        { Bag(""", "text": 5"""), "$.components[1].text: expected a string, got 5" },
        { Bag(""", "mood": "Breezy" """), "$.components[1].mood: expected one of Calm, Windy, Stormy, got \"Breezy\"" },
        { Bag(""", "mood": 2"""), "$.components[1].mood: expected Mood by name (one of Calm, Windy, Stormy), got 2" },
        { Bag(""", "v3": [1, 2]"""), "$.components[1].v3: expected an array of 3 numbers [x, y, z], got [1, 2]" },
        { Bag(""", "points": [[1, 2, 3], [1, "x", 3]]"""), "$.components[1].points[1][1]: expected a number, got \"x\"" },
        { Bag(""", "q": [1, 2]"""), "$.components[1].q: expected Euler degrees [x, y, z] or a quaternion [x, y, z, w], got [1, 2]" },
        { Bag(""", "tint": "red" """), "$.components[1].tint: expected a colour [r, g, b] or [r, g, b, a], got \"red\"" },
        { Bag(""", "numbers": 3"""), "$.components[1].numbers: expected an array, got 3" },
        { Bag(""", "span": null"""), "$.components[1].span: expected a Span object, got null" },
        { Bag(""", "enabled": "no" """), "$.components[1].enabled: expected true or false, got \"no\"" },
        { """{ "layer": 40 }""", "$.layer: expected a layer number from 0 to 31, got 40" },
        { """{ "children": [ { "name": "a", "position": "up" } ] }""", "$.children[0].position: expected an array of 3 numbers [x, y, z], got \"up\"" },
        { """{ "children": { "name": "a" } }""", "$.children: expected an array of objects, got { \"name\": \"a\" }" },
        // References to what the file does not have.
        { Links(""", "target": "#Nope/Deeper" """), "$.components[0].target: there is no object \"Nope/Deeper\" below the root of this file" },
        { Links(""", "target": "#Child/" """), "$.components[0].target: there is no object \"Child/\" below the root of this file" },
        { Links(""", "bag": "#Child" """), "$.components[0].bag: object \"Child\" has no KindBag component" },
        { Links(""", "bag": "#Child:Marker" """), "$.components[0].bag: a Marker does not fit a field of type KindBag" },
        { Links(""", "any": "#Child:NoType" """), "$.components[0].any: unknown component type \"NoType\"" },
        { Links(""", "many": ["#Child", "#Ghost"]"""), "$.components[0].many[1]: there is no object \"Ghost\" below the root of this file" },
        { Links(""", "target": "Child" """), "$.components[0].target: expected a reference \"#Path\", \"#Path:Type\" or a template \"@Path\" for a Transform, got \"Child\"" },
        { Links(""", "paint": "#Child" """), "$.components[0].paint: expected an asset reference \"@Path\" to a TestPaint, got \"#Child\"" },
        // Missing assets and paths that leave the content folder, whatever they name.
        { Links(""", "prefab": "@Templates/Nowhere" """), "$.components[0].prefab: missing asset \"Templates/Nowhere\": there is no Templates/Nowhere.json in the content folder" },
        { Links(""", "paint": "@Paints/None" """), "$.components[0].paint: missing asset \"Paints/None\": there is no Paints/None.json in the content folder" },
        { Links(""", "prefab": "@Templates/Good:KindBag" """), "$.components[0].prefab: a KindBag does not fit a field of type SceneObject" },
        { Links(""", "prefabBag": "@Templates/Good:Marker" """), "$.components[0].prefabBag: the root of template \"Templates/Good\" has no Marker component" },
        { Links(""", "paint": "@Templates/Good" """), "$.components[0].paint: \"Templates/Good\" is a template, not an asset" },
        { Links(""", "prefab": "@Paints/Red" """), "$.components[0].prefab: \"Paints/Red\" is an asset (type \"TestPaint\"), not a template" },
        { Links(""", "paint": "@Shapes/Square" """), "$.components[0].paint: asset \"Shapes/Square\" is a TestShape, not a TestPaint" },
        { """{ "children": [ { "template": "Templates/Nowhere" } ] }""", "$.children[0].template: missing asset \"Templates/Nowhere\": there is no Templates/Nowhere.json in the content folder" },
        { Links(""", "prefab": "@../outside" """), "$.components[0].prefab: asset path \"../outside\" leaves the content folder" },
        { Links(""", "prefab": "@Templates/../Templates/Good" """), "$.components[0].prefab: asset path \"Templates/../Templates/Good\" leaves the content folder" },
        { Links(""", "prefab": "@./Templates/Good" """), "$.components[0].prefab: asset path \"./Templates/Good\" leaves the content folder" },
        { Links(""", "prefab": "@/tmp/outside" """), "$.components[0].prefab: asset path \"/tmp/outside\" leaves the content folder" },
        { Links(""", "prefab": "@Templates\\Good" """), "$.components[0].prefab: asset path \"Templates\\Good\" leaves the content folder" },
        { Links(""", "paint": "@C:/Paints/Red" """), "$.components[0].paint: asset path \"C:/Paints/Red\" leaves the content folder" },
        { """{ "children": [ { "template": "../../outside" } ] }""", "$.children[0].template: asset path \"../../outside\" leaves the content folder" },
        // Template instances.
        { """{ "overrides": {} }""", "$.overrides: overrides apply only to a copy of a template (an object with \"template\")" },
        { """{ "children": [ { "template": "Templates/Good", "overrides": { "Child/Nope": { "active": false } } } ] }""", "$.children[0].overrides['Child/Nope']: the copy of the template has no child \"Child/Nope\"" },
        { """{ "children": [ { "template": "Templates/Good", "overrides": { "Child": { "children": [] } } } ] }""", "$.children[0].overrides.Child.children: unknown key \"children\" in an override (known: name, layer, active, position, rotation, scale, components)" },
        { """{ "children": [ { "template": "Templates/Bad" } ] }""", "$.children[0].template: template \"Templates/Bad\" would contain a copy of itself (Templates/Bad → Templates/Bad)" },
        // The component's own check after loading.
        { """{ "components": [ { "type": "LoadedHook", "size": -1 } ] }""", "$.components[0]: LoadedHook rejected its values: size must not be negative" },
        // Not a template at all.
        { """[1, 2]""", "$: expected an object, got [1, 2]" },
        { """{ "type": "TestPaint" }""", "$.type: this is an asset file (type \"TestPaint\"), not a template" },
    };

    /// <summary>
    /// Runs one row of Faults: the text becomes Templates/Bad.json, the load must throw, and the
    /// message must match to the last character. For { "layer": 40 } that is "Templates/Bad.json at
    /// $.layer: expected a layer number from 0 to 31, got 40".
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_content_fault_fails_the_load_with_one_message_naming_file_path_and_fault(string json, string expected)
    {
        using var folder = Files();
        folder.Write("Templates/Bad", json);
        // Puts a valid template right beside the content root, where "../outside" would lead. A
        // row that leaves the folder thus names a file that exists, and cannot pass merely because
        // nothing was found there.
        File.WriteAllText(Path.Combine(folder.Outside, "outside.json"), Good);

        var first = Assert.Throws<ContentException>(() => Content.LoadTemplate("Templates/Bad"));
        // Loading again shows that the failure left no half-built template in the cache: the
        // second call has to read the file afresh and fail in the same way.
        var second = Assert.Throws<ContentException>(() => Content.LoadTemplate("Templates/Bad"));

        Assert.Equal("Templates/Bad.json at " + expected, first.Message);
        Assert.Equal(first.Message, second.Message);
        // File is the content path with its extension, relative to the content root, and not the
        // full path in the temporary folder.
        Assert.Equal("Templates/Bad.json", first.File);
    }

    /// <summary>
    /// Covers text that is not JSON at all, where the fault comes from parsing and not from binding
    /// a value. The message still has to carry the path of the property being read, here the count
    /// that has no value.
    /// </summary>
    [Fact]
    public void Malformed_JSON_is_reported_with_the_path_line_and_column_where_it_breaks()
    {
        using var folder = Files();
        folder.Write("Templates/Bad", "{\n  \"components\": [\n    { \"type\": \"KindBag\", \"count\": }\n  ]\n}");

        var e = Assert.Throws<ContentException>(() => Content.LoadTemplate("Templates/Bad"));

        Assert.Equal("$.components[0].count", e.JsonPath);
        // The comparison stops just before the column number, so the exact column is not fixed by
        // this test.
        Assert.StartsWith("Templates/Bad.json at $.components[0].count: malformed JSON at line 3, column ", e.Message);
    }

    /// <summary>
    /// The scene file itself is sound and the fault sits in a template it copies. The path in the
    /// message must therefore start at the root of Inner, not at $.children[1] of Outer, or an
    /// author would search the wrong file.
    /// </summary>
    [Fact]
    public void A_fault_inside_a_nested_template_names_that_template_file()
    {
        using var folder = Files();
        folder.Write("Templates/Inner", """{ "components": [ { "type": "KindBag", "speed": true } ] }""")
            .Write("Scenes/Outer", """{ "children": [ { "name": "ok" }, { "template": "Templates/Inner" } ] }""");

        var e = Assert.Throws<ContentException>(() => Content.LoadScene("Scenes/Outer"));

        Assert.Equal("Templates/Inner.json at $.components[0].speed: expected a number, got true", e.Message);
    }

    /// <summary>
    /// Tries a path that climbs out of the root, an absolute path and a path with no file. No JSON
    /// value holds the bad path here, as it comes from the caller, so the message gives "$" and
    /// builds the file name from the asked path plus ".json".
    /// </summary>
    [Theory]
    [InlineData("../escape", "../escape.json at $: asset path \"../escape\" leaves the content folder")]
    [InlineData("/etc/passwd", "/etc/passwd.json at $: asset path \"/etc/passwd\" leaves the content folder")]
    [InlineData("Scenes/Missing", "Scenes/Missing.json at $: missing asset \"Scenes/Missing\": there is no Scenes/Missing.json in the content folder")]
    public void A_scene_that_cannot_be_loaded_leaves_no_scene_behind(string path, string expected)
    {
        using var folder = Files();
        // With a valid file at this place, "../escape" can only fail because the path is refused.
        File.WriteAllText(Path.Combine(folder.Outside, "escape.json"), Good);
        // Relies on a new Scene becoming Scene.Active, so that the last check can tell whether the
        // failed load replaced it.
        using var before = new Scene("before");

        var e = Assert.Throws<ContentException>(() => Content.LoadScene(path));

        Assert.Equal(expected, e.Message);
        Assert.Same(before, Scene.Active);
    }

    /// <summary>
    /// Loads a scene whose last child is faulty, then mends the file and loads it again under the
    /// same path. The first attempt must leave no trace in the active scene, and the second must
    /// not be spoiled by the first.
    /// </summary>
    [Fact]
    public void A_half_built_scene_never_wakes_and_a_fixed_file_loads_afterwards()
    {
        using var folder = Files();
        // Early, with the WakeWatcher, stands before the broken child. A loader that woke objects
        // while working down the file would have run its Awake before meeting the fault.
        folder.Write("Scenes/Half", """
            { "children": [
                { "name": "Early", "components": [ { "type": "WakeWatcher" } ] },
                { "template": "Templates/Good" },
                { "name": "Broken", "components": [ { "type": "KindBag", "count": "many" } ] } ] }
            """);
        using var before = new Scene("before");

        Assert.Throws<ContentException>(() => Content.LoadScene("Scenes/Half"));
        Assert.Same(before, Scene.Active);
        // The argument true takes in inactive objects too, so a watcher left behind in a disabled
        // state would also be found.
        Assert.Empty(before.FindAll<WakeWatcher>(true));

        // The quotes are part of the replaced text, which turns "count": "many" into "count": 2, a
        // number. Write adds ".json" by itself, while reading the file back needs the full name.
        folder.Write("Scenes/Half", File.ReadAllText(Path.Combine(folder.Root, "Scenes/Half.json")).Replace("\"many\"", "2"));
        using var scene = Content.LoadScene("Scenes/Half");
        // The counter belongs to this newly built component, so 1 means that its hook ran exactly
        // once during the second load.
        Assert.Equal(1, scene.FindFirst<WakeWatcher>()!.awakes);
    }

    /// <summary>
    /// Inner is sound, but it is only reached through Outer, which fails on its own component. If
    /// the failed load kept Inner in the cache, a later load would return the old copy.
    /// </summary>
    [Fact]
    public void Templates_loaded_on_the_way_to_a_failed_load_are_not_kept()
    {
        using var folder = Files();
        folder.Write("Templates/Inner", """{ "components": [ { "type": "KindBag", "count": 1 } ] }""")
            .Write("Templates/Outer", """{ "children": [ { "template": "Templates/Inner" } ], "components": [ { "type": "KindBag", "count": "x" } ] }""");

        Assert.Throws<ContentException>(() => Content.LoadTemplate("Templates/Outer"));
        // Changes the file without calling Content.ClearCache, so the count tells which text was
        // used: 1 would come from a kept template, 2 from reading the file again.
        folder.Write("Templates/Inner", """{ "components": [ { "type": "KindBag", "count": 2 } ] }""");

        Assert.Equal(2, Content.LoadTemplate("Templates/Inner").GetComponent<KindBag>()!.count);
    }

    /// <summary>
    /// Write returns the folder, which lets the calls chain. Red and Square are assets of different
    /// classes, so rows can ask for an asset where a template is needed, or for a TestPaint where a
    /// TestShape lies. The caller owns the result and has to dispose it to restore the previous
    /// content root.
    /// </summary>
    private static ContentFolder Files() => new ContentFolder()
        .Write("Templates/Good", Good)
        .Write("Paints/Red", """{ "type": "TestPaint" }""")
        .Write("Shapes/Square", """{ "type": "TestShape", "corners": 4 }""");
}
