using System.Numerics;
using Entitys;
using Infrastructure.System;
using Whirlwind.Engine;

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
    private readonly HashSet<Tornado> _seen = new(ReferenceEqualityComparer.Instance);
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

    private void Look()
    {
        var camera = _run.GameCamera;
        if (!camera.IsPresent()) return;
        var screen = _run.ScreenSize;
        foreach (var t in _run.Scene.FindAll<Tornado>())
            if (!_seen.Contains(t) && InView(camera, t, screen)) _seen.Add(t);
        if (_run.Scene.FrameCount % 250 == 0) _seen.RemoveWhere(t => !t.IsPresent());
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
        if (!tornado.IsPresent()) { CaughtUnseen++; return; }
        if (!_seen.Contains(tornado!) && !InView(_run.GameCamera, tornado!, _run.ScreenSize)) CaughtUnseen++;
    }

    public void Dispose()
    {
        GameEventsSystem<BaseRadius.Event, Item>.Instance.UnSubscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        _run.FrameDone -= Look;
    }
}
