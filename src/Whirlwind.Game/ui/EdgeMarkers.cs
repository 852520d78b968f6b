using System.Numerics;
using Entitys;
using Managers;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>
/// Small markers on the screen's edge: one for each of the nearest bots out of view, and one for each tornado out of view
/// that is heading for the player, placed where the line from the screen's centre toward the target leaves the screen,
/// with a tip on the side of the target. The markers are a fixed pool made on the creation hook below this object's
/// rectangle (which should cover the canvas).
/// </summary>
public class EdgeMarkers : Component
{
    /// <summary>Most bots marked at once (the nearest ones).</summary>
    public int maxBotMarkers = 3;
    /// <summary>Most tornados marked at once (the nearest ones).</summary>
    public int maxTornadoMarkers = 3;
    /// <summary>Bots farther than this from the player get no marker.</summary>
    public float botRange = 45f;
    /// <summary>Tornados farther than this from the player get no marker.</summary>
    public float warningRange = 32f;
    /// <summary>A tornado heads for the player when its path passes within this distance (times its scale) of the player.</summary>
    public float warningMissDistance = 2.5f;
    /// <summary>Distance of a marker's centre from the screen's edge, canvas units.</summary>
    public float edgeMargin = 30f;
    /// <summary>Diameter of a marker, canvas units.</summary>
    public float markerSize = 30f;
    /// <summary>Diameter of a marker's tip, canvas units.</summary>
    public float tipSize = 13f;
    /// <summary>Colour of a bot's marker.</summary>
    public Color botColor = new(1f, 1f, 1f, 0.9f);
    /// <summary>Colour of an incoming tornado's marker.</summary>
    public Color tornadoColor = new(1f, 0.28f, 0.18f, 0.95f);

    // Height above a character's or a tornado's foot that stands for it on the screen.
    private const float BodyHeight = 1f;

    /// <summary>Where a marker sits and which way it points.</summary>
    public readonly record struct Placement(Vector2 ScreenPoint, Vector2 Direction, bool IsTornado);

    private sealed class Marker
    {
        public SceneObject Object = null!;
        public UIRect Rect = null!;
        public UIRect TipRect = null!;
    }

    private Marker[] _markers = Array.Empty<Marker>();
    private Placement[] _placements = Array.Empty<Placement>();
    private int _count;
    private UIRect? _rect;
    private Camera? _camera;
    private readonly List<Character> _characters = new();
    private readonly List<Tornado> _tornados = new();
    // The nearest candidates found this frame, by squared distance, per kind.
    private Vector3[] _botPoints = Array.Empty<Vector3>();
    private float[] _botDistances = Array.Empty<float>();
    private Vector3[] _tornadoPoints = Array.Empty<Vector3>();
    private float[] _tornadoDistances = Array.Empty<float>();

    /// <summary>Markers showing now.</summary>
    public int Count => _count;

    /// <summary>The placement of showing marker <paramref name="index"/> (window pixels, origin top left).</summary>
    public Placement GetPlacement(int index) => _placements[index];

