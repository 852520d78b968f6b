/*
 * Checks when a group of building parts stays frozen and what knocks it loose. Stack builds the
 * group and Forced decides whether a part counts as loose. The tests step the host first, because
 * the group gathers and freezes its parts in its first frame, and then disturb it by a contact
 * with its trigger volume, a capture by a tornado's radius or a direct CaughtByTornado call. A
 * contact forces the parts each time, while a capture does so only once.
 */
using Constants;

namespace Whirlwind.Game.Tests.gameplay;

public class DestructibleObjectTests
{
    /// <summary>A group of three dynamic parts stacked on the ground, with a trigger volume around them when asked.</summary>
    private static (DestructibleObject Group, List<Item> Parts) Stack(CaptureFixture f, Vector3 at, bool trigger = true, bool withInactive = false)
    {
        var root = new SceneObject("Building");
        root.Transform.Position = at;
        var group = root.AddComponent<DestructibleObject>();
        if (trigger)
        {
            var volume = root.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.center = new Vector3(0, 1.5f, 0);
            volume.size = new Vector3(2, 3, 2);
        }
        // The root goes in before its parts exist; this works because the group gathers them at
        // its first frame and not when it is added.
        f.Scene.Add(root);
        var parts = new List<Item>();
        // Parts of size 1 at heights 0.5, 1.52 and 2.54 leave gaps of 0.02. They start dynamic, so
        // a part found frozen later was frozen by the code under test.
        for (int i = 0; i < 3; i++)
            parts.Add(f.AddItem("Part" + i, at + new Vector3(0, 0.5f + i * 1.02f, 0), ItemType.Building, size: 1f, parent: root.Transform, kinematic: false));
        if (withInactive)
        {
            var spare = f.AddItem("Spare", at + new Vector3(3, 0.5f, 0), ItemType.Building, size: 1f, parent: root.Transform, kinematic: false);
            spare.SceneObject.SetActive(false);
        }
        return (group, parts);
    }

    /// <summary>
    /// Loose means all three at once: a dynamic body, gravity on and the ground-touch flag off. The
    /// flag is read by its name in a string, so renaming the field is not caught by the compiler.
    /// </summary>
    private static bool Forced(Item i) => !i.body!.IsKinematic && i.body.UseGravity && !CaptureFixture.Read<bool>(i, "shouldDisableRagDollOnGroundTouch");

    [Fact]
    public void A_building_stays_frozen_until_something_disturbs_it()
    {
        using var f = new CaptureFixture();
        var (_, parts) = Stack(f, Vector3.Zero, withInactive: true);
        var spots = parts.Select(p => p.Transform.Position).ToList();

        f.Host.RunFor(2.0);

        Assert.All(parts, p => Assert.True(p.body!.IsKinematic));
        Assert.Equal(spots, parts.Select(p => p.Transform.Position));
        var spare = f.Scene.FindAll<Item>(includeInactive: true).Single(i => i.Name == "Spare");
        Assert.False(spare.body!.IsKinematic); // inactive at the first frame: not part of the group
    }

    // Something of the given layer walks into the building's trigger volume.
    [Theory]
    [InlineData((int)LayerConstants.Character, true)]
    [InlineData((int)LayerConstants.Tornado, true)]
    [InlineData(0, false)]
    [InlineData((int)LayerConstants.Ground, false)]
    public void Touching_the_building_with_a_character_or_a_tornado_knocks_every_part_loose(int layer, bool breaks)
    {
        using var f = new CaptureFixture();
        var (_, parts) = Stack(f, Vector3.Zero);
        // Lets the group freeze its parts. The layers that must not break it count on this, since
        // Forced is false there because the bodies are kinematic.
        f.Host.Step();
        var walker = new SceneObject("walker") { Layer = layer };
        walker.Transform.Position = new Vector3(4, 1, 0);
        var body = walker.AddComponent<Rigidbody>();
        body.isKinematic = true;
        walker.AddComponent<SphereCollider>().radius = 0.4f;
        f.Scene.Add(walker);

        // Walks from x = 4 to x = -1 in steps of 0.05. The volume ends at x = 1 and the sphere's
        // radius is 0.4, so they meet at about x = 1.4, near step 52. The body is kinematic, so
        // the parts cannot push it back.
        for (int i = 0; i < 100; i++)
        {
            walker.Transform.Position += new Vector3(-0.05f, 0, 0);
            f.Host.Step();
        }

        Assert.All(parts, p => Assert.Equal(breaks, Forced(p)));
    }

