using System.Numerics;
using Managers;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>Keeps the camera at a fixed offset from the player, plus an extra offset for the player's progress level; never turns it.</summary>
public class FollowTarget : Component
{
    /// <summary>What the offset is measured from on the first frame; the player factory points it at each new player.</summary>
    public Transform? targetTransform;
    /// <summary>Easing rate, per second.</summary>
    public float followSpeed = 1f;
    /// <summary>When false the camera snaps to the follow position every frame.</summary>
    public bool isSmoothFollowEnabled = true;

    private PlayerFactory _playerFactory = null!;
    private Vector3 _lastPositionOfTarget;
    // Where the target stood when this component was created: first-frame hooks run in creation order, and one
    // that runs before this one (the stage load placing the player) must not change the measured offset.
    private Transform? _targetAtCreation;
    private Vector3 _targetPositionAtCreation;

    /// <summary>The camera's world rotation on the first frame.</summary>
    public Quaternion StartingRotation { get; private set; }

    /// <summary>The base offset: camera minus target on the first frame.</summary>
    public Vector3 StartPosition { get; set; }

    /// <summary>The extra offset of the current progress level.</summary>
    public Vector3 ShiftProgressPosition { get; private set; }

    protected override void Awake()
    {
        if (!targetTransform.IsPresent()) return;
        _targetAtCreation = targetTransform;
        _targetPositionAtCreation = targetTransform!.Position;
    }

    protected override void Start()
    {
        _playerFactory = PlayerFactory.I;
        _lastPositionOfTarget = Transform.Position;
        var targetPosition = ReferenceEquals(targetTransform, _targetAtCreation) ? _targetPositionAtCreation : targetTransform!.Position;
        StartPosition = Transform.Position - targetPosition;
        _targetAtCreation = null; // measured: holding on to it would keep the first player alive after its death
        StartingRotation = Transform.Rotation;
        SnapToPosition();
    }

    protected override void Update()
    {
        var player = _playerFactory.currentPlayer;
        // The player is gone (lost, not yet replaced): the camera stays where it is.
        if (!player.IsPresent() || !player!.targetTransform.IsPresent()) return;
        if (!isSmoothFollowEnabled)
        {
            SnapToPosition();
            return;
        }
        var pos = player.targetTransform!.Position;
        var cam = Transform.Position;
        var dest = StartPosition + ShiftProgressPosition + pos;
        var t = Math.Clamp(Time.DeltaTime * followSpeed, 0f, 1f);
        // At t = 1 land exactly, free of rounding.
        Transform.Position = t >= 1f ? dest : cam + (dest - cam) * t;
        _lastPositionOfTarget = pos;
    }

    /// <summary>Puts the camera at the follow position at once (rotation untouched).</summary>
    public void SnapToPosition()
    {
        Transform.Position = _playerFactory.currentPlayer!.targetTransform!.Position + StartPosition + ShiftProgressPosition;
    }

    /// <summary>Sets the progress level's extra offset; the camera moves on the next tick or snap.</summary>
    public void UpdateDefaultPosition(Vector3 playerSettingsCameraPosition) => ShiftProgressPosition = playerSettingsCameraPosition;

    /// <summary>Where the player stood at the last smooth-follow tick (the camera's own position before any).</summary>
    public Vector3 GetLastPositionOfTarget() => _lastPositionOfTarget;
}
