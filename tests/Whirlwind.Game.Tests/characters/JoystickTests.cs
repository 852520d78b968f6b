/*
 * Checks where the joystick's ring stands, when it is shown and which direction it reports in the
 * fixed, floating and dynamic modes. A Finger owns a scene with one stick, and its Down, Move and
 * Up change the stored pointer state and step one frame. The host's script copies that state into
 * the frame's input, so the stick reacts before the call returns and the tests can assert straight
 * after it.
 */
namespace Whirlwind.Game.Tests.characters;

// The joystick driven through real pointer events (the headless host's pointer pass), on a 1280 × 720 window.
public class JoystickTests
{
    private sealed class Finger : IDisposable
    {
        public Spine Game { get; } = new();
        public VariableJoystick Stick { get; }
        public UIRect Ring => Stick.Background!;
        public int Downs, Ups;
        private bool _held;
        private Vector2 _at;

        public Finger(JoystickType type)
        {
            Stick = CharactersFixture.Joystick(Game.Scene, type);
            Stick.onPointerDown += () => Downs++;
            Stick.onPointerUp += () => Ups++;
            Game.Host.Script = (ref frame, _, _) =>
            {
                frame.PointerHeld = _held;
                frame.PointerPosition = _at;
            };
            // The first frame runs before any touch, so the stick has set up its mode and a
            // floating ring is already hidden.
            Game.Host.Step();
        }

        /// <summary>
        /// Each call steps exactly one frame. Move leaves the held state alone and Up keeps the
        /// last position, so Down has to come first for a drag.
        /// </summary>
        public void Down(Vector2 at) { _held = true; _at = at; Game.Host.Step(); }
        public void Move(Vector2 to) { _at = to; Game.Host.Step(); }
        public void Up() { _held = false; Game.Host.Step(); }

        public bool RingShown => Ring.SceneObject.ActiveInHierarchy;
        /// <summary>
        /// The size given here must match the host's window, or the centre would not be comparable
        /// with pointer positions.
        /// </summary>
        public Vector2 RingCentre => Ring.GetScreenPivot(new Vector2(1280, 720));

        public void Dispose() => Game.Dispose();
    }

    private static readonly Vector2 Touch = new(800, 400);

    [Fact]
    public void A_fixed_ring_never_moves_or_hides()
    {
        using var f = new Finger(JoystickType.Fixed);
        Assert.True(f.RingShown);
        Assert.Equal(CharactersFixture.RingCentre, f.RingCentre);

        f.Down(CharactersFixture.RingCentre + new Vector2(50, 0));
        // A pull of 50 pixels gives 0.5, so the ring's radius is 100 pixels.
        Assert.Equal(0.5f, f.Stick.Direction.X, 4);
        f.Move(Touch);
        // This point is more than a radius away, and the direction is cut to length 1.
        Assert.Equal(1f, f.Stick.Direction.Length(), 4);
        f.Up();

        Assert.True(f.RingShown);
        Assert.Equal(CharactersFixture.RingCentre, f.RingCentre);
        Assert.Equal(Vector2.Zero, f.Stick.Direction);
        Assert.Equal((1, 1), (f.Downs, f.Ups));
    }

    [Fact]
    public void A_floating_ring_appears_under_the_finger_stays_while_dragging_and_hides_on_release()
    {
        using var f = new Finger(JoystickType.Floating);
        Assert.False(f.RingShown);

        f.Down(Touch);
        Assert.True(f.RingShown);
        Assert.Equal(Touch, f.RingCentre);
        Assert.Equal(Vector2.Zero, f.Stick.Direction);
        f.Move(Touch + new Vector2(0, -300)); // three radii up
        Assert.Equal(Touch, f.RingCentre);
        // Pixel rows count downwards, so a drag of -300 in y is upwards and reads as +1, cut from
        // 3.
        Assert.Equal(new Vector2(0, 1), f.Stick.Direction);

        f.Up();
        Assert.False(f.RingShown);
        Assert.Equal(Vector2.Zero, f.Stick.Direction);
        Assert.Equal((1, 1), (f.Downs, f.Ups));
    }

    // A dynamic ring is dragged along once the finger is beyond the move threshold, so the finger stays that many radii from its centre.
    [Theory]
    [InlineData(1f, 100f, 0f)]
    [InlineData(1f, 250f, 150f)]
    [InlineData(0.5f, 50f, 0f)]
    [InlineData(0.5f, 80f, 30f)]
    public void A_dynamic_ring_follows_a_finger_beyond_the_threshold(float threshold, float pull, float ringMoves)
    {
        using var f = new Finger(JoystickType.Dynamic);
        f.Stick.MoveThreshold = threshold;
        f.Down(Touch);
        // The ring follows by the pull minus threshold times radius. At threshold 0.5 the limit is
        // 50 pixels, so a pull of 80 moves it 30 and a pull of 50 leaves it in place.
        f.Move(Touch + new Vector2(pull, 0));

        Assert.Equal(Touch.X + ringMoves, f.RingCentre.X, 3);
        Assert.Equal(Touch.Y, f.RingCentre.Y, 3);
        Assert.True(f.RingShown);
        f.Up();
        Assert.False(f.RingShown);
    }

    [Theory]
    [InlineData(-2f, 2f)]
    [InlineData(0.75f, 0.75f)]
    public void The_move_threshold_is_stored_as_its_size(float given, float stored)
    {
        using var f = new Finger(JoystickType.Dynamic);
        f.Stick.MoveThreshold = given;
        // The sign is dropped, so -2 is stored as 2.
        Assert.Equal(stored, f.Stick.MoveThreshold);
    }

    [Fact]
    public void Switching_to_fixed_while_touching_brings_the_ring_back_to_its_place_at_once()
    {
        using var f = new Finger(JoystickType.Floating);
        f.Down(Touch);
        // No frame is stepped between the switch and the checks, so SetMode itself has to show and
        // move the ring.
        f.Stick.SetMode(JoystickType.Fixed);
        Assert.True(f.RingShown);
        Assert.Equal(CharactersFixture.RingCentre, f.RingCentre);
        f.Up();
        Assert.True(f.RingShown); // a fixed ring stays on release
        f.Stick.SetMode(JoystickType.Dynamic);
        // With no finger down, switching to dynamic hides the ring without waiting for a frame.
        Assert.False(f.RingShown);
    }
}
