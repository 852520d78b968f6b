/*
 * Checks what physics rays hit: the nearest collider, the effect of triggers, layer masks and
 * length, rays through a camera's screen, and rays against the last stepped state. The tests place
 * boxes with the PhysicsKit helpers and compare the reported collider, distance and normal. Except
 * in the last test, the rays are cast without stepping the scene first.
 */
namespace Whirlwind.Engine.Tests.PhysicsTests;

public sealed class RaycastTests
{
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void HitsTheNearestColliderAndMissesEmptySky()
    {
        using var scene = new Scene();
        scene.Box("Far", new Vector3(0, 0, 10));
        var near = scene.Box("Near", new Vector3(0, 0, 5));

        Assert.True(Physics.Raycast(Forward, out var hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        // The unit box centred at z 5 has its near face at 4.5, and the normal there points back
        // at the ray.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out _));
    }

    /// <summary>
    /// A name in the last column is the box the ray must report, and null means a miss. The ray of
    /// length 4 ends before the front box's face at 4.5.
    /// </summary>
    public static TheoryData<string, float, int, string?> Filters => new()
    {
        // what stands in front, max distance, layer mask, expected hit
        { "trigger", float.PositiveInfinity, ~0, "Far" },
        { "masked layer", float.PositiveInfinity, ~(1 << 4), "Far" },
        { "short ray", 4f, ~0, null },
        { "nothing", float.PositiveInfinity, ~0, "Front" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void TriggersMaskedLayersAndDistanceLimitAreRespected(string front, float maxDistance, int mask, string? expected)
    {
        using var scene = new Scene();
        scene.Box("Far", new Vector3(0, 0, 10));
        // Layer 4 is the one bit cleared in the row's mask; the far box stays on layer 0 and can
        // still be hit.
        var f = scene.Box("Front", new Vector3(0, 0, 5), layer: front == "masked layer" ? 4 : 0);
        if (front == "trigger") f.GetComponent<BoxCollider>()!.IsTrigger = true;

        bool found = Physics.Raycast(Forward, out var hit, maxDistance, mask);

        Assert.Equal(expected is not null, found);
        if (expected is not null) Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void CameraRayThroughTheScreenCentreHitsWhatTheCameraLooksAt()
    {
        using var scene = new Scene();
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        var target = scene.Box("Target", Vector3.Zero);
        var size = new Vector2(800, 600);

        Assert.True(Physics.Raycast(camera.ScreenPointToRay(size / 2, size), out var hit));
        Assert.Same(target.GetComponent<BoxCollider>(), hit.Collider);
        // Screen y runs downward from the top, so y 0 is the upper edge.
        Assert.False(Physics.Raycast(camera.ScreenPointToRay(new Vector2(400, 0), size), out _)); // top edge: over the box, into the sky
    }
    [Fact]
    public void ARayAsOfTheLastStepSeesTheWorldAsSteppedAndTheStillGroundExactly()
    {
        using var scene = new Scene();
        scene.Ground();
        var box = scene.Box("Box", new Vector3(0, 0.5f, 0), body: true, kinematic: true);
        scene.Step();
        // No step follows this move, so the last stepped state still has the box at x 0. The two
        // rays as of that step must come before the ordinary one, which would bring the move in.
        box.Transform.Position = new Vector3(20, 0.5f, 0); // moved since the last step

        var down = -Vector3.UnitY;
        Assert.True(Physics.RaycastAsOfLastStep(new Vector3(0, 5, 0), down, out var stale));
        Assert.Equal("Box", stale.Collider.Name); // where the last step left it
        // At x 5 the ray clears the box in both places and falls 5 units to the ground's top at y
        // 0.
        Assert.True(Physics.RaycastAsOfLastStep(new Vector3(5, 5, 0), down, out var ground));
        Assert.Equal("Ground", ground.Collider.Name);
        Assert.Equal(5f, ground.Distance, 3);

        // The ordinary ray brings the move in first.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), down, out var fresh));
        Assert.Equal("Ground", fresh.Collider.Name);
    }
}
