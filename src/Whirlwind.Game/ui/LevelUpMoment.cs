using System.Globalization;
using Audio;
using Components.UI.View.Panels;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>
/// The moment the player's level rises: a banner swells in and fades, the progress bar flashes, and the level-up sound
/// plays. The banner and the bar's colour are set back when the moment is over or the screen goes.
/// </summary>
public class LevelUpMoment : Component
{
    /// <summary>The panel whose level display announces the rise.</summary>
    public TopUIPanel? topPanel;
    /// <summary>The banner's label; its object is shown only during the moment.</summary>
    public Text? banner;
    /// <summary>The progress bar that flashes.</summary>
    public Whirlwind.Engine.Slider? progressBar;
    /// <summary>How long the banner shows.</summary>
    public float bannerSeconds = 1.5f;
    /// <summary>How long the bar flashes.</summary>
    public float flashSeconds = 0.8f;
    /// <summary>The colour the bar flashes to.</summary>
    public Color flashColor = Color.White;

    private readonly Dictionary<int, string> _texts = new();
    private readonly Action<int> _onLevelRaised;
    private float _age = float.PositiveInfinity;
    private float _bannerSize;
    private Color _bannerColor;
    private Color _barColor;
    private bool _flashing;

    /// <summary>Makes the handler once.</summary>
    public LevelUpMoment() => _onLevelRaised = Begin;

    /// <summary>True while the banner shows.</summary>
    public bool IsShowing => banner.IsPresent() && banner!.SceneObject.ActiveSelf;

    /// <summary>True while the bar flashes.</summary>
    public bool IsFlashing => _flashing;

    /// <summary>Creation hook: remembers the banner's look, hides it and listens to the panel.</summary>
    protected override void Awake()
    {
        if (banner.IsPresent())
        {
            _bannerSize = banner!.fontSize;
            _bannerColor = banner.color;
            banner.SceneObject.SetActive(false);
        }
        if (topPanel.IsPresent()) topPanel!.LevelRaised += _onLevelRaised;
    }

    /// <summary>Starts the moment for <paramref name="level"/>.</summary>
    public void Begin(int level)
    {
        // Only while the play screen shows: a moment begun out of sight would wait there for the next game.
        if (!SceneObject.ActiveInHierarchy) return;
        if (progressBar.IsPresent() && !_flashing) _barColor = progressBar!.fillColor;
        _flashing = progressBar.IsPresent();
        _age = 0f;
        if (banner.IsPresent())
        {
            banner!.text = TextFor(level);
            banner.SceneObject.SetActive(true);
            Animate();
        }
        var sounds = SceneObject.Scene?.FindFirst<SoundSystem>();
        if (sounds is not null && sounds.Bank is not null && sounds.Bank.IndexOf(GameSounds.LevelUp) >= 0) sounds.Play(GameSounds.LevelUp);
    }

    /// <summary>Frame tick: the banner's swell and fade and the bar's flash.</summary>
    protected override void Update()
    {
        if (float.IsPositiveInfinity(_age)) return;
        _age += Time.DeltaTime;
        Animate();
    }

    /// <summary>Disable hook: the screen went, so the moment ends at once.</summary>
    protected override void OnDisable() => End();

    /// <summary>Destruction hook: stops listening.</summary>
    protected override void OnDestroy()
    {
        End();
        if (topPanel.IsPresent()) topPanel!.LevelRaised -= _onLevelRaised;
    }

    private void Animate()
    {
        if (banner.IsPresent() && banner!.SceneObject.ActiveSelf)
        {
            float t = _age / bannerSeconds;
            if (t >= 1f) banner.SceneObject.SetActive(false);
            else
            {
                float swell = t < 0.12f ? 0.5f + 0.7f * (t / 0.12f) : MathF.Max(1f, 1.2f - 0.2f * (t - 0.12f) / 0.1f);
                banner.fontSize = _bannerSize * swell;
                banner.color = _bannerColor with { A = _bannerColor.A * (t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f) };
            }
        }
        if (_flashing)
        {
            float f = _age / flashSeconds;
            if (f >= 1f)
            {
                progressBar!.fillColor = _barColor;
                _flashing = false;
            }
            else
            {
                // Three pulses, each weaker than the one before.
                float k = MathF.Abs(MathF.Sin(f * 3f * MathF.PI)) * (1f - f);
                progressBar!.fillColor = new Color(
                    _barColor.R + (flashColor.R - _barColor.R) * k,
                    _barColor.G + (flashColor.G - _barColor.G) * k,
                    _barColor.B + (flashColor.B - _barColor.B) * k,
                    _barColor.A);
            }
        }
        if (!_flashing && !(banner.IsPresent() && banner!.SceneObject.ActiveSelf)) _age = float.PositiveInfinity;
    }

    private void End()
    {
        if (_flashing && progressBar.IsPresent()) progressBar!.fillColor = _barColor;
        _flashing = false;
        if (banner.IsPresent())
        {
            banner!.fontSize = _bannerSize;
            banner.color = _bannerColor;
            banner.SceneObject.SetActive(false);
        }
        _age = float.PositiveInfinity;
    }

    private string TextFor(int level)
    {
        if (!_texts.TryGetValue(level, out var text))
        {
            text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture) + "!";
            _texts[level] = text;
        }
        return text;
    }
}
