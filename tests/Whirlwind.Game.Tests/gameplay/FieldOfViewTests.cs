/*
 * Tests the view cone: the fan mesh it builds, the trigger made from that mesh, the switching of
 * its display and the ordered set of targets it keeps. Two tests set up a bare cone, one loads the
 * shipped player, and the others use ShootingArena, with bots that start far off and are moved
 * into or out of the player's cone. After a move the host must step before the set is read, since
 * entering and leaving come from trigger contacts; announced events act without a step. HashNext
 * tells whether a target is left and GetNextTarget gives the earliest to enter.
 */
namespace Whirlwind.Game.Tests.gameplay;

public class FieldOfViewTests
{
    /// <summary>
    /// Leaves room for the expected points, which are rounded to three decimals.
    /// </summary>
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// After the label come the slice count, cone angle, angle of the first ray, length, direction
    /// factor, origin and expected points. Each ray turns back by cone angle / slices. In the first
    /// row that is 60 / 4 = 15, giving rays at 120, 105, 90, 75 and 60 degrees; the first ends at 5
    /// * cos 120 = -2.5 and 5 * sin 120 = 4.330.
    /// </summary>
    public static TheoryData<string, int, float, float, float, float, Vector3, Vector3[]> Cones => new()
    {
        // The worked example: a 60° cone of 5 units centred on the forward direction, in four slices.
        { "four slices", 4, 60, 120, 5, 1, Vector3.Zero, new Vector3[]
            { Vector3.Zero, new(-2.5f, 0, 4.330f), new(-1.294f, 0, 4.830f), new(0, 0, 5), new(1.294f, 0, 4.830f), new(2.5f, 0, 4.330f) } },
        { "no slices: apex and one ray", 0, 60, 120, 5, 1, Vector3.Zero, new Vector3[] { Vector3.Zero, new Vector3(-2.5f, 0, 4.330f) } },
        { "direction 0 collapses every ray", 4, 60, 120, 5, 0, Vector3.Zero, new Vector3[]
            { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero } },
        { "direction -1 mirrors through the apex", 2, 60, 120, 5, -1, Vector3.Zero, new Vector3[]
            { Vector3.Zero, new(2.5f, 0, -4.330f), new(0, 0, -5), new(-2.5f, 0, -4.330f) } },
        { "the apex moves with the origin", 1, 90, 90, 2, 1, new Vector3(1, 0.5f, -1), new Vector3[]
            { new(1, 0.5f, -1), new(1, 0.5f, 1), new(3, 0.5f, -1) } },
    };

    [Theory]
    [MemberData(nameof(Cones))]
    public void The_cone_is_a_fan_from_the_first_edge_ray_down_and_the_trigger_is_built_from_it(
        string _, int rayCount, float radian, float shiftAngle, float viewDistance, float direction, Vector3 origin, Vector3[] expected)
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        var obj = new SceneObject("Cone");
        var fov = obj.AddComponent<FieldOfView>();
        ShootingFixture.Cone(fov, rayCount, radian, shiftAngle, viewDistance, direction, origin);
        scene.Add(obj);
        var host = new HeadlessHost(scene, 1f / 50f);
        host.Step(3);

