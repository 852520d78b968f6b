using System.Numerics;
using Constants;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>
/// Once the game is lost, eases the drawn view to the follow camera's usual view (its offset, its rotation) of a spot on
/// the stage's ground: the spot nearest to where the player was last seen among those whose view shows about as much
/// ground as the best one does. The tornado that caught the player lifted it and often carried
/// it to an edge or past it, and the follow camera stays where it last followed, so without this the lost screen would
/// look down on the empty sky beyond the stage. Only the drawn view moves (<see cref="Camera.viewOffset"/>, shared
/// with the shake): the camera's transform stays exactly where the follow left it.
/// </summary>
public class LoseView : Component
{
    /// <summary>Easing rate of the view towards the lost view, per second.</summary>
    public float settleSpeed = 2.5f;
    /// <summary>How many of the sampled screen points a spot nearer the player may show less ground than the best spot does.</summary>
    public int groundPointsToSpare = 2;

    // The screen is sampled on a grid of this many points a side, and the stage on a grid of this many spots a side.
    private const int ScreenSamples = 7;
    private const int StageSamples = 9;

    private const float OffsetDust = 1e-5f;
    private const int GroundMask = 1 << (int)LayerConstants.Ground;

    private Camera? _camera;
    private FollowTarget? _follow;
    private Vector3 _lastPlayerPosition;
    private bool _hasSeenPlayer;
    private bool _isShowing;
    private Vector3 _lostViewPosition;
    // The part of the camera's view offset this component wrote, so that the shake's part is left alone.
    private Vector3 _appliedOffset;
    // The view's directions through the sampled screen points; made once, filled at each loss.
    private readonly Vector3[] _sampleDirections = new Vector3[ScreenSamples * ScreenSamples];
    // How many sampled screen points show ground from each spot of the stage grid.
    private readonly int[] _spotsShown = new int[StageSamples * StageSamples];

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
        if (!_camera.IsPresent() || !_follow.IsPresent() || !_hasSeenPlayer || !StageManager.Exists) return;
        var stage = StageManager.I.GetStageTransform();
        if (!stage.IsPresent() || !GroundBounds.TryFind(stage, GroundMask, out var min, out var max)) return;
        var offset = _follow!.StartPosition + _follow.ShiftProgressPosition;
        FillSampleDirections();

        var playerSpot = new Vector3(Math.Clamp(_lastPlayerPosition.X, min.X, max.X), max.Y, Math.Clamp(_lastPlayerPosition.Z, min.Z, max.Z));
        int playerSpotShown = GroundPointsShown(playerSpot + offset);
        int best = playerSpotShown;
        for (int k = 0; k < _spotsShown.Length; k++)
        {
            _spotsShown[k] = GroundPointsShown(Spot(k, min, max) + offset);
            best = Math.Max(best, _spotsShown[k]);
        }
        // The player's own spot when its view is nearly as good as the best; else the nearest spot that is.
        var chosen = playerSpot;
        if (playerSpotShown < best - groundPointsToSpare)
        {
            float nearest = float.PositiveInfinity;
            for (int k = 0; k < _spotsShown.Length; k++)
            {
                if (_spotsShown[k] < best - groundPointsToSpare) continue;
                var spot = Spot(k, min, max);
                float distance = Vector3.DistanceSquared(spot, playerSpot);
                if (distance >= nearest) continue;
                nearest = distance;
                chosen = spot;
            }
        }
        _lostViewPosition = chosen + offset;
        _isShowing = true;
    }

    // The centre of cell k of the stage's ground box cut into a grid, at the ground's top.
    private static Vector3 Spot(int k, Vector3 min, Vector3 max)
        => new(
            min.X + (max.X - min.X) * (k / StageSamples + 0.5f) / StageSamples,
            max.Y,
            min.Z + (max.Z - min.Z) * (k % StageSamples + 0.5f) / StageSamples);

    private void FillSampleDirections()
    {
        var screen = Input.ScreenSize;
        for (int row = 0; row < ScreenSamples; row++)
            for (int column = 0; column < ScreenSamples; column++)
            {
                var point = new Vector2((column + 0.5f) / ScreenSamples * screen.X, (row + 0.5f) / ScreenSamples * screen.Y);
                _sampleDirections[row * ScreenSamples + column] = _camera!.ScreenPointToRay(point, screen).Direction;
            }
    }

    // Ground past the fog's end is drawn in the sky's colour, so it counts as none.
    private int GroundPointsShown(Vector3 viewPosition)
    {
        int shown = 0;
        for (int i = 0; i < _sampleDirections.Length; i++)
            if (Physics.Raycast(viewPosition, _sampleDirections[i], out _, _camera!.fogEnd, GroundMask)) shown++;
        return shown;
    }

    // The menu puts the camera back at its starting pose: the lost view has no business there.
    private void OnMenu(GameManager _)
    {
        _isShowing = false;
        Apply(Vector3.Zero);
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
