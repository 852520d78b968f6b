namespace Whirlwind.Engine;

/// <summary>A flat shape in a colour; as a filled image it shows only <see cref="FillAmount"/> of itself (a radial fill draws a pie).</summary>
public sealed class Image : Graphic
{
    /// <summary>Outline drawn.</summary>
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Corner radius of a rounded rectangle, as a fraction of the shorter side (0 to 0.5).</summary>
    public float cornerRadius = 0.2f;
    /// <summary>Width of a ring as a fraction of its radius.</summary>
    public float ringThickness = 0.12f;
    /// <summary>Whole or filled.</summary>
    public ImageType imageType = ImageType.Simple;
    /// <summary>How a filled image grows.</summary>
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts.</summary>
    public FillOrigin fillOrigin = FillOrigin.Top;
    /// <summary>Radial fills grow clockwise when set.</summary>
    public bool fillClockwise = true;
    [SerializeField] private float fillAmount = 1f;

    /// <summary>How much of a filled image shows, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
