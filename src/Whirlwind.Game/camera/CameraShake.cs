using System.Numerics;
using Entitys;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>
/// A short shake of the view when something big is destroyed near the player or the player is caught. It moves only
/// the drawn view (<see cref="Camera.viewOffset"/>), never the camera's transform, so the follow camera never drifts.
/// </summary>
public class CameraShake : Component
{
    /// <summary>Strength, in world units, when the player is caught.</summary>
    public float playerCaughtStrength = 0.7f;
    /// <summary>How long the shake lasts when the player is caught.</summary>
    public float playerCaughtSeconds = 0.5f;
    /// <summary>Strength, in world units, when something big is destroyed right beside the player.</summary>
    public float bigDestroyedStrength = 0.3f;
    /// <summary>How long the shake lasts when something big is destroyed.</summary>
    public float bigDestroyedSeconds = 0.25f;
    /// <summary>Big things destroyed farther than this from the player shake nothing.</summary>
    public float nearDistance = 14f;
    /// <summary>Shakes per second.</summary>
    public float frequency = 22f;

    private const float OffsetDust = 1e-5f;

    private Camera? _camera;
    private float _strength, _duration, _left, _phase;
    // The part of the camera's view offset this component wrote, so that other parts (the lost view) are left alone.
    private Vector3 _appliedOffset;
    private readonly Action<Item> _onCaught;
    private readonly Action<Item> _onReleased;

    /// <summary>Makes the bus handlers once.</summary>
    public CameraShake()
    {
        _onCaught = OnCaught;
        _onReleased = OnReleased;
    }

    /// <summary>The offset the shake gives the view now.</summary>
    public Vector3 Offset => _appliedOffset;

    /// <summary>True while shaking.</summary>
    public bool IsShaking => _left > 0f;

    /// <summary>Creation hook: the camera on this object; listens for catches and releases.</summary>
    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        var bus = GameEventsSystem<BaseRadius.Event, Item>.Instance;
        bus.Subscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        bus.Subscribe(BaseRadius.Event.ItemExitTornado, _onReleased);
    }

    /// <summary>Starts a shake of <paramref name="strength"/> for <paramref name="seconds"/>; a weaker one never cuts a stronger one short.</summary>
    public void Shake(float strength, float seconds)
    {
        float now = _left > 0f ? _strength * (_left / _duration) : 0f;
        if (strength <= now) return;
        _strength = strength;
        _duration = _left = MathF.Max(seconds, 0.01f);
    }

    /// <summary>Late tick: the view's offset for this frame, back to none when the shake is over.</summary>
    protected override void LateUpdate()
    {
        if (!_camera.IsPresent()) return;
        if (_left <= 0f)
        {
            Apply(Vector3.Zero);
            return;
        }
        _left = MathF.Max(0f, _left - Time.DeltaTime);
        _phase += Time.DeltaTime * frequency * MathF.Tau;
        float fade = _left / _duration;
        float amount = _strength * fade * fade;
        // Two unrelated wobbles per axis, so it reads as a jolt and not as a swing.
        var wobble = new Vector3(
            MathF.Sin(_phase) + 0.5f * MathF.Sin(_phase * 2.3f + 1f),
            MathF.Sin(_phase * 1.3f + 2f) + 0.5f * MathF.Sin(_phase * 2.9f),
            0.5f * MathF.Sin(_phase * 1.7f + 4f));
        Apply(_left > 0f ? wobble * (amount / 1.5f) : Vector3.Zero);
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

    /// <summary>Destruction hook: the view goes back to the camera's own position; leaves the bus.</summary>
    protected override void OnDestroy()
    {
        Apply(Vector3.Zero);
        var bus = GameEventsSystem<BaseRadius.Event, Item>.Instance;
        bus.UnSubscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        bus.UnSubscribe(BaseRadius.Event.ItemExitTornado, _onReleased);
    }

    private void OnCaught(Item item)
    {
        if (item.type == ItemType.Enemy && CatchInfo.IsPlayerItem(item)) Shake(playerCaughtStrength, playerCaughtSeconds);
    }

    private void OnReleased(Item item)
    {
        if (item.type is not (ItemType.Building or ItemType.LargeObstacle or ItemType.Enemy)) return;
        if (!PlayerFactory.Exists) return;
        var player = PlayerFactory.I.currentPlayer;
        if (!player.IsPresent()) return;
        float distance = Vector3.Distance(player!.Transform.Position, item.Transform.Position);
        if (distance >= nearDistance) return;
        Shake(bigDestroyedStrength * (1f - distance / nearDistance), bigDestroyedSeconds);
    }
}
