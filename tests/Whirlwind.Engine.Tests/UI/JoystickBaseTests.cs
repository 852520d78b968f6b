/*
 * Drives JoystickBase with simulated pointer and key frames and checks the direction it reports
 * and where its ring and handle end up. Rig builds the layout for the plain joystick; the tests of
 * the overridable hooks build the same layout around FollowingStick or FloatingStick. A first idle
 * frame has to run before any input, because the joystick sets itself up in it. Pointer positions
 * are pixels with y pointing down, while directions and anchored positions have y pointing up, in
 * canvas units of 1.5 pixels.
 */
namespace Whirlwind.Engine.Tests.UI;

public class JoystickBaseTests
{
    private static readonly Vector2 Screen = new(1920, 1080); // canvas scale 1.5

    /// <summary>A joystick over the lower half of the screen with a ring of radius 100 canvas units (150 px) centred at pixel (480, 810).</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Scene Scene = new();
        public readonly JoystickBase Stick;
        public readonly UIRect Ring, Knob;
        public readonly UiFixture.Pointer Pointer;
        /// <summary>
        /// Follows from the anchors below. The area is 1280 by 360 canvas units, so a quarter of
        /// its width is 320 units or 480 px, and half its height is 180 units or 270 px above the
        /// bottom edge: 1080 - 270 = 810.
        /// </summary>
        public readonly Vector2 Centre = new(480, 810);

