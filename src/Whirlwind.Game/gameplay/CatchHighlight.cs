using Entitys;
using Infrastructure.System;
using Whirlwind.Engine;

/// <summary>
/// A brief glow on a character the player's tornado has caught: its renderers' colours are pulled toward
/// <see cref="color"/> and eased back, then set back exactly as they were. A fixed number of characters glow at once.
/// </summary>
public class CatchHighlight : Component
{
    private const int MaxRenderers = 16;

    /// <summary>The colour of the glow.</summary>
    public Color color = new(1f, 0.95f, 0.55f);
    /// <summary>How long the glow lasts.</summary>
    public float seconds = 0.6f;
    /// <summary>Characters that can glow at once; a further catch takes the place of the oldest.</summary>
    public int capacity = 4;

    private sealed class Glow
    {
        public Character? Character;
        public readonly MeshRenderer?[] Renderers = new MeshRenderer?[MaxRenderers];
        public readonly Color[] Original = new Color[MaxRenderers];
        public int Count;
        public float Left;
    }

    private Glow[] _glows = Array.Empty<Glow>();
    private readonly Action<Item> _onCaught;

    /// <summary>Makes the bus handler once.</summary>
    public CatchHighlight() => _onCaught = OnCaught;

    /// <summary>Characters glowing now.</summary>
    public int Glowing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _glows.Length; i++)
                if (_glows[i].Left > 0f) n++;
            return n;
        }
    }

    /// <summary>Creation hook: the glow slots; listens for catches.</summary>
    protected override void Awake()
    {
        _glows = new Glow[Math.Max(1, capacity)];
        for (int i = 0; i < _glows.Length; i++) _glows[i] = new Glow();
        GameEventsSystem<BaseRadius.Event, Item>.Instance.Subscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
    }

    /// <summary>Frame tick: eases every glow out and restores the colours of those that are over.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _glows.Length; i++)
        {
            var g = _glows[i];
            if (g.Left <= 0f) continue;
            g.Left -= dt;
            if (g.Left <= 0f) Restore(g);
            else Tint(g, g.Left / seconds);
        }
    }

    /// <summary>Destruction hook: every colour goes back; leaves the bus.</summary>
    protected override void OnDestroy()
    {
        for (int i = 0; i < _glows.Length; i++)
            if (_glows[i].Left > 0f) Restore(_glows[i]);
        GameEventsSystem<BaseRadius.Event, Item>.Instance.UnSubscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
    }

    /// <summary>Makes <paramref name="character"/> glow from now on.</summary>
    public void Highlight(Character character)
    {
        Glow? slot = null;
        for (int i = 0; i < _glows.Length; i++)
        {
            var g = _glows[i];
            if (g.Left > 0f && ReferenceEquals(g.Character, character))
            {
                g.Left = seconds;
                return;
            }
            if (slot is null || g.Left < slot.Left) slot = g;
        }
        if (slot!.Left > 0f) Restore(slot);
        slot.Character = character;
        slot.Count = 0;
        var renderers = character.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
        for (int i = 0; i < renderers.Count && slot.Count < MaxRenderers; i++)
        {
            slot.Renderers[slot.Count] = renderers[i];
            slot.Original[slot.Count] = renderers[i].Material.Color;
            slot.Count++;
        }
        slot.Left = seconds;
        Tint(slot, 1f);
    }

    private void OnCaught(Item item)
    {
        if (item.type != ItemType.Enemy || !CatchInfo.IsPlayersCatch(item)) return;
        var character = item.GetComponent<Character>();
        if (character.IsPresent() && !CatchInfo.IsPlayer(character)) Highlight(character!);
    }

    private void Tint(Glow g, float strength)
    {
        // Strong at once, then easing off.
        float k = strength * strength;
        for (int i = 0; i < g.Count; i++)
        {
            var r = g.Renderers[i];
            if (!r.IsPresent()) continue;
            var o = g.Original[i];
            r!.Material.Color = new Color(o.R + (color.R - o.R) * k, o.G + (color.G - o.G) * k, o.B + (color.B - o.B) * k, o.A);
        }
    }

    private static void Restore(Glow g)
    {
        for (int i = 0; i < g.Count; i++)
        {
            var r = g.Renderers[i];
            if (r.IsPresent()) r!.Material.Color = g.Original[i];
            g.Renderers[i] = null;
        }
        g.Count = 0;
        g.Left = 0f;
        g.Character = null;
    }
}
