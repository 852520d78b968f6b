/*
 * Assembles a camera scene on top of the spine: first the player, then the factory, the starting
 * pose and last the camera object. The camera's components get their references before that object
 * joins the scene, so their start-up already finds a target. Tests drive frames through Host and
 * compare the camera with FollowPosition, which is computed from the live player and follow
 * component.
 */
namespace Whirlwind.Game.Tests.Support;

/// <summary>The spine plus a player, the player factory and the camera rig (follow, view, animator, starting pose), built in code.</summary>
public sealed class UiCameraRig : IDisposable
{
    public Spine Game { get; } = new();
    public Character Player { get; }
    public PlayerFactory Factory { get; }
    public FollowTarget Follow { get; }
    /// <summary>
    /// Stays null when the rig is built with withAnimator false, despite the non-nullable type.
    /// </summary>
    public CameraAnimator Animator { get; } = null!;
    public UpdateCameraView View { get; }
    public Transform Camera => Follow.Transform;
    public Transform StartPose { get; }

    public static readonly Quaternion Pitched = Euler.ToQuaternion(new Vector3(50, 0, 0));
    public static readonly Quaternion StartRotation = Euler.ToQuaternion(new Vector3(35, 20, 0));

    public UiCameraRig(Vector3? playerAt = null, Vector3? cameraAt = null, Vector3? startAt = null, bool withAnimator = true)
    {
        Player = Game.AddCharacter("player");
        Player.Transform.Position = playerAt ?? new Vector3(2, 0, 3);

        var factoryObject = new SceneObject("PlayerFactory");
        Factory = factoryObject.AddComponent<PlayerFactory>();
        Game.Scene.Add(factoryObject);

        var start = new SceneObject("CameraStart");
        start.Transform.Position = startAt ?? new Vector3(0, 30, -30);
        start.Transform.Rotation = StartRotation;
        Game.Scene.Add(start);
        StartPose = start.Transform;

        var cam = new SceneObject("Camera");
        cam.AddComponent<Whirlwind.Engine.Camera>();
        Follow = cam.AddComponent<FollowTarget>();
        View = cam.AddComponent<UpdateCameraView>();
        if (withAnimator) Animator = cam.AddComponent<CameraAnimator>();
        // With the default positions the camera stands at (2, 12, -7) minus (2, 0, 3), that is (0,
        // 12, -10), from the player; atan(12/10) is about 50 degrees, matching the angle in
        // Pitched.
        cam.Transform.Position = cameraAt ?? new Vector3(2, 12, -7);
        cam.Transform.Rotation = Pitched;
        Follow.targetTransform = Player.Transform;
        View.Set("_cameraController", Follow);
        // Guarded like the creation above, since Animator is null without it.
        if (withAnimator) Animator.startingTransform = StartPose;
        Game.Scene.Add(cam);
    }

    public HeadlessHost Host => Game.Host;

    /// <summary>The follow position: player + measured offset + level offset.</summary>
    public Vector3 FollowPosition => Player.Transform.Position + Follow.StartPosition + Follow.ShiftProgressPosition;

    public void Dispose() => Game.Dispose();
}
