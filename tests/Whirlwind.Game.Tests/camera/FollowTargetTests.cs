/*
 * Checks the follow camera in a rig without the animator, so that no flight interferes with it.
 * The first step measures the offset between camera and player, which is why the tests step once
 * before they move the player or read that offset. Later steps take the camera toward the player
 * plus the offset plus the progress shift, either eased or in one snap, depending on
 * isSmoothFollowEnabled.
 */
namespace Whirlwind.Game.Tests.camera;

public class FollowTargetTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_first_frame_measures_the_offset_and_keeps_the_camera_where_it_was()
    {
        using var rig = new UiCameraRig(playerAt: new Vector3(2, 0, 3), cameraAt: new Vector3(2, 12, -7), withAnimator: false);
        rig.Host.Step();

        // Camera minus player: (2, 12, -7) - (2, 0, 3) = (0, 12, -10).
        Assert.Equal(new Vector3(0, 12, -10), rig.Follow.StartPosition);
        Assert.Equal(UiCameraRig.Pitched, rig.Follow.StartingRotation);
        AssertNear(new Vector3(2, 12, -7), rig.Camera.Position);
        Assert.Equal(Vector3.Zero, rig.Follow.ShiftProgressPosition);
    }

    // Frames are 1/50 s: a speed of 50 or more gives t = 1, and 0 or less never moves the camera.
    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(400f, 1f)]
    [InlineData(10f, 0.2f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    public void Smooth_follow_eases_by_speed_times_frame_time_and_tracks_the_player(float speed, float fraction)
    {
        using var rig = new UiCameraRig(withAnimator: false);
        rig.Follow.followSpeed = speed;
        rig.Host.Step();
        var before = rig.Camera.Position;
        // The player jumps 5 along x. At speed 10 the fraction is 10 × 0.02 = 0.2, so the camera
        // moves 1 in the next frame. Speed 400 would give 8 and is held at 1, and speed -5 would
        // give -0.1 and is held at 0.
        rig.Player.Transform.Position += new Vector3(5, 0, 0);
        var dest = rig.FollowPosition;

        rig.Host.Step();

        var expected = before + (dest - before) * fraction;
        // A full step must land exactly on the destination; the partial steps are allowed some
        // rounding.
        if (fraction == 1f) Assert.Equal(dest, rig.Camera.Position);
        else AssertNear(expected, rig.Camera.Position);
        Assert.Equal(rig.Player.Transform.Position, rig.Follow.GetLastPositionOfTarget());
        Assert.Equal(UiCameraRig.Pitched, rig.Camera.Rotation);
    }

    [Fact]
    public void Without_smooth_follow_the_camera_snaps_and_the_last_position_stays_the_cameras_first()
    {
        using var rig = new UiCameraRig(cameraAt: new Vector3(2, 12, -7), withAnimator: false);
        rig.Follow.isSmoothFollowEnabled = false;
        rig.Host.Step();

        rig.Player.Transform.Position = new Vector3(-4, 1, 9);
        rig.Host.Step();

        Assert.Equal(rig.FollowPosition, rig.Camera.Position);
        // The last target position is recorded while easing, not while snapping, so it keeps the
        // camera's first position even after the player has moved.
        Assert.Equal(new Vector3(2, 12, -7), rig.Follow.GetLastPositionOfTarget());
    }

    [Fact]
    public void A_level_offset_from_the_bus_moves_the_follow_position_and_the_same_offset_changes_nothing()
    {
        using var rig = new UiCameraRig(withAnimator: false);
        rig.Follow.followSpeed = 10f;
        rig.Host.Step();
        var rest = rig.Camera.Position;
        var bus = GameEventsSystem<Character.Event, ProgressPlayer>.Instance;

        // A zero shift equals the one already in force, so five frames later the camera must not
        // have moved.
        bus.Raise(Character.Event.ScoreUp, new ProgressPlayer { cameraPosition = Vector3.Zero });
        rig.Host.Step(5);
        AssertNear(rest, rig.Camera.Position);

        bus.Raise(Character.Event.ScoreUp, new ProgressPlayer { cameraPosition = new Vector3(0, 4, -3) });
        Assert.Equal(new Vector3(0, 4, -3), rig.Follow.ShiftProgressPosition);
        Assert.Equal(rest, rig.Camera.Position); // nothing moves until the next tick
        rig.Host.Step();
        // At speed 10 one frame covers a fifth of the way, so the height rises by about 0.8 of the
        // 4 units.
        Assert.True(rig.Camera.Position.Y > rest.Y && rig.Camera.Position.Y < rest.Y + 4, "eases toward the new offset");
        // Each frame leaves four fifths of the gap, so after 200 frames nothing measurable
        // remains.
        rig.Host.Step(200);
        AssertNear(rest + new Vector3(0, 4, -3), rig.Camera.Position, 1e-3f);
    }

    [Fact]
    public void The_camera_follows_a_replacement_player_and_idles_while_there_is_none()
    {
        using var rig = new UiCameraRig(withAnimator: false);
        rig.Follow.isSmoothFollowEnabled = false;
        rig.Host.Step();
        var offset = rig.Follow.StartPosition;

        // With the player gone there is nothing to follow, and the camera has to stay where it is
        // without failing.
        EngineObject.DestroyImmediate(rig.Player.SceneObject);
        var parked = rig.Camera.Position;
        rig.Host.Step(3);
        Assert.Equal(parked, rig.Camera.Position);

        var next = rig.Game.AddCharacter("next");
        next.Transform.Position = new Vector3(20, 0, 20);
        // The follow picks up the new player through the factory's currentPlayer; nothing is
        // assigned to the camera itself.
        rig.Factory.currentPlayer = next;
        rig.Host.Step();
        // The offset measured with the first player is kept and not measured again for the
        // replacement.
        Assert.Equal(new Vector3(20, 0, 20) + offset, rig.Camera.Position);
    }
}
