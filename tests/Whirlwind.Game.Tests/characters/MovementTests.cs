/*
 * Checks how a character's movement turns and drives its rigid body. Walk sets a walker on the
 * slab and lets it settle, and Want sets the two flags and the wished direction, which stay in
 * force until they are changed. The tests then step the host and compare position, yaw and tilt.
 * Fifty steps make one second, so a distance is speed times steps divided by 50.
 */
namespace Whirlwind.Game.Tests.characters;

// The movement on the real physics: a walker on a static ground slab, one physics step per 1/50 s frame.
public class MovementTests
{
    private sealed class Walk : IDisposable
    {
        public Spine Game { get; } = new();
        public Character Walker { get; }
        public Rigidbody Body => Walker.GetComponent<Rigidbody>()!;

        public Walk(float yaw = 0f, float speed = 4f, float rotationSpeed = 5f)
        {
            CharactersFixture.Ground(Game.Scene);
            Walker = CharactersFixture.Walker(Game.Scene, "walker", new Vector3(0, 0.02f, 0), yaw, speed, rotationSpeed);
            Game.Host.Step(10); // first frame and settling on the ground
        }

        public void Want(Vector3 direction, bool enabled = true, bool move = true)
        {
            Walker.movement!.IsEnabled = enabled;
            Walker.movement.IsMovement = move;
            Walker.movement.MovementDirection = direction;
        }

        public Vector3 Position => Walker.Transform.Position;
        public float Yaw => Walker.Transform.EulerAngles.Y;
        /// <summary>
        /// The angle between the walker's up axis and the world's, in degrees. The clamp keeps a
        /// rounding error just above 1 from turning the arc cosine into NaN.
        /// </summary>
        public float Tilt => MathF.Acos(Math.Clamp(Walker.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_first_frame_makes_the_body_dynamic_under_gravity_and_hard_to_tip()
    {
        using var walk = new Walk();
        Assert.False(walk.Body.IsKinematic);
        Assert.True(walk.Body.UseGravity);
        // A large inertia about x and z resists tipping, while the value of 1 about y leaves
        // turning easy.
        Assert.Equal(new Vector3(1000, 1, 1000), walk.Body.InertiaTensor);
        Assert.InRange(walk.Position.Y, -0.05f, 0.05f); // it stands on the ground
    }

    [Fact]
    public void It_moves_straight_ahead_at_its_speed_and_stays_upright()
    {
        using var walk = new Walk(speed: 4f);
        var start = walk.Position;
        walk.Want(Vector3.UnitZ);

        walk.Game.Host.Step(50);

        var moved = walk.Position - start;
        // Fifty steps of 0.02 s at speed 4 give 4 units, and the range leaves room for small
        // physical losses.
        Assert.InRange(moved.Z, 3.8f, 4.1f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.02f);
        Assert.InRange(walk.Position.Y, -0.05f, 0.05f);
        Assert.InRange(walk.Tilt, 0f, 0.5f);
    }

    [Fact]
    public void It_turns_a_share_of_the_remaining_angle_per_step_and_traces_an_arc()
    {
        using var walk = new Walk(rotationSpeed: 5f); // 5 × 0.02 = a tenth of the way per step
        var start = walk.Position;
        walk.Want(Vector3.UnitX);

        walk.Game.Host.Step();
        Assert.Equal(9f, walk.Yaw, 0.3f);
        walk.Game.Host.Step();
        // The first step takes a tenth of 90 degrees, which is 9. The second takes a tenth of the
        // remaining 81, which is 8.1.
        Assert.Equal(9f + 8.1f, walk.Yaw, 0.3f);

        walk.Game.Host.Step(60);
        // After 62 steps 90 × 0.9^62 is left, about 0.13 degrees, which is inside the tolerance.
        Assert.Equal(90f, walk.Yaw, 0.5f);
        var moved = walk.Position - start;
        // It walks where it faces while still turning, so it gains some z before it heads along x.
        Assert.True(moved.Z > 0.5f && moved.X > 2f, $"an arc: moved {moved}");
        Assert.InRange(walk.Tilt, 0f, 0.5f);
    }

    [Fact]
    public void A_fast_turn_snaps_to_the_wanted_direction_in_one_step()
    {
        using var walk = new Walk(rotationSpeed: 50f); // 50 × 0.02 = 1
        walk.Want(new Vector3(-1, 0, 0));
        walk.Game.Host.Step();
        // The share of 1 covers the whole angle at once. Facing -X reads as 270 degrees, not -90.
        Assert.Equal(270f, walk.Yaw, 0.3f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void With_either_flag_clear_it_neither_moves_nor_turns(bool enabled, bool move)
    {
        using var walk = new Walk();
        var start = walk.Position;
        walk.Want(Vector3.UnitX, enabled, move);

        walk.Game.Host.Step(25);

        // Only the horizontal distance counts, so slight settling on the ground does not fail the
        // test.
        Assert.InRange(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(walk.Position.X, walk.Position.Z)), 0f, 0.005f);
        Assert.InRange(walk.Yaw, 0f, 0.05f);
    }

    [Fact]
    public void It_stops_where_it_is_when_the_wish_to_move_ends()
    {
        using var walk = new Walk(speed: 6f);
        walk.Want(Vector3.UnitZ);
        walk.Game.Host.Step(25);
        walk.Walker.movement!.IsMovement = false;
        // The flag takes effect in a step, so the resting position is read after one. Still
        // walking, it would cover 3 units in the next 25 steps.
        walk.Game.Host.Step();
        var stopped = walk.Position;

        walk.Game.Host.Step(25);

        Assert.InRange(Vector3.Distance(stopped, walk.Position), 0f, 0.01f);
    }

    [Fact]
    public void Gravity_keeps_acting_while_it_walks_off_an_edge()
    {
        using var walk = new Walk(speed: 5f);
        walk.Want(Vector3.UnitZ);
        walk.Game.Host.Step(250); // 25 units ahead: well past the slab's edge at 20
        Assert.True(walk.Position.Y < -2f, $"it fell: at {walk.Position}");
        // The bound is wider than on flat ground, as the body leaves the edge here, but it still
        // must not tumble.
        Assert.InRange(walk.Tilt, 0f, 2f);
    }
}
