/*
 * Exercises a tornado's capture radius over an item's whole stay: catching, pulling, lifting and
 * turning, then release with an effect and a score, or a silent drop. The tests place items and
 * fire templates through CaptureFixture, step its host, and read the Entered and Exited lists, the
 * particle count and the owner's score. A capture needs a step after both item and tornado exist,
 * so tests step once before they change a held item. The order in which objects are added also
 * counts, because it decides whether the radius or the item ticks first.
 */
namespace Whirlwind.Game.Tests.gameplay;

public class RadiusTests
{
    /// <summary>
    /// Must equal the frame length of the fixture's host, because expected rises, turns and times
    /// are worked out per step.
    /// </summary>
    private const float Dt = 1f / 50f;

    /// <summary>
    /// Returns an action that the template builder runs on its radius, writing each value to the
    /// field of that name. Giving a minimum and its maximum the same value removes the random draw.
    /// </summary>
    private static Action<BaseRadius> Ranges(params (string Field, float Value)[] values) => r =>
    {
        foreach (var (field, value) in values) CaptureFixture.Author(r, field, value);
    };

    [Fact]
    public void A_caught_item_is_parented_frozen_announced_and_timed()
    {
        using var f = new CaptureFixture();
        // Starts as a dynamic body, so that the kinematic state checked below must come from the
        // capture.
        var crate = f.AddItem("crate", new Vector3(0.3f, 0.3f, 0), kinematic: false);
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);
        var radius = tornado.GetComponentInChildren<BaseRadius>()!;

        f.Host.Step();

