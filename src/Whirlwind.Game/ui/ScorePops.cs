using System.Globalization;
using System.Numerics;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>
/// A "+N" where the player's tornado destroys what it caught, worth N: it pops up, rises and fades. The labels are a
/// fixed pool of texts made on the creation hook below this object's rectangle (which should cover the canvas); when
/// all are in use the oldest is taken again.
/// </summary>
public class ScorePops : Component
{
    /// <summary>Labels in the pool.</summary>
    public int poolSize = 12;
    /// <summary>How long a pop shows.</summary>
    public float lifetime = 1.1f;
    /// <summary>How fast it rises, world units per second.</summary>
    public float riseSpeed = 2.2f;
    /// <summary>Height above the item where it starts.</summary>
    public float startHeight = 1.2f;
    /// <summary>Highest a pop starts above the ground: what a tornado destroys has been lifted high, often out of view.</summary>
    public float maxStartHeight = 3f;
    /// <summary>Margin from the window's sides and bottom a pop is kept within, canvas units.</summary>
    public float screenMargin = 40f;
    /// <summary>Margin from the window's top, canvas units: pops stay below the heads-up display.</summary>
    public float topMargin = 140f;
    /// <summary>Letter height at rest, canvas units.</summary>
    public float fontSize = 40f;
    /// <summary>Colour of the label.</summary>
    public Color color = new(1f, 0.88f, 0.25f);

    private sealed class Pop
    {
        public SceneObject Object = null!;
        public UIRect Rect = null!;
        public Text Label = null!;
        public Vector3 World;
        public float Age;
        public bool Live;
    }

    private Pop[] _pops = Array.Empty<Pop>();
    private readonly Dictionary<int, string> _labels = new();
    private Canvas? _canvas;
    private Camera? _camera;
    private readonly Action<Item> _onCaught;
    private readonly Action<Item> _onReleased;
    // Catches of the player's tornados, noted when caught: by the release the tornado may be going (its end lets go of all it holds).
    private readonly HashSet<Item> _playersCatches = new(ReferenceEqualityComparer.Instance);
    private readonly Predicate<Item> _gone = item => !item.IsPresent();

    /// <summary>Makes the bus handlers once.</summary>
    public ScorePops()
    {
        _onCaught = OnCaught;
        _onReleased = OnReleased;
    }

    /// <summary>Pops showing now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pops.Length; i++)
                if (_pops[i].Live) n++;
            return n;
        }
    }

    /// <summary>The labels of the pops showing now (tests and screenshots).</summary>
    public IEnumerable<Text> ShowingLabels()
    {
        for (int i = 0; i < _pops.Length; i++)
            if (_pops[i].Live) yield return _pops[i].Label;
    }

    /// <summary>Creation hook: the pool of hidden labels; listens for releases.</summary>
    protected override void Awake()
    {
        _canvas = GetComponentInParent<Canvas>();
        _pops = new Pop[Math.Max(1, poolSize)];
        for (int i = 0; i < _pops.Length; i++)
        {
            var o = SceneObject.Scene!.CreateObject("Pop", Transform);
            var rect = o.AddComponent<UIRect>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.sizeDelta = new Vector2(220f, 70f);
            var label = o.AddComponent<Text>();
            label.bold = true;
            label.fontSize = fontSize;
            label.color = color;
            o.SetActive(false);
            _pops[i] = new Pop { Object = o, Rect = rect, Label = label };
        }
        var bus = GameEventsSystem<BaseRadius.Event, Item>.Instance;
        bus.Subscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        bus.Subscribe(BaseRadius.Event.ItemExitTornado, _onReleased);
    }

    /// <summary>Shows "+<paramref name="score"/>" rising from <paramref name="world"/>.</summary>
    public void Show(int score, Vector3 world)
    {
        var pop = _pops[0];
        for (int i = 0; i < _pops.Length; i++)
        {
            var p = _pops[i];
            if (!p.Live)
            {
                pop = p;
                break;
            }
            if (p.Age > pop.Age) pop = p;
        }
        pop.World = new Vector3(world.X, MathF.Min(world.Y + startHeight, maxStartHeight), world.Z);
        pop.Age = 0f;
        pop.Live = true;
        pop.Label.text = Label(score);
        Place(pop);
        pop.Object.SetActive(true);
    }

    /// <summary>Late tick, after the camera has moved: every pop rises, fades and follows its place on the screen.</summary>
    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _pops.Length; i++)
        {
            var pop = _pops[i];
            if (!pop.Live) continue;
            pop.Age += dt;
            if (pop.Age >= lifetime)
            {
                pop.Live = false;
                pop.Object.SetActive(false);
                continue;
            }
            Place(pop);
        }
    }

    /// <summary>Destruction hook: leaves the bus.</summary>
    protected override void OnDestroy()
    {
        var bus = GameEventsSystem<BaseRadius.Event, Item>.Instance;
        bus.UnSubscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        bus.UnSubscribe(BaseRadius.Event.ItemExitTornado, _onReleased);
    }

    private void OnCaught(Item item)
    {
        if (!CatchInfo.IsPlayersCatch(item)) return;
        // Items destroyed while held never come out; forget them now and then.
        if (_playersCatches.Count >= 64) _playersCatches.RemoveWhere(_gone);
        _playersCatches.Add(item);
    }

    private void OnReleased(Item item)
    {
        if (!_playersCatches.Remove(item) || !ProgressManager.Exists) return;
        int score = ProgressManager.I.GetScore(item.type);
        if (score > 0) Show(score, item.Transform.Position);
    }

    private void Place(Pop pop)
    {
        float t = pop.Age / lifetime;
        // A quick swell, then a steady rise that fades over the last half.
        float swell = t < 0.1f ? 0.7f + 0.55f * (t / 0.1f) : MathF.Max(1f, 1.25f - 0.25f * (t - 0.1f) / 0.15f);
        pop.Label.fontSize = fontSize * swell;
        pop.Label.color = color with { A = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f };

        if (!_camera.IsPresent()) _camera = SceneObject.Scene?.FindFirst<Camera>();
        if (!_camera.IsPresent()) return;
        var size = Input.ScreenSize;
        var screen = _camera!.WorldToScreenPoint(pop.World + new Vector3(0f, riseSpeed * pop.Age, 0f), size);
        if (screen.Z <= 0f || float.IsNaN(screen.X))
        {
            pop.Label.color = color with { A = 0f };
            return;
        }
        float scale = _canvas.IsPresent() ? _canvas!.ScaleFactorFor(size) : 1f;
        float side = screenMargin * scale, top = topMargin * scale;
        var at = new Vector2(
            Math.Clamp(screen.X, side, MathF.Max(side, size.X - side)),
            Math.Clamp(screen.Y, top, MathF.Max(top, size.Y - side)));
        pop.Rect.anchoredPosition = pop.Rect.ScreenPointToAnchoredPosition(at, size);
    }

    private string Label(int score)
    {
        if (!_labels.TryGetValue(score, out var text))
        {
            text = "+" + score.ToString(CultureInfo.InvariantCulture);
            _labels[score] = text;
        }
        return text;
    }
}
