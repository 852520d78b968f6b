/*
 * Checks that RadialSlider sets its image's fill to current divided by total, held within 0 to 1,
 * and returns that same number; a slider without an image must report an error when it joins the
 * scene.
 */
using Components.UI.View.Slider;

namespace Whirlwind.Game.Tests.ui;

public class RadialSliderTests
{
    [Theory]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(-0.7f, 2f, 0f)]  // a launcher past its cool-down: empty
    [InlineData(5f, 2f, 1f)]     // the image keeps its fill within 0..1
    public void The_fill_is_the_share_of_the_total_kept_within_the_image_range(float current, float total, float fill)
    {
        using var scene = new Scene();
        var obj = new SceneObject("Cooldown");
        var image = obj.AddComponent<Image>();
        var slider = obj.AddComponent<RadialSlider>();
        slider.fillImage = image;
        scene.Add(obj);

        // -0.7 of 2 is -0.35 and becomes 0; 5 of 2 is 2.5 and becomes 1. Values are compared to
        // five decimals.
        Assert.Equal(fill, slider.UpdateValue(current, total), 5);
        Assert.Equal(fill, image.FillAmount, 5);
    }

    [Fact]
    public void Without_an_image_the_creation_hook_fails_with_its_message()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        var obj = new SceneObject("Cooldown");
        obj.AddComponent<RadialSlider>();
        scene.Add(obj);

        // The exception from Awake ends up in the log and does not leave scene.Add.
        Assert.Contains(log.Errors, e => e.StartsWith("NullReferenceException in RadialSlider.Awake") && e.Contains("Cannot initialize UiRadialSlider, because fillImage is null."));
    }
}
