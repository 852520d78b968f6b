/*
 * Checks the camera's flights in a UiCameraRig that is stepped by hand: the hold in the menu, the
 * flight to the player and the flight to the win view. Raising the GamePlay screen on the event
 * bus starts the first flight; its end raises StartingAnimationFinished, turns the follow on and
 * moves the game into play. A BusRecorder must exist before the events it is meant to catch. The
 * tests that depend on timing set the animator's speeds themselves, with zero where the camera has
 * to stay put.
 */
namespace Whirlwind.Game.Tests.camera;

public class CameraAnimatorTests
{
    /// <summary>
    /// Raises the screen event on the shared bus without opening a real screen. A payload of true
    /// starts the flight, and false is ignored.
    /// </summary>
    private static void ShowGamePlayScreen(bool shown = true) => GameEventsSystem<ScreenType, bool>.Instance.Raise(ScreenType.GamePlay, shown);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_menu_holds_the_camera_at_the_starting_pose_with_the_follow_off()
    {
        using var rig = new UiCameraRig();
        rig.Host.Step(); // the game manager's first tick announces Menu

        Assert.False(rig.Follow.Enabled);
        Assert.Equal(rig.StartPose.Position, rig.Camera.Position);
        Assert.Equal(UiCameraRig.StartRotation, rig.Camera.Rotation);
        // Ten more frames show that the pose is held and not just set once: with the follow off,
        // nothing pulls the camera toward the player.
        rig.Host.Step(10);
        Assert.Equal(rig.StartPose.Position, rig.Camera.Position);
    }

    [Fact]
    public void The_gameplay_screen_flies_the_camera_to_the_player_then_hands_over_and_starts_play()
    {
        using var rig = new UiCameraRig();
        rig.Animator.animationSpeed = 3f;
        rig.Animator.rotationSpeed = 3f;
        rig.Host.Step();
        using var camera = new BusRecorder<CameraAnimator.Event, bool>();
        // Created after the first step, so the announcement of Menu is not recorded and GamePlay
        // is the single status expected below.
        using var status = new BusRecorder<GameStatus, GameManager>();
        var destination = rig.FollowPosition;

        ShowGamePlayScreen();
        Assert.True(rig.Animator.IsAnimating);
        rig.Host.Step();
        // After one frame the camera must still be at least a unit away, or it would count as
        // arrived, and no farther off than where it began.
        Assert.InRange(Vector3.Distance(rig.Camera.Position, destination), 1f, Vector3.Distance(rig.StartPose.Position, destination));
        Assert.Empty(camera.Raised);

        Assert.True(rig.Host.RunUntil(() => camera.Raised.Count > 0, 10));
        Assert.Equal(new[] { (CameraAnimator.Event.StartingAnimationFinished, true) }, camera.Raised);
        Assert.True(rig.Follow.Enabled);
        Assert.Equal(destination, rig.Camera.Position); // the snap closes the last gap
        Assert.True(CameraAnimator.AngleDegrees(UiCameraRig.Pitched, rig.Camera.Rotation) < 0.5f);
        Assert.Equal(new[] { GameStatus.GamePlay }, status.Events);
        Assert.True(rig.Player.IsActive);
    }

    [Fact]
    public void The_gameplay_screen_with_payload_false_does_nothing()
    {
        using var rig = new UiCameraRig();
        rig.Host.Step();
        ShowGamePlayScreen(false);
        rig.Host.Step(20);
        Assert.False(rig.Animator.IsAnimating);
        Assert.Equal(rig.StartPose.Position, rig.Camera.Position);
    }

    // With both speeds 0 the camera stays where it starts, so only the arrival rule decides.
    [Theory]
    [InlineData(0.99f, 0.49f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1.01f, 0f, false)]
    [InlineData(0f, 0.51f, false)]
    [InlineData(0.5f, 0.6f, false)]
    public void A_camera_within_one_unit_and_half_a_degree_arrives_on_the_first_tick(float distance, float degrees, bool arrives)
    {
        using var rig = new UiCameraRig();
        rig.Host.Step();
        rig.Animator.animationSpeed = 0f;
        rig.Animator.rotationSpeed = 0f;
        var finished = 0;
        var destination = new Vector3(10, 5, 10);
        var rotation = Euler.ToQuaternion(new Vector3(30, 0, 0));
        // The camera is moved along x by the distance and turned about y by the angle, so the
        // row's numbers are exactly the gaps that the arrival rule sees. The row 0.5 and 0.6 is
        // near enough but turned too far, and does not arrive: both limits must be met.
        rig.Camera.SetPositionAndRotation(destination + new Vector3(distance, 0, 0), rotation * Euler.ToQuaternion(new Vector3(0, degrees, 0)));

        rig.Animator.PlayEndingAnimation(destination, rotation, () => finished++);
        // Three ticks also show that the callback runs once; an arrival repeated on every tick
        // would count 3.
        rig.Host.Step(3);

        Assert.Equal(arrives ? 1 : 0, finished);
        Assert.Equal(!arrives, rig.Animator.IsAnimating);
    }

