using System.Numerics;
using Components.UI.View.Screen;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>
/// The camera's three moments: still at the starting pose in the menu, a flight from there to the player when
/// the gameplay screen shows (then the follow component takes over), and a flight to the win view.
/// </summary>
public class CameraAnimator : Component
{
    /// <summary>Camera announcements on the bus.</summary>
    public enum Event { StartingAnimationFinished = 0, WinAnimationFinished = 1 }

    private const float ArrivalDistance = 1f;
    private const float ArrivalDegrees = 0.5f;

    /// <summary>Rate of the rotation easing, per second.</summary>
    public float rotationSpeed = 1f;
    /// <summary>Rate of the position easing, per second.</summary>
    public float animationSpeed = 1f;
    /// <summary>The menu pose; its position is also the win view's offset from the player, its rotation the win view's rotation.</summary>
    public Transform? startingTransform;

    private FollowTarget _followTarget = null!;
    private Camera? _camera;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _isAnimating;
    private Action? _onAnimationFinished;

    // Made once: the bus and the animation keep them.
    private Action _startingAnimationFinished = null!;
    private Action _winAnimationFinished = null!;
    private Action _startingSetup = null!;
    private Action _endingSetup = null!;
    private Vector3 _endingPosition;
    private Quaternion _endingRotation;

    /// <summary>True while an animation runs.</summary>
    public bool IsAnimating => _isAnimating;

    protected override void Awake()
    {
        _followTarget = GetComponent<FollowTarget>()!;
        _camera = GetComponent<Camera>();
        _startingAnimationFinished = OnStartingAnimationFinished;
        _winAnimationFinished = OnWinAnimationFinished;
        _startingSetup = SetupStartingAnimation;
        _endingSetup = SetupEndingAnimation;
    }

    protected override void Start()
    {
        GameEventsSystem<ScreenType, bool>.Instance.Subscribe(ScreenType.GamePlay, OnGamePlayScreenShown);
        GameEventsSystem<GameStatus, GameManager>.Instance.Subscribe(GameStatus.Menu, OnMenu);
        GameEventsSystem<GameStatus, GameManager>.Instance.Subscribe(GameStatus.Win, OnWin);
    }

    private void OnGamePlayScreenShown(bool shown)
    {
        if (shown) PlayStartingAnimation(_startingAnimationFinished);
    }

    private void OnMenu(GameManager _) => Setup();

    /// <summary>Turns the follow component off and puts the camera at the starting pose at once; a running animation goes on from there.</summary>
    public void Setup()
    {
        _followTarget.Enabled = false;
        Transform.SetPositionAndRotation(startingTransform!.Position, startingTransform.Rotation);
    }

    /// <summary>Puts the camera at the starting pose and flies it to the follow position; <paramref name="onFinished"/> runs on arrival.</summary>
    public void PlayStartingAnimation(Action? onFinished)
    {
        Transform.SetPositionAndRotation(startingTransform!.Position, startingTransform.Rotation);
        Animate(onFinished, _startingSetup);
    }

    /// <summary>Flies the camera from where it is to <paramref name="position"/> and <paramref name="rotation"/>; <paramref name="onFinished"/> runs on arrival.</summary>
    public void PlayEndingAnimation(Vector3 position, Quaternion rotation, Action? onFinished)
    {
        _endingPosition = position;
        _endingRotation = rotation;
        Animate(onFinished, _endingSetup);
    }

    /// <summary>Win status: flies to the view above where the player last stood. The payload is ignored.</summary>
    public void OnWin(GameManager gameManager)
    {
        var dest = _followTarget.GetLastPositionOfTarget() + startingTransform!.Position;
        PlayEndingAnimation(dest, startingTransform.Rotation, _winAnimationFinished);
    }

    private void Animate(Action? onFinished, Action? setup)
    {
        _followTarget.Enabled = false;
        _onAnimationFinished = onFinished;
        _isAnimating = true;
        setup?.Invoke();
    }

    private void SetupStartingAnimation()
    {
        // Computed once: a player moving during the flight is picked up by the snap at the end.
        _targetPosition = _followTarget.StartPosition + _followTarget.targetTransform!.Position + _followTarget.ShiftProgressPosition;
        _targetRotation = _followTarget.StartingRotation;
    }

    private void SetupEndingAnimation()
    {
        _targetPosition = _endingPosition;
        _targetRotation = _endingRotation;
    }

    protected override void Update()
    {
        if (!_isAnimating) return;
        float dt = Time.DeltaTime;
        var cur = Transform.Position;
        float t1 = Math.Clamp(dt * animationSpeed, 0f, 1f);
        var position = cur + (_targetPosition - cur) * t1;
        var rotation = Quaternion.Slerp(Transform.Rotation, _targetRotation, Math.Clamp(dt * rotationSpeed, 0f, 1f));
        Transform.SetPositionAndRotation(position, rotation);

        if (Vector3.Distance(position, _targetPosition) < ArrivalDistance && AngleDegrees(rotation, _targetRotation) < ArrivalDegrees)
        {
            _isAnimating = false;
            _onAnimationFinished?.Invoke();
        }
    }

    /// <summary>The angle between two rotations in degrees; 0 when their dot product is within one millionth of 1.</summary>
    public static float AngleDegrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        if (dot > 1f - 1e-6f) return 0f;
        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * 180f / MathF.PI;
    }

    private void OnStartingAnimationFinished()
    {
        _followTarget.Enabled = true;
        _followTarget.SnapToPosition();
        GameEventsSystem<Event, bool>.Instance.Raise(Event.StartingAnimationFinished, true);
    }

    private void OnWinAnimationFinished() => GameEventsSystem<Event, bool>.Instance.Raise(Event.WinAnimationFinished, true);
}