    [Fact]
    public void Every_contact_forces_the_parts_again_even_one_a_radius_holds_frozen()
    {
        using var f = new CaptureFixture();
        var (_, parts) = Stack(f, Vector3.Zero, trigger: true);
        f.Host.Step();
        var low = new Vector3(1, 0.25f, 1);
        // Radii on a neutral layer, so only the captures (not the tornados' own contact) act on the group.
        var first = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero, captureRadius: 0.3f, scale: low);
        first.Transform.Find("Radius")!.SceneObject.Layer = 0;
        f.Host.Step();
        EngineObject.Destroy(first.SceneObject);
        // The first capture has broken the group; this second lets the loose parts settle, so that
        // the next tornado can be aimed at where the top part came to rest.
        f.Host.RunFor(1.0);
        var second = f.Fire(CaptureFixture.TornadoTemplate(), parts[2].Transform.Position - new Vector3(0, 0.2f, 0), captureRadius: 0.3f, scale: low);
        second.Transform.Find("Radius")!.SceneObject.Layer = 0;
        f.Host.Step();
        Assert.Equal(new[] { parts[0], parts[2] }, f.Entered);
        // The group broke at the first capture, so this one no longer forces it and the radius
        // keeps the part frozen.
        Assert.True(parts[2].body!.IsKinematic);

        var walker = new SceneObject("walker") { Layer = (int)LayerConstants.Character };
        // At x = 0.8 the walker starts inside the volume, which ends at x = 1, so a single step is
        // enough for the contact.
        walker.Transform.Position = new Vector3(0.8f, 1, 0);
        walker.AddComponent<Rigidbody>().isKinematic = true;
        walker.AddComponent<SphereCollider>().radius = 0.3f;
        f.Scene.Add(walker);
        f.Host.Step();

        Assert.True(Forced(parts[2]));
        // The contact changes the state of the body but leaves the part marked as caught.
        Assert.True(parts[2].IsRotating);
    }

    [Fact]
    public void Catching_one_part_breaks_the_group_once_and_a_second_catch_changes_nothing()
    {
        using var f = new CaptureFixture();
        // Without a trigger volume a tornado's contact cannot break the group, which leaves the
        // capture as the only cause.
        var (_, parts) = Stack(f, Vector3.Zero, trigger: false);
        f.Host.Step();
        // A flattened tornado reaches the bottom part only.
        var low = new Vector3(1, 0.25f, 1);
        var first = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero, captureRadius: 0.3f, scale: low);
        f.Host.Step();

        Assert.Equal(new[] { parts[0] }, f.Entered);
        // The caught part was frozen by the radius, then forced loose with the rest of the group by its capture.
        Assert.All(parts, p => Assert.True(Forced(p)));

        EngineObject.Destroy(first.SceneObject);
        f.Host.RunFor(1.0);
        // Read after the settling time, as the loose parts may have left their starting heights.
        var top = parts[2].Transform.Position;
        f.Fire(CaptureFixture.TornadoTemplate(), top - new Vector3(0, 0.2f, 0), captureRadius: 0.3f, scale: low);
        f.Host.Step();

        Assert.Equal(new[] { parts[0], parts[2] }, f.Entered);
        Assert.True(parts[2].body!.IsKinematic);   // the group is already broken: this part stays frozen in the radius
        Assert.True(Forced(parts[1]));
    }

    [Fact]
    public void Destroyed_parts_are_skipped_when_the_group_breaks()
    {
        using var f = new CaptureFixture();
        var (_, parts) = Stack(f, Vector3.Zero);
        f.Host.Step();
        // Destroyed after the group has gathered its parts, and stepped once more, so the group
        // breaks while one of its parts is already gone.
        EngineObject.Destroy(parts[1].SceneObject);
        f.Host.Step();

        // No step follows, so the whole group must break within this call.
        parts[0].CaughtByTornado();

        Assert.True(Forced(parts[0]));
        Assert.True(Forced(parts[2]));
        Assert.Empty(f.Log.Errors);
    }
}