        Assert.True(crate.IsRotating);
        Assert.Same(radius.Transform, crate.Transform.Parent);
        Assert.False(crate.GetComponent<Collider>()!.Enabled);
        Assert.True(crate.body!.IsKinematic);
        Assert.Equal(new[] { crate }, f.Entered);
        // The capture frame may already have counted one step off, so it is added back before
        // comparing with the drawn range of 2.5 to 4.5.
        Assert.InRange(CaptureFixture.Read<float>(crate, "timeToRotate") + Dt, 2.5f, 4.5f);
    }

    [Fact]
    public void With_the_defaults_a_held_item_rises_by_the_pull_and_the_lift_and_settles_beside_the_centre()
    {
        using var f = new CaptureFixture();
        var crate = f.AddItem("crate", new Vector3(4, 0.3f, 2.5f));
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), new Vector3(4, 0, 2));
        f.Host.Step();
        // Read only after the capture, so the change of parent cannot pass for shrinking.
        var scale = crate.Transform.LossyScale;

        var rises = new List<float>();
        // 40 steps of 0.12 climb 4.8, which keeps the item under the height of 9, so the lift
        // takes part in every step.
        for (int i = 0; i < 40; i++)
        {
            float y = crate.Transform.Position.Y;
            f.Host.Step();
            rises.Add(crate.Transform.Position.Y - y);
        }

        // Pull: offset y 1 × (5 × dt); lift: 1 × dt while below 9.
        Assert.All(rises, r => Assert.Equal(0.1f + 0.02f, r, 4));
        var offset = crate.Transform.Position - tornado.GetComponentInChildren<BaseRadius>()!.Transform.Position;
        // The crate was caught 0.5 from the centre, so the distance of 1 is where the pull brought
        // it and not where it began.
        Assert.Equal(1f, new Vector2(offset.X, offset.Z).Length(), 1);
        Assert.True(crate.Transform.LossyScale.X < scale.X * 0.5f, "it shrinks towards nothing");
    }

    // A radius of local scale s scales the rotation time, the height, both offsets, the orbit and the self-spin by s;
    // the lift speed stays. Ranges are collapsed to single values so each effect can be read off.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_radius_scale_multiplies_every_drawn_value_but_the_lift_speed(float s)
    {
        using var f = new CaptureFixture();
        var template = CaptureFixture.TornadoTemplate(radiusScale: s, radius: Ranges(
            ("minTimeRotation", 1.5f), ("maxTimeRotation", 1.5f),
            ("minHeight", 1f), ("maxHeight", 1f),
            ("minUpSpeed", 0.5f), ("maxUpSpeed", 0.5f),
            ("minDeltaOffsetFromCenter", 0.25f), ("maxDeltaOffsetFromCenter", 0.25f),
            ("minAdditionalRotationSpeedAroundCenter", 10f), ("maxAdditionalRotationSpeedAroundCenter", 10f),
            ("minItemRotationAroundItselfSpeed", 20f), ("maxItemRotationAroundItselfSpeed", 20f),
            ("rotationSpeed", 0f), ("scaleToZeroSpeed", 0f)));
        var crate = f.AddItem("crate", new Vector3(0, 0.25f, 0.25f));
        f.Fire(template, Vector3.Zero);
        f.Host.Step();

        // Rising: pull 0.25·s × 5·dt, lift 0.5·dt while below the height 1·s.
        float y = crate.Transform.Position.Y;
        var yaw = crate.Transform.EulerAngles.Y;
        f.Host.Step();
        // For s = 1 a step rises 0.025 + 0.01 = 0.035; for s = 2 it is 0.05 + 0.01 = 0.06, since
        // only the pull part grows.
        Assert.Equal(0.25f * s * 0.1f + 0.5f * Dt, crate.Transform.Position.Y - y, 4);
        // Orbit 10·s plus self-spin 20·s degrees per second turn the item.
        Assert.Equal(30f * s * Dt, Angle(crate.Transform.EulerAngles.Y - yaw), 2);

        // The crate must pass the height of 1·s before the next step is measured, or that step
        // would still contain some lift.
        f.Host.RunUntil(() => crate.Transform.Position.Y >= s, 10);
        y = crate.Transform.Position.Y;
        f.Host.Step();
        Assert.Equal(0.25f * s * 0.1f, crate.Transform.Position.Y - y, 4); // above the height only the pull lifts

        // Released after 1.5·s seconds of holding (counted from the capture frame).
        f.Host.RunUntil(() => f.Exited.Count > 0, 10);
        // The capture falls in the first step, so scene time stands in for holding time; three
        // frames of slack allow 1.5 to 1.56 for s = 1 and 3 to 3.06 for s = 2.
        Assert.InRange(f.Scene.Elapsed, 1.5 * s, 1.5 * s + 3 * Dt);
    }

    /// <summary>
    /// Wraps a difference of angles into -180 up to but not including 180, so a turn past 360 stays
    /// small: -359 gives 181 - 180 = 1. Adding 540 keeps the value positive, as % keeps the sign of
    /// its left side.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    [Fact]
    public void An_item_held_by_one_radius_is_not_caught_by_another()
    {
        using var f = new CaptureFixture();
        var crate = f.AddItem("crate", new Vector3(0, 0.3f, 0));
        var first = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);
        f.Host.Step();
        // Fired directly below where the crate is now, so being out of reach cannot explain why it
        // is not caught.
        var second = f.Fire(CaptureFixture.TornadoTemplate(), crate.Transform.Position with { Y = 0 });
        f.Host.Step(5);

        Assert.Single(f.Entered);
        Assert.Same(first.GetComponentInChildren<BaseRadius>()!.Transform, crate.Transform.Parent);
    }

    [Fact]
    public void An_item_whose_time_is_exactly_zero_is_released_destroyed_and_scored_on_the_next_tick()
    {
        using var f = new CaptureFixture();
        // The tornado comes first, so the radius ticks before the item and sees the time at exactly 0.
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);
        var barrel = f.AddItem("barrel", new Vector3(0, 0.3f, 0), ItemType.MediumObstacle);
        f.Host.Step();
        // Set after the capture step, because a capture sets its own time.
        barrel.SetTimeToRotate(0f);

        f.Host.Step();

        Assert.False(barrel.IsPresent());
        Assert.Equal(new[] { barrel }, f.Exited);
        Assert.Equal(1, f.Particles);
        Assert.Equal(4, f.Owner.availableScore);
        // Levels gets one entry per credit, here for a total of 4.
        Assert.Equal(new[] { 1 }, f.Owner.Levels);
    }

    [Fact]
    public void Items_expiring_in_one_tick_are_released_in_capture_order_each_with_one_effect_and_one_credit()
    {
        using var f = new CaptureFixture();
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);
        var items = new List<Item>();
        foreach (var (name, kind) in new[] { ("a", ItemType.MediumObstacle), ("b", ItemType.LittleObstacle), ("c", ItemType.MediumObstacle) })
        {
            items.Add(f.AddItem(name, new Vector3(0, 0.3f, 0.2f), kind));
            // One step per item makes the captures happen one after another, which fixes the order
            // the releases are compared with.
            f.Host.Step();
        }
        Assert.Equal(items, f.Entered);
        foreach (var item in items) item.SetTimeToRotate(0f);

        f.Host.Step();

        Assert.Equal(items, f.Exited);
        Assert.Equal(3, f.Particles);
        // Two medium obstacles at 4 and a little one at 2.
        Assert.Equal(10, f.Owner.availableScore);
        Assert.Equal(new[] { 1, 1, 2 }, f.Owner.Levels); // totals 4, 6, 10
        Assert.All(items, i => Assert.False(i.IsPresent()));
    }

    [Fact]
    public void A_tornado_destroyed_while_holding_three_items_drops_them_last_first_with_effects_and_credits()
    {
        using var f = new CaptureFixture();
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);
        var items = new List<Item>();
        for (int i = 0; i < 3; i++)
        {
            items.Add(f.AddItem("item" + i, new Vector3(0, 0.3f, 0.2f), ItemType.LittleObstacle));
            f.Host.Step();
        }
        EngineObject.Destroy(tornado.SceneObject);
        // The releases are checked after this step, once the destruction has been carried out.
        f.Host.Step();

        Assert.Equal(new[] { items[2], items[1], items[0] }, f.Exited);
        // One effect where each item was, made from the last caught to the first.
        var effects = f.Scene.FindAll<ParticleSystem>().Select(p => p.Transform.Position).ToList();
        // Each item was caught a step later than the one before and has risen a step less, so the
        // positions also reveal the order. They are still readable although the items are gone.
        Assert.Equal(new[] { items[2], items[1], items[0] }.Select(i => i.Transform.Position), effects);
        Assert.Equal(6, f.Owner.availableScore);
        Assert.Equal(3, f.Owner.Levels.Count);
        Assert.All(items, i => Assert.False(i.IsPresent()));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_owners_own_item_is_never_caught_but_anyone_elses_is()
    {
        using var f = new CaptureFixture();
        // The owner's item shares the owner's identity, as a character's item does.
        var own = f.Owner.SceneObject.AddComponent<Item>();
        // Given a body, a collider and a place within reach, the owner's item lacks nothing a
        // catch needs; only whose it is sets it apart from the stranger.
        f.Owner.SceneObject.AddComponent<Rigidbody>().isKinematic = true;
        f.Owner.SceneObject.AddComponent<BoxCollider>();
        f.Owner.Transform.Position = new Vector3(0, 0.5f, 0);
        var stranger = f.AddItem("stranger", new Vector3(0.4f, 0.5f, 0));
        f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);

        f.Host.Step(10);

        // Confirms the premise of the test: both components on this object carry one identity.
        Assert.Equal(f.Owner.uuid, own.uuid);
        Assert.False(own.IsRotating);
        Assert.Equal(new[] { stranger }, f.Entered);
    }

    [Fact]
    public void A_radius_without_a_tornado_stops_its_creation_with_its_class_name()
    {
        using var f = new CaptureFixture(ground: false);
        var obj = new SceneObject("Loose");
        obj.AddComponent<BigRadius>();

        f.Scene.Add(obj);

        // The failure surfaces in the log and not as an exception out of Add, so the message is
        // looked for there.
        Assert.Contains(f.Log.Errors, e => e.Contains("NullReferenceException") && e.Contains("BigRadius: property value tornado is not set"));
    }

    [Fact]
    public void SetRadius_reaches_the_capsule_only_once_the_radius_has_woken_and_only_if_it_has_one()
    {
        using var f = new CaptureFixture(ground: false);
        var template = CaptureFixture.TornadoTemplate();
        var prototypeRadius = template.GetComponentInChildren<BaseRadius>(true)!;
        // The template is not in a scene, so its radius has not woken and the capsule keeps its 1.
        // The search needs true to include inactive objects.
        prototypeRadius.SetRadius(7f);
        Assert.Equal(1f, template.GetComponentInChildren<CapsuleCollider>(true)!.Radius);

        var withCapsule = f.Fire(template, Vector3.Zero, captureRadius: 2f);
        // A radius with no capsule must accept the same capture radius without logging an error.
        var without = f.Fire(CaptureFixture.TornadoTemplate(capsule: false), Vector3.One, captureRadius: 2f);

        Assert.Equal(2f, withCapsule.GetComponentInChildren<CapsuleCollider>()!.Radius);
        Assert.Null(without.GetComponentInChildren<CapsuleCollider>());
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_late_second_release_of_an_item_no_longer_held_is_ignored()
    {
        using var f = new CaptureFixture();
        // Radius first, item second: the radius releases the item on the tick after its time crossed below 0, and
        // the item's own tick of that frame then reports its spent time once more.
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);
        var crate = f.AddItem("crate", new Vector3(0, 0.3f, 0));
        f.Host.Step();
        // The first step takes 0.01 to -0.01 with no report; the second brings the release and the
        // single report; by the third the item is gone.
        crate.SetTimeToRotate(0.01f);
        int reports = 0;
        crate.OnRotationEnded += _ => reports++;

        f.Host.Step(3);

        Assert.Equal(1, reports);
        Assert.Equal(new[] { crate }, f.Exited);
        // One credit of 2; a second release would make it 4.
        Assert.Equal(2, f.Owner.availableScore);
        Assert.Equal(1, f.Particles);
    }

    [Fact]
    public void A_held_item_destroyed_by_other_means_is_dropped_and_never_touched_again()
    {
        using var f = new CaptureFixture();
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);
        var items = new List<Item>();
        foreach (var name in new[] { "gone", "kept", "lastMoment" })
        {
            items.Add(f.AddItem(name, new Vector3(0, 0.3f, 0.2f)));
            f.Host.Step();
        }
        var (gone, kept, lastMoment) = (items[0], items[1], items[2]);

        EngineObject.Destroy(gone.SceneObject);
        f.Host.Step(3);
        // Taken once the destroyed item has been dropped. Three more steps must leave it
        // unchanged, which shows that the radius no longer moves that transform.
        var where = gone.Transform.Position;
        f.Host.Step(3);
        // Destroyed on its own in the very frame its tornado goes: not released either.
        EngineObject.Destroy(lastMoment.SceneObject);
        EngineObject.Destroy(tornado.SceneObject);
        f.Host.Step();

        Assert.Equal(where, gone.Transform.Position);
        // Only the item still alive when the tornado goes is released; the other two give no
        // event, effect or credit.
        Assert.Equal(new[] { kept }, f.Exited);
        Assert.Equal(1, f.Particles);
        Assert.Equal(2, f.Owner.availableScore);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Releasing_for_an_owner_that_has_gone_is_harmless()
    {
        using var f = new CaptureFixture();
        f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero);
        var crate = f.AddItem("crate", new Vector3(0, 0.3f, 0));
        f.Host.Step();
        EngineObject.Destroy(f.Owner.SceneObject);
        // The owner must really be gone before the crate's time is set to run out.
        f.Host.Step();
        crate.SetTimeToRotate(0f);

        f.Host.Step(2);

        Assert.False(crate.IsPresent());
        // The release still runs in full, with its event and effect; just the credit has nobody to
        // go to.
        Assert.Equal(new[] { crate }, f.Exited);
        Assert.Equal(1, f.Particles);
        Assert.Empty(f.Log.Errors);
    }
}
