using Whirlwind.Engine;

namespace Components.UI.View.Slider;

/// <summary>A radial fill image showing a value out of a total, such as a launcher's cool-down.</summary>
public class RadialSlider : Component, ISlider
{
    /// <summary>The radial fill image.</summary>
    public Image? fillImage;

    protected override void Awake()
    {
        if (!fillImage.IsPresent()) throw new NullReferenceException("Cannot initialize UiRadialSlider, because fillImage is null.");
    }

    /// <summary>Fills the image to max(0, current ÷ total) (the image keeps it within 0 to 1) and returns the fill.</summary>
    public float UpdateValue(float currentValue, float totalValue)
    {
        fillImage!.FillAmount = Math.Max(0f, currentValue / totalValue);
        return fillImage.FillAmount;
    }
}
