using Whirlwind.Engine;

namespace Whirlwind.Desktop.Showcase;

/// <summary>The showcase's button handler: a particle burst, and a cool-down shown by a radial fill and a slider.</summary>
public sealed class ShowcaseDirector : Component
{
    /// <summary>The effect the button plays.</summary>
    public ParticleSystem? burst;
    /// <summary>Radial fill showing the cool-down left.</summary>
    public Image? cooldown;
    /// <summary>Slider counting the bursts so far, up to its maximum.</summary>
    public Slider? meter;
    /// <summary>Label showing the number of bursts.</summary>
    public Text? counter;
    /// <summary>Seconds the cool-down display takes to empty.</summary>
    public float cooldownSeconds = 1.5f;

    private float _left;
    private int _bursts;

    /// <summary>Bound to the showcase's button in content.</summary>
    public void OnClickBurst()
    {
        _bursts++;
        DebugLog.Info($"Showcase: burst {_bursts}");
        if (burst.IsPresent()) burst!.Play();
        _left = cooldownSeconds;
        if (meter.IsPresent()) meter!.Value = _bursts;
        if (counter.IsPresent()) counter!.text = $"Bursts: {_bursts}";
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        _left = MathF.Max(0f, _left - Time.DeltaTime);
        if (cooldown.IsPresent()) cooldown!.FillAmount = cooldownSeconds > 0 ? _left / cooldownSeconds : 0f;
    }
}
