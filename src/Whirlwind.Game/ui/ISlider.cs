namespace Components.UI.View.Slider;

/// <summary>A display of a value out of a total.</summary>
public interface ISlider
{
    /// <summary>Shows <paramref name="currentValue"/> out of <paramref name="totalValue"/> and returns what is now shown.</summary>
    float UpdateValue(float currentValue, float totalValue);
}