        var mesh = fov.Mesh!;
        var vertices = mesh.vertices;
        Assert.Equal(expected.Length, vertices.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], vertices[i]) < Tolerance, $"vertex {i}: expected {expected[i]}, got {vertices[i]}");
        var triangles = new List<int>();
        // Each triangle joins the apex, vertex 0, with two neighbouring rim points. Four slices
        // give (0,1,2), (0,2,3), (0,3,4) and (0,4,5); with no slices the loop does not run and the
        // mesh must have no triangles.
        for (int i = 2; i <= rayCount + 1; i++) triangles.AddRange(new[] { 0, i - 1, i });
        Assert.Equal(triangles, mesh.triangles);
        // One zero coordinate per vertex: the length must match although the values carry nothing.
        Assert.Equal(new Vector2[vertices.Length], mesh.uv);

        var trigger = obj.GetComponent<MeshCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.True(trigger.convex);
        // Holds for the degenerate fans too, so points that coincide at the apex must not be
        // merged.
        Assert.Equal(vertices.Length, trigger.PointCount);
        // Three frames ran but only one message is expected: outside the tuning mode the cone is
        // built once.
        Assert.Single(log.Infos, "Created new FOV Mesh");
    }

    [Fact]
    public void The_tuning_mode_rebuilds_the_cone_every_frame_but_a_shown_cone_keeps_its_mesh()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        var obj = new SceneObject("Cone");
        var fov = obj.AddComponent<FieldOfView>();
        ShootingFixture.Cone(fov, 4, 60, 120, 5, 1, tuning: true);
        // Added before the first frame, so each rebuild has to refill this collider instead of
        // adding another.
        var trigger = obj.AddComponent<MeshCollider>();
        scene.Add(obj);
        var host = new HeadlessHost(scene, 1f / 50f);
        host.Step();
        fov.SetVisualizationEnabled(true);
        var shown = fov.MeshFilter!.Mesh;
        host.Step(4);

        // First frame: the start builds it and the tick rebuilds it; then one more per tick.
        Assert.Equal(6, log.Infos.Count(l => l == "Created new FOV Mesh"));
        // The rebuilds replace the cone's own mesh with a new object, while the holder keeps the
        // one it was handed when the display was switched on.
        Assert.NotSame(shown, fov.Mesh);
        Assert.Same(shown, fov.MeshFilter!.Mesh);
        Assert.Same(trigger, obj.GetComponent<MeshCollider>());
        Assert.Single(obj.GetComponents<MeshCollider>());

        // Hidden and shown again, it takes the cone as it now stands: the same fan, since the settings did not change.
        fov.SetVisualizationEnabled(false);
        host.Step();
        fov.SetVisualizationEnabled(true);
        Assert.Equal(shown!.vertices, fov.MeshFilter!.Mesh!.vertices);
    }

    [Fact]
    public void Visualization_hands_the_first_frame_mesh_to_a_holder_and_hiding_destroys_the_holder()
    {
        using var arena = new ShootingArena(withTornado: false);
        var bot = arena.AddBot("bot", new Vector3(0, 0, 20));
        arena.Host.Step();
        var cone = arena.ConeOf(arena.Player);
        var mesh = cone.Mesh!;

        // The player's character switched its cone on in its own first frame, before the cone existed.
        var holder = cone.SceneObject.GetComponent<MeshFilter>()!;
        Assert.Same(holder, cone.MeshFilter);
        Assert.Same(mesh, holder.Mesh);
        // The bot's cone was not switched on, so it has no holder at all.
        Assert.Null(arena.ConeOf(bot).SceneObject.GetComponent<MeshFilter>());

        cone.SetVisualizationEnabled(false);
        cone.SetVisualizationEnabled(true);   // the same frame: the old holder is on its way out and must not be reused
        arena.Host.Step();
        Assert.False(holder.IsPresent());
        // Looks the holder up on the object instead of through the cone, which proves that a live
        // one replaced the old. The mesh is the same instance: hiding and showing does not rebuild
        // it.
        Assert.Same(mesh, cone.SceneObject.GetComponent<MeshFilter>()!.Mesh);

        cone.SetVisualizationEnabled(false);
        arena.Host.Step();
        Assert.Null(cone.SceneObject.GetComponent<MeshFilter>());
        cone.SetVisualizationEnabled(false);  // the reference is kept but its holder is gone: nothing to do
        cone.SetVisualizationEnabled(true);
        Assert.Same(mesh, cone.SceneObject.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void The_shipped_player_shows_a_cone_centred_on_its_forward_direction()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        SharedRandom.Seed(5);
        var template = Whirlwind.Engine.Content.LoadTemplate("Templates/Player");
        var player = EngineObject.Instantiate(template, new Vector3(3, 0, -2), Euler.Yaw(90));
        new HeadlessHost(scene, 1f / 50f).Step();

        var cone = player.GetComponentInChildren<FieldOfView>()!;
        var mesh = cone.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(cone.Mesh, mesh);
        Assert.NotNull(cone.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);
        // The rim, taken to world space, is symmetric about the character's forward direction (world +x here).
        var t = cone.Transform;
        var apex = t.TransformPoint(mesh.Vertices[0]);
        // Subtracting the apex leaves pure directions, so the player's position drops out.
        var first = t.TransformPoint(mesh.Vertices[1]) - apex;
        var last = t.TransformPoint(mesh.Vertices[mesh.VertexCount - 1]) - apex;
        var forward = player.Transform.Forward;
        Assert.Equal(Vector3.Dot(first, forward), Vector3.Dot(last, forward), 3);
        // The sum of two rays of equal length points along their bisector. A dot product above
        // 0.999 keeps it within about 2.6 degrees of forward.
        Assert.True(Vector3.Dot(Vector3.Normalize(first + last), forward) > 0.999f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Characters_enter_and_leave_the_set_with_the_cone_in_the_order_they_came()
    {
        using var arena = new ShootingArena(automatic: false, withTornado: false);
        // Both bots start far beyond the cone's reach, so the set is empty until the test moves
        // them in.
        var first = arena.AddBot("first", new Vector3(0, 0, 30));
        var second = arena.AddBot("second", new Vector3(0, 0, 40));
        arena.Host.Step(2);
        var cone = arena.ConeOf(arena.Player);
        Assert.False(cone.HashNext());   // its own character stands at the apex and is never reported

        ShootingArena.Place(first, new Vector3(0.5f, 0, 3));
        arena.Host.Step(2);
        ShootingArena.Place(second, new Vector3(-1f, 0, 4));
        arena.Host.Step(2);
        Assert.True(cone.HashNext());
        Assert.Same(first, cone.GetNextTarget());

        ShootingArena.Place(first, new Vector3(6, 0, -2));   // beside the player: out of the cone
        arena.Host.Step(2);
        Assert.Same(second, cone.GetNextTarget());

        ShootingArena.Place(second, new Vector3(0, 0, 9));   // beyond the rays
        arena.Host.Step(2);
        Assert.False(cone.HashNext());
    }

    [Fact]
    public void A_target_leaves_the_set_when_caught_or_dead_even_while_it_stands_in_the_cone()
    {
        using var arena = new ShootingArena(automatic: false, withTornado: false);
        var caught = arena.AddBot("caught", new Vector3(0, 0, 30));
        var dying = arena.AddBot("dying", new Vector3(0, 0, 40));
        var other = arena.AddBot("other", new Vector3(0, 0, 50));
        arena.Host.Step();
        // One after the other, so that the order of entry is known.
        ShootingArena.Place(caught, new Vector3(0, 0, 3));
        arena.Host.Step(2);
        // This bot and the next stand equally far from the player, so distance cannot choose
        // between them and the order of entry must.
        ShootingArena.Place(dying, new Vector3(1, 0, 4));
        arena.Host.Step(2);
        ShootingArena.Place(other, new Vector3(-1, 0, 4));
        arena.Host.Step(2);
        var cone = arena.ConeOf(arena.Player);
        Assert.Same(caught, cone.GetNextTarget());

        // What a capture radius announces when it catches the character's item.
        GameEventsSystem<BaseRadius.Event, Item>.Instance.Raise(BaseRadius.Event.ItemEntersTornado, caught.GetComponent<Item>()!);
        arena.Host.Step(2);
        Assert.Same(dying, cone.GetNextTarget());

        // The death announcement alone removes it: no trigger exit is reported for it here.
        GameEventsSystem<Character.Event, Character>.Instance.Raise(Character.Event.Death, dying);
        // Read with no step after the announcement, so the removal must happen while the event is
        // being raised.
        Assert.Same(other, cone.GetNextTarget());

        EngineObject.DestroyImmediate(other.SceneObject);
        // No event and no step came before this, so the set must leave out a destroyed character
        // at the moment it is asked.
        Assert.False(cone.HashNext());
        arena.Host.Step(2);
        Assert.False(cone.HashNext());
    }

    [Fact]
    public void Things_a_tornado_carries_and_items_that_are_no_characters_are_never_targets()
    {
        using var arena = new ShootingArena(automatic: false, withTornado: false);
        var carried = arena.AddBot("carried", new Vector3(0, 0, 30));
        // Marked as carried while still far away, so the cone has to refuse it when it enters.
        carried.GetComponent<Item>()!.IsRotating = true;
        var crate = new SceneObject("crate");
        // The crate has an item, a body and a collider, and it stands 2 units ahead inside the
        // cone; lacking a Character is what must keep it out.
        crate.AddComponent<Item>().type = ItemType.LittleObstacle;
        var body = crate.AddComponent<Rigidbody>();
        body.isKinematic = true;
        crate.AddComponent<BoxCollider>();
        crate.Transform.Position = new Vector3(0, 0.5f, 2);
        arena.Scene.Add(crate);
        arena.Host.Step(2);

        ShootingArena.Place(carried, new Vector3(0, 0, 3));
        arena.Host.Step(3);
        Assert.False(arena.ConeOf(arena.Player).HashNext());
    }
}