        /// <summary>
        /// The defaults leave the input unshaped: no dead zone, both axes, no snapping and full
        /// handle travel. Each test changes only the option it is about.
        /// </summary>
        public Rig(float deadZone = 0f, AxisOptions axes = AxisOptions.Both, bool snapX = false, bool snapY = false, float handleRange = 1f)
        {
            var canvas = UiFixture.Canvas(Scene);
            var area = UiFixture.Rect(canvas.SceneObject, "Joystick", new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            Ring = UiFixture.Rect(area.SceneObject, "Background", new(0.25f, 0.5f), new(0.25f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
            // Starts 30 units off centre on purpose, so that the set-up test can see the handle
            // being moved to the middle.
            Knob = UiFixture.Centred(Ring.SceneObject, "Handle", new(30, 30), new(80, 80));
            Stick = area.SceneObject.AddComponent<JoystickBase>();
            Stick.Background = Ring;
            Stick.Handle = Knob;
            // The options are set before the idle frame below, so they are already in place when
            // the joystick sets itself up.
            Stick.DeadZone = deadZone;
            Stick.AxisOptions = axes;
            Stick.SnapX = snapX;
            Stick.SnapY = snapY;
            Stick.HandleRange = handleRange;
            Pointer = new UiFixture.Pointer(Scene, Screen);
            Pointer.Idle(); // first frame: the joystick sets itself up
        }

        /// <summary>A pixel offset from the ring's centre, in ring radii (x right, y up).</summary>
        public Vector2 At(float x, float y) => Centre + new Vector2(x * 150, -y * 150);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Set_up_centres_the_handle_in_the_ring()
    {
        // The handle was created at (30, 30), so a zero position shows that set-up moved it. The
        // ring itself must stay where its anchors put it.
        using var rig = new Rig();
        Assert.Equal(Vector2.Zero, rig.Knob.anchoredPosition);
        Assert.Equal(rig.Centre, rig.Ring.GetScreenPivot(Screen));
    }

    /// <summary>
    /// Offsets are in ring radii. (0.1, 0.1) has length 0.14, inside the dead zone of 0.2, and
    /// gives zero. (1.2, 1.6) has length 2 and is divided by it. Beyond the dead zone the value is
    /// not rescaled: 0.5 stays 0.5 instead of shrinking by the part the zone covers.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.2f, 0.5f, 0f)]      // beyond the dead zone: as measured
    [InlineData(0.1f, 0.1f, 0.2f, 0f, 0f)]      // inside the dead zone: nothing
    [InlineData(0.2f, 0f, 0.2f, 0f, 0f)]        // exactly on it: still nothing
    [InlineData(1.2f, 1.6f, 0f, 0.6f, 0.8f)]    // beyond the ring: clamped to length 1, same direction
    [InlineData(0f, -0.7f, 0f, 0f, -0.7f)]      // down is negative
    public void Deflection_applies_the_dead_zone_and_clamps_to_the_ring(float x, float y, float deadZone, float ex, float ey)
    {
        using var rig = new Rig(deadZone);
        rig.Pointer.Down(rig.At(x, y));

        Assert.Equal(ex, rig.Stick.Direction.X, 3);
        Assert.Equal(ey, rig.Stick.Direction.Y, 3);
        // The small margin allows for float rounding when the vector is scaled back to length 1.
        Assert.True(rig.Stick.Direction.Length() <= 1.0001f);
    }

    [Fact]
    public void The_handle_follows_the_drag_and_release_returns_everything_to_the_centre()
    {
        // Two radii up is pixel y 810 - 300 = 510, above the area's top edge at 540, so both the
        // move and the release happen outside it and must still reach the joystick. The handle
        // range shortens only the handle's travel, not the reported direction.
        using var rig = new Rig(handleRange: 0.5f);
        rig.Pointer.Down(rig.At(0.2f, 0f));
        rig.Pointer.Move(rig.At(0f, 2f)); // beyond the joystick's own area: the drag stays with it
        Assert.Equal(new Vector2(0, 1), rig.Stick.Direction);
        Assert.Equal(new Vector2(0, 50), rig.Knob.anchoredPosition); // radius 100 × range 0.5

        rig.Pointer.Up(rig.At(0f, 2f));
        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
        Assert.Equal(Vector2.Zero, rig.Knob.anchoredPosition);
    }

    /// <summary>
    /// A single axis drops the other part without stretching what is left. Snapping turns each
    /// remaining axis into -1, 0 or 1: (0.1, 0.9) lies about 6° from straight up, so x becomes 0.
    /// With both axes on, the result is (1, 1), which is longer than 1, so snapping comes after the
    /// clamp to the ring.
    /// </summary>
    [Theory]
    [InlineData(AxisOptions.Horizontal, false, false, 0.3f, 0.4f, 0.3f, 0f)]
    [InlineData(AxisOptions.Vertical, false, false, 0.3f, 0.4f, 0f, 0.4f)]
    [InlineData(AxisOptions.Both, true, true, 0.3f, 0.4f, 1f, 1f)]       // 37° from up: both axes snap on
    [InlineData(AxisOptions.Both, true, true, 0.1f, 0.9f, 0f, 1f)]       // near straight up: no horizontal
    [InlineData(AxisOptions.Both, true, true, -0.9f, 0.1f, -1f, 0f)]     // near straight left: no vertical
    public void Axis_and_snap_options_shape_the_reported_direction(AxisOptions axes, bool snapX, bool snapY, float x, float y, float ex, float ey)
    {
        using var rig = new Rig(axes: axes, snapX: snapX, snapY: snapY);
        rig.Pointer.Down(rig.At(x, y));
        Assert.Equal(ex, rig.Stick.Direction.X, 3);
        Assert.Equal(ey, rig.Stick.Direction.Y, 3);
    }

    [Fact]
    public void The_drag_hook_receives_length_direction_and_ring_radius_and_can_move_the_ring()
    {
        using var scene = new Scene();
        var canvas = UiFixture.Canvas(scene);
        var area = UiFixture.Rect(canvas.SceneObject, "Joystick", new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ring = UiFixture.Rect(area.SceneObject, "Background", new(0.25f, 0.5f), new(0.25f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        var stick = area.SceneObject.AddComponent<FollowingStick>();
        // No Handle is assigned here, so the joystick also has to work with a ring alone.
        stick.Background = ring;
        var pointer = new UiFixture.Pointer(scene, Screen);
        pointer.Idle();

        // Two radii right of the centre: the ring is pulled one radius along, the deflection stays clamped.
        pointer.Down(new Vector2(480 + 300, 810));
        // 300 px over a radius of 150 px is 2. The hook receives the length before clamping, or it
        // could not tell how far outside the ring the finger is. The radius arrives in canvas
        // units, 100 and not 150.
        Assert.Equal(2f, stick.LastMagnitude, 3);
        Assert.Equal(new Vector2(1, 0), stick.LastNormalised);
        Assert.Equal(new Vector2(100, 100), stick.LastRadius);
        // FollowingStick moves the ring by (2 - 1) × 1 × 100 = 100 units.
        Assert.Equal(100f, ring.anchoredPosition.X, 3);
        Assert.Equal(new Vector2(1, 0), stick.Direction);
    }

    [Fact]
    public void Touching_down_where_the_ring_is_hidden_places_it_under_the_finger()
    {
        using var scene = new Scene();
        var canvas = UiFixture.Canvas(scene);
        var area = UiFixture.Rect(canvas.SceneObject, "Joystick", new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ring = UiFixture.Rect(area.SceneObject, "Background", new(0.25f, 0.5f), new(0.25f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        var stick = area.SceneObject.AddComponent<FloatingStick>();
        stick.Background = ring;
        var pointer = new UiFixture.Pointer(scene, Screen);
        // Runs Start, in which FloatingStick hides its ring.
        pointer.Idle();
        Assert.False(ring.SceneObject.ActiveSelf);

        // The ring is inactive, but this point lies in the area below y 540, and the area carries
        // the joystick and so receives the touch.
        pointer.Down(new Vector2(1500, 700));
        Assert.True(ring.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(1500, 700), ring.GetScreenPivot(Screen));
        // Zero only if the ring was moved before the deflection was measured; from its old centre
        // at (480, 810) this touch would be a full deflection.
        Assert.Equal(Vector2.Zero, stick.Direction);

        pointer.Up(new Vector2(1500, 700));
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Arrow_keys_deflect_the_active_joystick_and_letting_them_all_go_is_a_release()
    {
        using var rig = new Rig();
        var ups = 0;
        // No pointer touches the joystick in this test. A pressed key stays held over later frames
        // until it is released, so adding Right below gives (1, 1) shortened to length 1, about
        // 0.707 on each axis.
        rig.Pointer.Frame_((ref f) => f.PressKey(Key.Up));
        Assert.Equal(new Vector2(0, 1), rig.Stick.Direction);
        rig.Pointer.Frame_((ref f) => f.PressKey(Key.Right));
        Assert.Equal(MathF.Sqrt(0.5f), rig.Stick.Direction.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), rig.Stick.Direction.Y, 3);
        rig.Pointer.Frame_((ref f) => f.ReleaseKey(Key.Up));
        Assert.Equal(new Vector2(1, 0), rig.Stick.Direction);
        // The counter shows that the frame callback ran exactly once, so the release was not fed
        // in twice.
        rig.Pointer.Frame_((ref f) => { f.ReleaseKey(Key.Right); ups++; });
        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
        Assert.Equal(Vector2.Zero, rig.Knob.anchoredPosition);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void A_joystick_that_is_hidden_while_held_lets_go()
    {
        using var rig = new Rig();
        rig.Pointer.Down(rig.At(0.9f, 0));
        Assert.NotEqual(Vector2.Zero, rig.Stick.Direction);
        // No frame runs between hiding and the check, so the direction has to be zero at once. No
        // release from the pointer has arrived either.
        rig.Stick.SceneObject.SetActive(false);
        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
    }
}

/// <summary>Drags its ring along beyond one radius, recording what the drag hook was given.</summary>
public sealed class FollowingStick : JoystickBase
{
    public float LastMagnitude;
    public Vector2 LastNormalised, LastRadius;

    /// <summary>
    /// Records the raw arguments first, then moves the ring, and leaves clamping and handle
    /// placement to the base method.
    /// </summary>
    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        LastMagnitude = magnitude;
        LastNormalised = normalised;
        LastRadius = radius;
        // Shifts the ring by the part of the distance beyond one radius, so the finger ends up on
        // its edge. At a length of 1 or less the ring stays put. The ring must have been assigned,
        // since background is used without a null check.
        if (magnitude > 1f) background!.anchoredPosition += (magnitude - 1f) * normalised * radius;
        base.HandleInput(magnitude, normalised, radius, cam);
    }
}

/// <summary>Hidden until touched, then placed under the finger.</summary>
public sealed class FloatingStick : JoystickBase
{
    protected internal override void Start()
    {
        // The base set-up runs first, while the ring is still active; hiding comes after it.
        base.Start();
        background!.SceneObject.SetActive(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The ring is placed before the base method runs, because the base measures the deflection
        // from the ring's position at that moment.
        background!.anchoredPosition = ScreenPointToAnchoredPosition(eventData.position);
        background.SceneObject.SetActive(true);
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        background!.SceneObject.SetActive(false);
        // The base method still has to run after hiding, because it resets the direction to zero.
        base.OnPointerUp(eventData);
    }
}
