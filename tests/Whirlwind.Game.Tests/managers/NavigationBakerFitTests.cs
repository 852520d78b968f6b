namespace Whirlwind.Game.Tests.managers;

/// <summary>
/// A stage's navigation surface is fitted to its ground when the stage loads, so that a stage author never keeps the two
/// sizes equal by hand.
/// </summary>
public sealed class NavigationBakerFitTests : IDisposable
{
    private readonly string _previousRoot = Whirlwind.Engine.Content.Root;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-navfit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Whirlwind.Engine.Content.Root = _previousRoot;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // The sizes the shipped stages once wrote by hand, equal to their ground.
    public static TheoryData<string, float, float> ShippedStages => new()
    {
        { "Templates/Stages/Stage1", 44, 44 },
        { "Templates/Stages/Stage2", 48, 48 },
        { "Templates/Stages/Stage3", 60, 44 },
        { "Templates/Stages/Stage4", 64, 64 },
        { "Templates/Stages/Stage5", 76, 76 },
    };

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void A_shipped_stage_navigates_over_exactly_its_ground(string stage, float width, float depth)
    {
        Whirlwind.Engine.Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");

        var surface = Whirlwind.Engine.Content.LoadTemplate(stage).GetComponentInChildren<NavSurface>(includeInactive: true)!;

        Assert.Equal(width, surface.size.X, 3);
        Assert.Equal(depth, surface.size.Z, 3);
        Assert.Equal(0f, surface.Transform.Position.X + surface.center.X, 3);
        Assert.Equal(0f, surface.Transform.Position.Z + surface.center.Z, 3);
        // The box reaches from below the ground to an agent's height above it, where the downward rays start.
        Assert.True(surface.Transform.Position.Y + surface.center.Y + surface.size.Y / 2 > 0f);
    }

    private static string Ground(string position, string scale, string rotation = "[0, 0, 0]", int layer = 8)
        => $$"""{ "name": "Ground", "layer": {{layer}}, "position": {{position}}, "rotation": {{rotation}}, "scale": {{scale}}, "components": [ { "type": "BoxCollider" } ] }""";

    public static TheoryData<string, string, bool, Vector3, Vector3> Cases => new()
    {
        // grounds, navigation object's position, fitted?, expected size, expected centre (relative to the navigation object)
        { Ground("[0, -1, 0]", "[16, 2, 16]"), "[0, 0, 0]", true, new Vector3(16, 4, 16), new Vector3(0, 0, 0) },
        { Ground("[5, -1, 3]", "[10, 2, 6]"), "[1, 0, 0]", true, new Vector3(10, 4, 6), new Vector3(4, 0, 3) },
        { Ground("[0, -1, 0]", "[10, 2, 4]", rotation: "[0, 90, 0]"), "[0, 0, 0]", true, new Vector3(4, 4, 10), new Vector3(0, 0, 0) },
        { Ground("[-10, -1, 0]", "[4, 2, 4]") + ", " + Ground("[10, -1, 0]", "[4, 2, 4]"), "[0, 0, 0]", true, new Vector3(24, 4, 4), new Vector3(0, 0, 0) },
        // Scenery on another layer is no ground: the surface keeps its own box.
        { Ground("[0, -1, 0]", "[16, 2, 16]", layer: 0), "[0, 0, 0]", true, new Vector3(7, 7, 7), new Vector3(1, 1, 1) },
        { Ground("[0, -1, 0]", "[16, 2, 16]"), "[0, 0, 0]", false, new Vector3(7, 7, 7), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_surface_box_is_fitted_to_the_ground_colliders_unless_told_not_to(string grounds, string navigationAt, bool fit, Vector3 size, Vector3 centre)
    {
        var root = Path.Combine(_folder, "Content");
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        File.WriteAllText(Path.Combine(root, "Templates", "Field.json"), $$"""
            {
              "name": "Field",
              "components": [ { "type": "NavigationBaker", "surfaces": ["#Navigation:NavSurface"], "fitToGround": {{(fit ? "true" : "false")}} } ],
              "children": [
                {{grounds}},
                { "name": "Navigation", "position": {{navigationAt}}, "components": [ { "type": "NavSurface", "size": [7, 7, 7], "center": [1, 1, 1] } ] }
              ]
            }
            """);
        Whirlwind.Engine.Content.Root = root;

        var surface = Whirlwind.Engine.Content.LoadTemplate("Templates/Field").GetComponentInChildren<NavSurface>(includeInactive: true)!;

        Assert.True(Vector3.Distance(size, surface.size) < 1e-3f, $"size {surface.size}");
        Assert.True(Vector3.Distance(centre, surface.center) < 1e-3f, $"centre {surface.center}");
    }
}