    /// <summary>Creation hook: the pool of hidden markers.</summary>
    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        int bots = Math.Max(0, maxBotMarkers), tornados = Math.Max(0, maxTornadoMarkers);
        _botPoints = new Vector3[bots];
        _botDistances = new float[bots];
        _tornadoPoints = new Vector3[tornados];
        _tornadoDistances = new float[tornados];
        _markers = new Marker[bots + tornados];
        _placements = new Placement[bots + tornados];
        for (int i = 0; i < _markers.Length; i++) _markers[i] = MakeMarker(i >= bots);
    }

    private Marker MakeMarker(bool tornado)
    {
        var o = SceneObject.Scene!.CreateObject(tornado ? "TornadoMarker" : "BotMarker", Transform);
        var rect = o.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(markerSize, markerSize);
        var body = o.AddComponent<Image>();
        body.shape = tornado ? ImageShape.Ring : ImageShape.Circle;
        body.ringThickness = 0.38f;
        body.color = tornado ? tornadoColor : botColor;
        body.raycastTarget = false;

        var tipObject = SceneObject.Scene!.CreateObject("Tip", o.Transform);
        var tipRect = tipObject.AddComponent<UIRect>();
        tipRect.anchorMin = tipRect.anchorMax = new Vector2(0.5f, 0.5f);
        tipRect.sizeDelta = new Vector2(tipSize, tipSize);
        var tip = tipObject.AddComponent<Image>();
        tip.shape = ImageShape.Circle;
        tip.color = tornado ? tornadoColor : botColor;
        tip.raycastTarget = false;
        o.SetActive(false);
        return new Marker { Object = o, Rect = rect, TipRect = tipRect };
    }

    /// <summary>Late tick, after the camera has moved: finds what is out of view and places the markers.</summary>
    protected override void LateUpdate()
    {
        _count = 0;
        var player = PlayerFactory.Exists ? PlayerFactory.I.currentPlayer : null;
        if (!_camera.IsPresent()) _camera = SceneObject.Scene?.FindFirst<Camera>();
        if (player.IsPresent() && _camera.IsPresent() && player!.IsAlive()) Find(player, _camera!);
        for (int i = 0; i < _markers.Length; i++)
        {
            var m = _markers[i];
            bool show = TryGetShowing(i, out var placement);
            if (m.Object.ActiveSelf != show) m.Object.SetActive(show);
            if (show) Place(m, placement);
        }
    }

    // The pool is split: bots first, then tornados; a marker shows while its kind has that many placements.
    private bool TryGetShowing(int poolIndex, out Placement placement)
    {
        int bots = _botPoints.Length;
        bool tornado = poolIndex >= bots;
        int wanted = tornado ? poolIndex - bots : poolIndex;
        for (int i = 0, seen = 0; i < _count; i++)
        {
            if (_placements[i].IsTornado != tornado) continue;
            if (seen++ == wanted) { placement = _placements[i]; return true; }
        }
        placement = default;
        return false;
    }

    private void Find(Character player, Camera camera)
    {
        var size = Input.ScreenSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        var scene = SceneObject.Scene!;
        var at = player.Transform.Position;
        var up = new Vector3(0f, BodyHeight, 0f);

        int bots = 0;
        scene.FindAll(_characters);
        for (int i = 0; i < _characters.Count; i++)
        {
            var c = _characters[i];
            if (c.CharacterType != Character.Type.Bot || !c.IsAlive()) continue;
            var p = c.Transform.Position + up;
            float d = Vector3.DistanceSquared(p, at);
            if (d > botRange * botRange || !IsOffScreen(camera.WorldToScreenPoint(p, size), size)) continue;
            bots = Keep(_botPoints, _botDistances, bots, p, d);
        }

        int tornados = 0;
        scene.FindAll(_tornados);
        for (int i = 0; i < _tornados.Count; i++)
        {
            var t = _tornados[i];
            if (CatchInfo.IsPlayer(t.owner)) continue;
            var tt = t.Transform;
            float miss = warningMissDistance * MathF.Max(1f, tt.LossyScale.X);
            if (!IsHeadingFor(tt.Position, tt.Forward, at, warningRange, miss)) continue;
            var p = tt.Position + up;
            if (!IsOffScreen(camera.WorldToScreenPoint(p, size), size)) continue;
            tornados = Keep(_tornadoPoints, _tornadoDistances, tornados, p, Vector3.DistanceSquared(p, at));
        }
        _characters.Clear();
        _tornados.Clear();

        float margin = edgeMargin * ScaleFactor(size);
        for (int i = 0; i < bots; i++) Add(camera, size, margin, _botPoints[i], tornado: false);
        for (int i = 0; i < tornados; i++) Add(camera, size, margin, _tornadoPoints[i], tornado: true);
    }

    private void Add(Camera camera, Vector2 size, float margin, Vector3 world, bool tornado)
    {
        var point = EdgePoint(camera.WorldToScreenPoint(world, size), size, margin, out var direction);
        _placements[_count++] = new Placement(point, direction, tornado);
    }

    // Keeps the nearest candidates in ascending order of distance; returns how many are kept.
    private static int Keep(Vector3[] points, float[] distances, int count, Vector3 point, float distance)
    {
        if (points.Length == 0) return 0;
        if (count == points.Length && distance >= distances[count - 1]) return count;
        int i = count < points.Length ? count++ : count - 1;
        while (i > 0 && distances[i - 1] > distance)
        {
            points[i] = points[i - 1];
            distances[i] = distances[i - 1];
            i--;
        }
        points[i] = point;
        distances[i] = distance;
        return count;
    }

    private float ScaleFactor(Vector2 size)
    {
        var canvas = _rect.IsPresent() ? _rect!.Canvas : null;
        return canvas.IsPresent() ? canvas!.ScaleFactorFor(size) : 1f;
    }

    private void Place(Marker m, Placement placement)
    {
        var size = Input.ScreenSize;
        m.Rect.anchoredPosition = m.Rect.ScreenPointToAnchoredPosition(placement.ScreenPoint, size);
        // Canvas y grows upward, window y downward.
        var d = placement.Direction;
        m.TipRect.anchoredPosition = new Vector2(d.X, -d.Y) * ((markerSize + tipSize) * 0.5f);
    }

    /// <summary>True when a projected point (window pixels and depth) is behind the camera or outside the window.</summary>
    public static bool IsOffScreen(Vector3 projected, Vector2 screenSize)
    {
        if (!(projected.Z > 0f)) return true;
        return !(projected.X >= 0f && projected.X <= screenSize.X && projected.Y >= 0f && projected.Y <= screenSize.Y);
    }

    /// <summary>
    /// Where the line from the window's centre toward a projected point meets the window's edge, moved in by
    /// <paramref name="margin"/>; <paramref name="direction"/> is that line's unit direction (window pixels, y down). A point
    /// behind the camera projects mirrored through the centre, so its direction is turned round.
    /// </summary>
    public static Vector2 EdgePoint(Vector3 projected, Vector2 screenSize, float margin, out Vector2 direction)
    {
        var centre = screenSize * 0.5f;
        var d = new Vector2(projected.X, projected.Y) - centre;
        if (float.IsNaN(d.X) || float.IsNaN(d.Y)) d = Vector2.Zero;
        if (projected.Z < 0f) d = -d;
        // Straight behind and level with the lens: the bottom edge, which is nearest the camera's back.
        direction = d.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(d);
        float halfW = MathF.Max(0f, centre.X - margin), halfH = MathF.Max(0f, centre.Y - margin);
        float sx = MathF.Abs(direction.X) > 1e-6f ? halfW / MathF.Abs(direction.X) : float.PositiveInfinity;
        float sy = MathF.Abs(direction.Y) > 1e-6f ? halfH / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return centre + direction * MathF.Min(sx, sy);
    }

    /// <summary>True when something at <paramref name="from"/> moving along <paramref name="forward"/> comes toward <paramref name="target"/> (within <paramref name="range"/>) and passes within <paramref name="missDistance"/> of it, seen from above.</summary>
    public static bool IsHeadingFor(Vector3 from, Vector3 forward, Vector3 target, float range, float missDistance)
    {
        var to = new Vector2(target.X - from.X, target.Z - from.Z);
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-8f || to.LengthSquared() > range * range) return false;
        f = Vector2.Normalize(f);
        float along = Vector2.Dot(to, f);
        if (along <= 0f) return false;
        float across = MathF.Abs(to.X * f.Y - to.Y * f.X);
        return across <= missDistance;
    }
}
