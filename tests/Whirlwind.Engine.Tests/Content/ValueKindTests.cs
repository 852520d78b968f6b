/*
 * Checks how JSON values become component fields, and that instantiated copies carry them over.
 * Each test writes a template, loads it as a prototype and compares the fields of its KindBag. Two
 * tests also instantiate the prototype and inspect the copy, which must hold equal values but its
 * own lists and its own object references. One template is first loaded with a mistake, to pin the
 * error message, and then corrected on disk and loaded again.
 */
namespace Whirlwind.Engine.Tests.ContentLoading; // not ".Content": that would hide the engine's Content class

public class ValueKindTests
{
    /// <summary>
    /// Each row gives a field, its raw JSON and the expected value. Some rows sit at edges:
    /// 9000000000 is too large for 32 bits, and 4000000000 fits uint but not int. The quaternion
    /// [0, 0, 0, 2] has length 2 and is normalised to the identity. A colour of three numbers gets
    /// alpha 1, and text that starts with # stays plain text in a string field.
    /// </summary>
    public static TheoryData<string, string, object?> Scalars => new()
    {
        { "count", "-12", -12 },
        { "speed", "2.75", 2.75f },
        { "precise", "0.1", 0.1 },
        { "big", "9000000000", 9000000000L },
        { "small", "255", (byte)255 },
        { "unsigned", "4000000000", 4000000000u },
        { "flag", "true", true },
        { "text", "\"#not/a/reference\"", "#not/a/reference" },
        { "nothing", "null", null },
        { "mood", "\"Stormy\"", Mood.Stormy },
        { "sides", "\"Left, Right\"", Sides.Left | Sides.Right },
        { "v2", "[1, -2]", new Vector2(1, -2) },
        { "v3", "[1, 2.5, -3]", new Vector3(1, 2.5f, -3) },
        { "v4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "q", "[0, 0, 0, 2]", Quaternion.Identity },
        { "tint", "[0.5, 0.25, 1]", new Color(0.5f, 0.25f, 1f, 1f) },
        { "tint", "[0.5, 0.25, 1, 0.1]", new Color(0.5f, 0.25f, 1f, 0.1f) },
        { "maybe", "7", 7 },
        { "maybe", "null", null },
        { "_hidden", "9", 9 },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void A_scalar_value_binds_and_survives_instantiation(string field, string json, object? expected)
    {
        using var folder = new ContentFolder();
        // The JSON is pasted in as it stands, so string rows must bring their own quotes.
        folder.Write("Templates/Bag", $$"""{ "components": [ { "type": "KindBag", "{{field}}": {{json}} } ] }""");

        var prototype = Content.LoadTemplate("Templates/Bag");
        using var scene = new Scene();
        var copy = EngineObject.Instantiate(prototype).GetComponent<KindBag>()!;

        // Looking the field up by name lets one test body serve rows of different types.
        var info = SerializableFields.Named(typeof(KindBag), field)!;
        // The prototype is checked before the copy, so a failure tells a binding error from a
        // copying error.
        Assert.Equal(expected, info.GetValue(prototype.GetComponent<KindBag>()));
        Assert.Equal(expected, info.GetValue(copy));
    }

    [Fact]
    public void Rotations_take_Euler_degrees_or_a_quaternion()
    {
        using var folder = new ContentFolder();
        // Three numbers are Euler angles in degrees, four are a quaternion as x, y, z, w. Here
        // 0.7071068 is both the sine and cosine of 45 degrees, half the angle, so q turns 90
        // degrees about +z.
        folder.Write("Templates/Turned", """
            { "rotation": [0, 90, 0],
              "components": [ { "type": "KindBag", "q": [0, 0, 0.7071068, 0.7071068] } ] }
            """);

        var prototype = Content.LoadTemplate("Templates/Turned");

        // 90 degrees about +y turns +z toward +x.
        var forward = Vector3.Transform(Vector3.UnitZ, prototype.Transform.LocalRotation);
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
        var right = Vector3.Transform(Vector3.UnitX, prototype.GetComponent<KindBag>()!.q);
        // The turn about +z takes +x to +y.
        Assert.Equal(1f, right.Y, 4);
    }

    [Fact]
    public void Arrays_lists_records_and_maps_bind_and_unauthored_fields_keep_their_defaults()
    {
        using var folder = new ContentFolder();
        // Directly in a component, "type" names the class and "enabled" sets its switch. A field
        // that shares such a name has to go inside "fields", which is how the field called type
        // gets 42.
        folder.Write("Templates/Bag", """
            {
              "name": "Bag", "layer": 10, "active": false, "position": [1, 2, 3], "scale": 2,
              "children": [ { "name": "Pin" } ],
              "components": [ {
                "type": "KindBag",
                "enabled": false,
                "numbers": [4, 5, 6],
                "words": ["a", "b"],
                "points": [[1, 0, 0], [0, 1, 0]],
                "span": { "to": 9 },
                "waypoint": { "at": [0, 0, 5], "anchor": "#Pin" },
                "route": [ { "label": "one" }, { "at": [1, 1, 1] } ],
                "weights": { "near": 0.5, "far": 2 },
                "fields": { "type": 42, "enabled": 1 }
              } ]
            }
            """);
        // "enabled" inside "fields" would be a field called enabled: KindBag has none.
        var message = Assert.Throws<ContentException>(() => Content.LoadTemplate("Templates/Bag")).Message;
        Assert.Equal("Templates/Bag.json at $.components[0].fields.enabled: unknown field \"enabled\" on KindBag", message);

        // The replaced text must match the template above character for character. The leading
        // comma and the 1 keep the component's own "enabled": false untouched. The second load
        // uses the same path, so the failed one must not have left a result that blocks it.
        folder.Write("Templates/Bag", File.ReadAllText(Path.Combine(folder.Root, "Templates/Bag.json")).Replace(", \"enabled\": 1", ""));
        var prototype = Content.LoadTemplate("Templates/Bag");
        var bag = prototype.GetComponent<KindBag>()!;

        Assert.Equal(("Bag", 10, false), (prototype.Name, prototype.Layer, prototype.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), prototype.Transform.LocalPosition);
        // A single number for scale is spread over the three axes.
        Assert.Equal(new Vector3(2, 2, 2), prototype.Transform.LocalScale);
        Assert.False(bag.Enabled);
        Assert.Equal(new[] { 4, 5, 6 }, bag.numbers);
        Assert.Equal(new[] { "a", "b" }, bag.words);
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitY }, bag.points);
        Assert.Equal((1f, 9f), (bag.span.from, bag.span.to)); // a record keeps the fields it is not given
        Assert.Equal(("wp", new Vector3(0, 0, 5)), (bag.waypoint.label, bag.waypoint.at));
        // "#Pin" names an object within the same template and is bound to that child's transform.
        Assert.Same(prototype.Transform.Find("Pin"), bag.waypoint.anchor);
        // The second entry gives no label and keeps the record's default, "wp".
        Assert.Equal(new[] { "one", "wp" }, bag.route.Select(r => r.label));
        Assert.Equal(Vector3.One, bag.route[1].at);
        Assert.Equal(2f, bag.weights["far"]);
        Assert.Equal(42, bag.type);
        // Not given: construction defaults.
        Assert.Equal((3, 1.5f, "default", Mood.Windy, 4, 6), (bag.count, bag.speed, bag.text, bag.mood, bag.Hidden, bag.NotAuthored));
        Assert.Equal(Color.White, bag.tint);

        using var scene = new Scene();
        var copy = EngineObject.Instantiate(prototype);
        var copied = copy.GetComponent<KindBag>()!;
        Assert.False(copy.ActiveSelf);
        Assert.False(copied.Enabled);
        Assert.Equal(bag.numbers, copied.numbers);
        // A shared list would let a change to one copy reach the prototype and its other copies.
        Assert.NotSame(bag.route, copied.route);
        // The reference must be moved to the copy's own Pin; otherwise it would still point into
        // the prototype.
        Assert.Same(copy.Transform.Find("Pin"), copied.waypoint.anchor);
    }
}
