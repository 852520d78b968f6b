/*
 * Checks a single tornado's own behaviour: its speed while accelerating, the growth of its visual,
 * the parameters applied to it, its colour and its owner. Most tests author private fields on a
 * template made by CaptureFixture, fire a copy, step the host a known number of frames and compare
 * the result with values worked out by hand from the frame time. Random values are drawn on the
 * first frame, not when the tornado is fired, so what a test reads depends on how many steps it
 * has taken. Tests that look only at the tornado itself switch the fixture's ground off.
 */
namespace Whirlwind.Game.Tests.gameplay;

public class TornadoTests
{
    /// <summary>
    /// Length of one frame in seconds. The expected speeds are multiplied by it to give distances,
    /// and countdowns lose this much per frame.
    /// </summary>
    private const float Dt = 1f / 50f;

    // The distance a tornado covers on the given frame (counted from 1), as a multiple of the frame time:
    // the speed it travels at on that frame. Both acceleration bounds are set to the acceleration time.
    [Theory]
    [InlineData(10f, 0f, 1, 10f)]     // no acceleration: full speed from the first tick
    [InlineData(10f, 2f, 1, 5f)]      // 10 / 2
    [InlineData(10f, 2f, 2, 10f / 1.98f)]
    [InlineData(10f, 2f, 51, 10f)]    // 1 s left: the quotient reaches the speed
    [InlineData(10f, 2f, 200, 10f)]
    [InlineData(10f, 0.75f, 1, 10f)]  // the quotient exceeds the speed and is capped
    [InlineData(10f, 0.5f, 1, 10f)]   // not above 0.5: cruising at once
    [InlineData(0f, 2f, 1, 0f)]
    [InlineData(-4f, 2f, 1, -4f)]     // backwards from the first tick, acceleration or not
    [InlineData(-4f, 0f, 30, -4f)]
    public void Speed_on_a_frame_follows_the_acceleration_time(float speed, float acceleration, int frame, float expected)
    {
        using var f = new CaptureFixture(ground: false);
        // With equal bounds the draw has only one outcome, so the table can be exact. For speed 10
        // and time 2, frame 1 divides by 2, frame 2 by 2 - 0.02 = 1.98, and frame 51 by 2 - 50 ×
        // 0.02 = 1, which gives the full 10. A time of 0.75 would give 13.3 and is held at 10.
        var template = CaptureFixture.TornadoTemplate(tornado: t =>
        {
            CaptureFixture.Author(t, "minAccelerationTimeSpeed", acceleration);
            CaptureFixture.Author(t, "maxAccelerationTimeSpeed", acceleration);
        });
        var tornado = f.Fire(template, new Vector3(3, 0, -2), yawDegrees: 90f, speed: speed);

        // Stops just short of the frame under test, so the next step alone is measured. For frame
        // 1 this steps zero times and the start is the place of firing.
        f.Host.Step(frame - 1);
        var before = tornado.Transform.Position;
        f.Host.Step();
        var moved = tornado.Transform.Position - before;

        Assert.Equal(expected * Dt, moved.X, 4);          // yaw 90: forward is +x
        Assert.Equal(0f, moved.Z, 5);
        Assert.Equal(0f, moved.Y, 5);
        Assert.Equal(before, tornado.position);           // the stored position lags by the frame's move
    }

    [Fact]
    public void The_acceleration_time_stops_counting_once_at_or_below_half_a_second()
    {
        using var f = new CaptureFixture(ground: false);
        var template = CaptureFixture.TornadoTemplate(tornado: t =>
        {
            CaptureFixture.Author(t, "minAccelerationTimeSpeed", 2f);
            CaptureFixture.Author(t, "maxAccelerationTimeSpeed", 2f);
        });
        var tornado = f.Fire(template, Vector3.Zero, speed: 10f);

        // From 2 seconds, 75 frames of 0.02 lead to 0.5, where counting stops; 80 frames would
        // give 0.4 if it went on. Rounding may let one more frame through, hence the allowed range
        // from 0.48 to 0.5.
        f.Host.Step(80);
        float left = CaptureFixture.Read<float>(tornado, "currentAccelerationTime");
        f.Host.Step(50);

        Assert.InRange(left, 0.48f, 0.5f);
        // Another 50 frames would take off a whole second if the count still ran. The value is not
        // touched at all, so exact equality holds.
        Assert.Equal(left, CaptureFixture.Read<float>(tornado, "currentAccelerationTime"));
    }