    [Fact]
    public void Setup_during_a_flight_moves_the_camera_back_but_the_flight_goes_on_and_finishes()
    {
        using var rig = new UiCameraRig();
        rig.Animator.animationSpeed = 4f;
        rig.Animator.rotationSpeed = 4f;
        rig.Host.Step();
        using var camera = new BusRecorder<CameraAnimator.Event, bool>();
        var destination = rig.FollowPosition;
        ShowGamePlayScreen();
        rig.Host.Step(10);

        // Setup puts the camera back at the starting pose but does not cancel the flight, which
        // goes on from there to the same destination.
        rig.Animator.Setup();
        Assert.Equal(rig.StartPose.Position, rig.Camera.Position);
        Assert.True(rig.Animator.IsAnimating);

        Assert.True(rig.Host.RunUntil(() => camera.Raised.Count > 0, 10));
        Assert.Equal(destination, rig.Camera.Position);
        // Single also fails if the interrupted flight were to announce its end twice.
        Assert.Equal(CameraAnimator.Event.StartingAnimationFinished, camera.Events.Single());
    }

    [Fact]
    public void A_new_flight_replaces_the_running_one_and_its_callback_never_runs()
    {
        using var rig = new UiCameraRig();
        rig.Host.Step();
        var calls = new List<string>();
        // A hundred units away, so this flight is still running when the second one begins after
        // one frame.
        rig.Animator.PlayEndingAnimation(new Vector3(100, 0, 0), Quaternion.Identity, () => calls.Add("first"));
        rig.Host.Step();
        // The target is the camera's own pose, so this flight arrives at once. Had the first
        // callback been kept, it would show up in the list during the five steps.
        rig.Animator.PlayEndingAnimation(rig.Camera.Position, rig.Camera.Rotation, () => calls.Add("second"));
        rig.Host.Step(5);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_win_flies_to_the_starting_offset_above_the_last_player_position_and_the_follow_stays_off()
    {
        using var rig = new UiCameraRig(startAt: new Vector3(0, 9, -8));
        rig.Animator.animationSpeed = 5f;
        rig.Animator.rotationSpeed = 5f;
        var bot = rig.Game.AddCharacter("bot", Entitys.Character.Type.Bot);
        rig.Host.Step();
        using var camera = new BusRecorder<CameraAnimator.Event, bool>();
        ShowGamePlayScreen();
        Assert.True(rig.Host.RunUntil(() => camera.Raised.Count > 0, 10));
        rig.Host.Step(); // one follow tick records where the player stands
        var last = rig.Follow.GetLastPositionOfTarget();
        Assert.Equal(rig.Player.Transform.Position, last);

        // The win is handled inside this call: the status has changed and the follow is off before
        // another frame runs.
        EngineObject.DestroyImmediate(bot.SceneObject); // the last bot falls: the player wins
        Assert.Equal(GameStatus.Win, rig.Game.GameManager.Status);
        Assert.False(rig.Follow.Enabled);

        // The recorder already holds the end of the first flight, so the wait is for a second
        // entry, read below at index 1.
        Assert.True(rig.Host.RunUntil(() => camera.Raised.Count > 1, 10));
        Assert.Equal(CameraAnimator.Event.WinAnimationFinished, camera.Events[1]);
        Assert.True(Vector3.Distance(rig.Camera.Position, last + new Vector3(0, 9, -8)) < 1f);
        Assert.True(CameraAnimator.AngleDegrees(UiCameraRig.StartRotation, rig.Camera.Rotation) < 0.5f);
        var parked = rig.Camera.Position;
        rig.Host.Step(20);
        Assert.False(rig.Follow.Enabled);
        Assert.Equal(parked, rig.Camera.Position);
    }

    [Fact]
    public void With_smooth_follow_off_the_win_view_is_taken_from_the_cameras_first_position()
    {
        using var rig = new UiCameraRig(cameraAt: new Vector3(1, 11, -6), startAt: new Vector3(0, 9, -8));
        rig.Follow.isSmoothFollowEnabled = false;
        rig.Animator.animationSpeed = 0f; // park the flight where it starts
        rig.Host.Step();
        // The win handler is called directly, so no bot has to fall; null will do as its argument
        // on this path.
        rig.Animator.OnWin(null!);
        rig.Host.Step();
        // Without smooth follow the last target position stays the camera's first one, so the
        // target is (1, 11, -6) + (0, 9, -8) = (1, 20, -14).
        Assert.Equal(new Vector3(1, 11, -6) + new Vector3(0, 9, -8), rig.Animator.Get<Vector3>("_targetPosition"));
    }
}
