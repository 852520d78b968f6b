using Entitys;
using Infrastructure.System;

namespace Whirlwind.Bench;

/// <summary>
/// Projects every tornado through the game camera after each frame and remembers which have been on screen; when a
/// tornado catches the player, tells whether the player could have seen it coming.
/// </summary>
public sealed class TornadoSightings : IDisposable
{
    // The funnel's foot and a point up its body: either on screen is a tornado in view.
    private const float BodyHeight = 1.5f;

    private readonly GameRun _run;
    // Each tornado that has been on screen, with the game time it first was.
    private readonly Dictionary<Tornado, double> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Item> _onCaught;

    public TornadoSightings(GameRun run)
    {
        _run = run;
        _onCaught = OnItemCaught;
        GameEventsSystem<BaseRadius.Event, Item>.Instance.Subscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        run.FrameDone += Look;
    }

    /// <summary>Times a tornado caught the player.</summary>
    public int PlayerCaught { get; private set; }

    /// <summary>Times the tornado that caught the player had never been on screen before.</summary>
    public int CaughtUnseen { get; private set; }

    /// <summary>Times the tornado that caught the player came on screen less than <see cref="ReactionSeconds"/> before.</summary>
    public int CaughtSeenLate { get; private set; }

    /// <summary>How long before a catch a tornado must have been on screen for a player to have had a chance to step aside.</summary>
    public const double ReactionSeconds = 1.0;

    private void Look()
    {
        var camera = _run.GameCamera;
        if (!camera.IsPresent()) return;
        var screen = _run.ScreenSize;
        foreach (var t in _run.Scene.FindAll<Tornado>())
            if (!_seen.ContainsKey(t) && InView(camera, t, screen)) _seen.Add(t, _run.Time);
        if (_run.Scene.FrameCount % 250 == 0) Forget();
    }

    private void Forget()
    {
        List<Tornado>? gone = null;
        foreach (var t in _seen.Keys)
            if (!t.IsPresent()) (gone ??= new()).Add(t);
        if (gone is not null) foreach (var t in gone) _seen.Remove(t);
    }

    private static bool InView(Camera camera, Tornado t, Vector2 screen)
    {
        var foot = t.Transform.Position;
        return CameraView.Sees(camera, foot, screen)
            || CameraView.Sees(camera, foot + Vector3.UnitY * (BodyHeight * t.Transform.LossyScale.Y), screen);
    }

    private void OnItemCaught(Item item)
    {
        var player = _run.Player;
        if (!player.IsPresent() || !ReferenceEquals(item.SceneObject, player!.SceneObject)) return;
        PlayerCaught++;
        // The catch parents the player to the capture radius, inside its tornado.
        var holder = item.Transform.Parent;
        var tornado = holder is null ? null : holder.SceneObject.GetComponentInParent<Tornado>();
        if (!tornado.IsPresent()) { CaughtUnseen++; CaughtSeenLate++; return; }
        if (_seen.TryGetValue(tornado!, out var since))
        {
            if (_run.Time - since < ReactionSeconds) CaughtSeenLate++;
            return;
        }
        // Not seen before this frame: on screen only at the very catch is as good as unseen.
        CaughtUnseen++;
        CaughtSeenLate++;
    }

    public void Dispose()
    {
        GameEventsSystem<BaseRadius.Event, Item>.Instance.UnSubscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        _run.FrameDone -= Look;
    }
}