    [Fact]
    public void The_acceleration_time_is_drawn_between_its_bounds_on_the_first_frame()
    {
        using var f = new CaptureFixture(ground: false);
        var template = CaptureFixture.TornadoTemplate(tornado: t =>
        {
            CaptureFixture.Author(t, "minAccelerationTimeSpeed", 1f);
            CaptureFixture.Author(t, "maxAccelerationTimeSpeed", 3f);
        });
        var drawn = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            var tornado = f.Fire(template, Vector3.Zero, speed: 10f);
            // Still zero right after firing, which shows that the draw waits for the first frame.
            Assert.Equal(0f, CaptureFixture.Read<float>(tornado, "currentAccelerationTime"));
            f.Host.Step();
            // The first frame draws the time and already takes one frame off it, so Dt is added
            // back to recover the drawn value.
            drawn.Add(CaptureFixture.Read<float>(tornado, "currentAccelerationTime") + Dt);
        }

        Assert.All(drawn, d => Assert.InRange(d, 1f, 3f));
        // Staying within the bounds would also be true of a constant; the spread over 20 tornadoes
        // rules that out.
        Assert.True(drawn.Max() - drawn.Min() > 0.5f, "the time is drawn, not fixed");
    }

    // The visual's size after the given number of frames: delta time × scaleSpeed per frame, clamped to [0, 1].
    [Theory]
    [InlineData(2f, 0, 0f)]
    [InlineData(2f, 1, 0.04f)]
    [InlineData(2f, 10, 0.4f)]
    [InlineData(2f, 25, 1f)]
    [InlineData(2f, 100, 1f)]
    [InlineData(0f, 100, 0f)]
    public void The_visual_grows_from_nothing_to_full_size(float scaleSpeed, int frames, float expected)
    {
        using var f = new CaptureFixture(ground: false);
        // At scaleSpeed 2 each frame adds 0.02 × 2 = 0.04, so 10 frames give 0.4 and 25 reach 1.
        // After 100 frames the sum would be 4, but the clamp holds it at 1.
        var template = CaptureFixture.TornadoTemplate(tornado: t => CaptureFixture.Author(t, "scaleSpeed", scaleSpeed));
        var tornado = f.Fire(template, Vector3.Zero, speed: 3f);
        var view = tornado.Transform.Find("View")!;
        // The first frame's first-frame hook hides the visual before that frame's growth.
        f.Host.Step(frames);
        // With no frames stepped, a tick of zero length still runs the first-frame hook but adds
        // no growth, so the hidden size itself can be read.
        if (frames == 0) f.Scene.Tick(0f);

        Assert.Equal(expected, view.LocalScale.X, 5);
        Assert.Equal(view.LocalScale.X, view.LocalScale.Y);
        Assert.Equal(view.LocalScale.X, view.LocalScale.Z);
    }

    [Fact]
    public void A_tornado_whose_visual_never_grows_still_moves_and_catches()
    {
        using var f = new CaptureFixture();
        var template = CaptureFixture.TornadoTemplate(tornado: t => CaptureFixture.Author(t, "scaleSpeed", 0f));
        var crate = f.AddItem("crate", new Vector3(0, 0.3f, 4));
        var tornado = f.Fire(template, Vector3.Zero, speed: 8f);

        // One second at speed 8 carries the tornado past the crate at z = 4. Capture must
        // therefore not depend on the size of the visual, which stays zero throughout.
        f.Host.RunFor(1.0);

        Assert.Equal(Vector3.Zero, tornado.Transform.Find("View")!.LocalScale);
        Assert.True(tornado.Transform.Position.Z > 5f);
        Assert.Equal(new[] { crate }, f.Entered);
    }

    [Fact]
    public void Parameters_set_the_scale_speed_capture_radius_and_owner_but_not_the_height()
    {
        using var f = new CaptureFixture(ground: false);
        var template = CaptureFixture.TornadoTemplate();
        // The two differ only in their start, 10 apart on x, and in maximumHeight. Any other
        // difference after the same 30 frames would come from the height.
        var low = f.Fire(template, Vector3.Zero, speed: 6f, captureRadius: 2.5f, scale: new Vector3(2, 3, 2), maximumHeight: 1f);
        var high = f.Fire(template, new Vector3(10, 0, 0), speed: 6f, captureRadius: 2.5f, scale: new Vector3(2, 3, 2), maximumHeight: 50f);

        f.Host.Step(30);

        Assert.Equal(new Vector3(2, 3, 2), low.Transform.LocalScale);
        Assert.Equal(6f, CaptureFixture.Read<float>(low, "speed"));
        // The capture radius ends up on the capsule collider below the tornado, so that is where
        // it is read back.
        Assert.Equal(2.5f, low.GetComponentInChildren<CapsuleCollider>()!.Radius);
        Assert.Same(f.Owner, low.owner);
        Assert.Equal(low.Transform.Position + new Vector3(10, 0, 0), high.Transform.Position);
        Assert.Equal(low.Transform.Find("View")!.LocalScale, high.Transform.Find("View")!.LocalScale);
    }

    [Fact]
    public void A_template_without_its_capture_radius_fails_when_parameters_are_applied()
    {
        using var f = new CaptureFixture(ground: false);
        // Making the copy succeeds without the link. Only UpdateParameters stands inside the
        // Throws check, so the failure has to come from that call.
        var copy = EngineObject.Instantiate(CaptureFixture.TornadoTemplate(linkRadius: false), Vector3.Zero, Quaternion.Identity);
        var tornado = copy.GetComponent<Tornado>()!;

        Assert.Throws<NullReferenceException>(() => tornado.UpdateParameters(new ProgressTornado(Vector3.One, 1, 0, 5), f.Owner));
    }

    [Fact]
    public void Each_tornado_is_coloured_on_its_own_material_copy()
    {
        using var f = new CaptureFixture(ground: false);
        var template = CaptureFixture.TornadoTemplate();
        // Taken from the template before either copy is coloured, to show later that colouring a
        // copy does not write through to the material they came from.
        var shared = template.Transform.Find("View/Funnel")!.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var red = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Tornado>()!;
        var blue = EngineObject.Instantiate(template, Vector3.One, Quaternion.Identity).GetComponent<Tornado>()!;
        int id = Shader.PropertyToID("Color_6B30AEDF");

        red.UpdateColor(new Color(1, 0, 0, 0.5f));
        blue.UpdateColor(new Color(0, 0, 1, 0.5f));

        // Both copies are coloured before either is read. If they shared one material, the red one
        // would show blue here.
        Assert.Equal(new Color(1, 0, 0, 0.5f), Funnel(red).Material.GetColor(id));
        Assert.Equal(new Color(0, 0, 1, 0.5f), Funnel(blue).Material.GetColor(id));
        Assert.Equal(new Color(1, 1, 1, 0.5f), shared.GetColor(id));

        static MeshRenderer Funnel(Tornado t) => t.Transform.Find("View/Funnel")!.SceneObject.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void SetOwner_changes_only_the_owner()
    {
        using var f = new CaptureFixture(ground: false);
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero, speed: 4f);
        var other = new SceneObject("Other").AddComponent<ScoreTarget>();
        f.Scene.Add(other.SceneObject);

        tornado.SetOwner(other);

        Assert.Same(other, tornado.owner);
        // The speed given at firing survives, so changing the owner does not apply the parameters
        // again.
        Assert.Equal(4f, CaptureFixture.Read<float>(tornado, "speed"));
    }
}
