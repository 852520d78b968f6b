using System.Numerics;
using Constants;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>
/// Once the game is lost, eases the drawn view to the follow camera's usual view of the stage around where the player was
/// last seen, kept inside the stage and at ground height. The tornado that caught the player lifted it and often carried
/// it to an edge or past it, and the follow camera stays where it last followed, so without this the lost screen would
/// look down on the empty sky beyond the stage. Only the drawn view moves (<see cref="Camera.viewOffset"/>, shared
/// with the shake): the camera's transform stays exactly where the follow left it.
/// </summary>
public class LoseView : Component
{
    /// <summary>Easing rate of the view towards the lost view, per second.</summary>
    public float settleSpeed = 2.5f;
    /// <summary>How far inside the stage's edge the looked-at point is kept, so that the view around it is mostly stage.</summary>
    public float edgeMargin = 16f;

    private const float OffsetDust = 1e-5f;

    private Camera? _camera;
    private FollowTarget? _follow;
    private Vector3 _lastPlayerPosition;
    private bool _hasSeenPlayer;
    private bool _isShowing;
    private Vector3 _lostViewPosition;
    // The part of the camera's view offset this component wrote, so that the shake's part is left alone.
    private Vector3 _appliedOffset;

    // Made once: the bus keeps them.
    private readonly Action<GameManager> _onLose;
    private readonly Action<GameManager> _onMenu;

    /// <summary>Makes the bus handlers once.</summary>
    public LoseView()
    {
        _onLose = OnLose;
        _onMenu = OnMenu;
    }

    /// <summary>True from the lost status until the game returns to the menu.</summary>
    public bool IsShowing => _isShowing;

    /// <summary>The offset this component gives the drawn view now.</summary>
    public Vector3 Offset => _appliedOffset;

    /// <summary>Where the view settles while the lost view shows.</summary>
    public Vector3 LostViewPosition => _lostViewPosition;

    /// <summary>Creation hook: the camera and the follow component on this object; listens for the lost and menu statuses.</summary>
    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _follow = GetComponent<FollowTarget>();
        var bus = GameEventsSystem<GameStatus, GameManager>.Instance;
        bus.Subscribe(GameStatus.Lose, _onLose);
        bus.Subscribe(GameStatus.Menu, _onMenu);
    }

    /// <summary>Frame tick: remembers where the player is while there is one.</summary>
    protected override void Update()
    {
        if (!PlayerFactory.Exists) return;
        var player = PlayerFactory.I.currentPlayer;
        if (!player.IsPresent() || !player!.targetTransform.IsPresent()) return;
        _lastPlayerPosition = player.targetTransform!.Position;
        _hasSeenPlayer = true;
    }

    /// <summary>Late tick: eases this component's share of the view offset towards the lost view, or back to none.</summary>
    protected override void LateUpdate()
    {
        if (!_camera.IsPresent()) return;
        // Measured from the transform every frame, so that a last follow step after the status still lands on the lost view.
        var goal = _isShowing ? _lostViewPosition - Transform.Position : Vector3.Zero;
        if (goal == _appliedOffset) return;
        float t = Math.Clamp(Time.DeltaTime * settleSpeed, 0f, 1f);
        var next = t >= 1f ? goal : _appliedOffset + (goal - _appliedOffset) * t;
        Apply(next);
    }

    /// <summary>Destruction hook: takes this component's share back out of the view; leaves the bus.</summary>
    protected override void OnDestroy()
    {
        Apply(Vector3.Zero);
        var bus = GameEventsSystem<GameStatus, GameManager>.Instance;
        bus.UnSubscribe(GameStatus.Lose, _onLose);
        bus.UnSubscribe(GameStatus.Menu, _onMenu);
    }

    private void OnLose(GameManager _)
    {
        if (!_follow.IsPresent() || !_hasSeenPlayer || !StageManager.Exists) return;
        var stage = StageManager.I.GetStageTransform();
        if (!stage.IsPresent() || !GroundBounds.TryFind(stage, 1 << (int)LayerConstants.Ground, out var min, out var max)) return;
        var lookAt = new Vector3(
            KeepInside(_lastPlayerPosition.X, min.X, max.X),
            max.Y,
            KeepInside(_lastPlayerPosition.Z, min.Z, max.Z));
        _lostViewPosition = lookAt + _follow!.StartPosition + _follow.ShiftProgressPosition;
        _isShowing = true;
    }

    // The menu puts the camera back at its starting pose: the lost view has no business there.
    private void OnMenu(GameManager _)
    {
        _isShowing = false;
        Apply(Vector3.Zero);
    }

    private float KeepInside(float value, float low, float high)
    {
        float margin = MathF.Min(edgeMargin, (high - low) * 0.5f);
        return Math.Clamp(value, low + margin, high - margin);
    }

    private void Apply(Vector3 offset)
    {
        if (_camera.IsPresent())
        {
            var sum = _camera!.viewOffset + offset - _appliedOffset;
            // Adding and taking back the same share leaves rounding dust; an offset that small is no offset.
            _camera.viewOffset = sum.LengthSquared() < OffsetDust * OffsetDust ? Vector3.Zero : sum;
        }
        _appliedOffset = offset;
    }
}
