/*
 * Checks the UI's layout arithmetic: canvas scale, screen rectangles, draw order, and the way back
 * from a screen point to an anchored position. Most tests pass a window size straight to the
 * method under test, so they need no frame to run. Anchors and offsets are in canvas units with y
 * pointing up, whereas screen rectangles are in pixels with y counted down from the top. The last
 * test covers the ranges of image fill and slider values.
 */
namespace Whirlwind.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// At 1280 by 720 the scale is 1. With both sides matched half and half it is the geometric
    /// mean of the two ratios: for 1280 by 1024 that is the square root of 1 × 1.422, about 1.193.
    /// </summary>
    public static TheoryData<float, float, float> Windows => new()
    {
        // Window width, height, and the canvas scale expected with width and height matched half and half.
        { 1280, 720, 1f },
        { 1920, 1080, 1.5f },
        { 1280, 1024, MathF.Sqrt(1024f / 720f) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_corner_button_a_stretched_panel_and_a_nested_label_hold_their_places_in_any_window(float w, float h, float scale)
    {
        using var scene = new Scene();
        var canvas = UiFixture.Canvas(scene);
        var screen = new Vector2(w, h);
        // Bottom-right button, 20 units in from both edges.
        var button = UiFixture.Rect(canvas.SceneObject, "Button", new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(200, 80));
        // A panel across the top, inset 10 units, 100 high.
        var panel = UiFixture.Rect(canvas.SceneObject, "Top", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-20, 100));
        // A label filling the panel's left half.
        var label = UiFixture.Rect(panel.SceneObject, "Label", new(0, 0), new(0.5f, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        Assert.Equal(scale, canvas.ScaleFactorFor(screen), 3);
        // 220 is the 20 unit gap plus the width of 200, and 100 is the gap plus the height of 80.
        // At 1920 by 1080 this gives x 1590, y 930 and a size of 300 by 120 pixels.
        AssertRect(new Rect(w - 220 * scale, h - 100 * scale, 200 * scale, 80 * scale), button.GetScreenRect(screen));
        // On a stretched axis the size is added to the anchored span, so -20 makes the panel 20
        // units narrower than the window: 10 on each side.
        AssertRect(new Rect(10 * scale, 10 * scale, w - 20 * scale, 100 * scale), panel.GetScreenRect(screen));
        AssertRect(new Rect(10 * scale, 10 * scale, (w - 20 * scale) / 2, 100 * scale), label.GetScreenRect(screen));
    }

    /// <summary>
    /// 1280 by 1440 has a width ratio of 1 and a height ratio of 2, so the two ends of the match
    /// setting give clearly different scales.
    /// </summary>
    [Theory]
    [InlineData(0f, 1280, 1440, 1f)]   // matching width: a taller window keeps the scale
    [InlineData(1f, 1280, 1440, 2f)]   // matching height: it doubles
    public void The_match_setting_picks_the_side_the_canvas_follows(float match, float w, float h, float scale)
    {
        using var scene = new Scene();
        var canvas = UiFixture.Canvas(scene, match);
        Assert.Equal(scale, canvas.ScaleFactorFor(new Vector2(w, h)), 3);
    }

    [Fact]
    public void The_draw_list_follows_hierarchy_order_skips_inactive_branches_and_sorts_canvases()
    {
        using var scene = new Scene();
        var back = UiFixture.Canvas(scene);
        // The canvas created first gets the higher order, so sorting by order and sorting by
        // creation would give different lists.
        back.sortingOrder = 5;
        var front = UiFixture.Canvas(scene);
        front.sortingOrder = -1;
        var a = UiFixture.Centred(back.SceneObject, "a", Vector2.Zero, new(10, 10));
        var a1 = UiFixture.Centred(a.SceneObject, "a1", Vector2.Zero, new(10, 10));
        var hidden = UiFixture.Centred(back.SceneObject, "hidden", Vector2.Zero, new(10, 10));
        UiFixture.Centred(hidden.SceneObject, "under-hidden", Vector2.Zero, new(10, 10));
        // Only the parent is switched off. Its child "under-hidden" must vanish with it although
        // its own flag is still on.
        hidden.SceneObject.SetActive(false);
        var b = UiFixture.Centred(front.SceneObject, "b", Vector2.Zero, new(10, 10));

        var list = new List<UIDrawEntry>();
        UISystem.CollectDrawList(scene, new Vector2(1280, 720), list);

        // The list runs from back to front: the canvas with order -1 comes before the one with 5,
        // and a parent comes before its child. The canvases have no entries of their own.
        Assert.Equal(new[] { "b", "a", "a1" }, list.Select(e => e.Rect.SceneObject.Name));
    }

    [Fact]
    public void A_screen_point_converts_to_the_anchored_position_that_puts_the_pivot_there()
    {
        using var scene = new Scene();
        var canvas = UiFixture.Canvas(scene);
        var area = UiFixture.Rect(canvas.SceneObject, "Area", new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ring = UiFixture.Rect(area.SceneObject, "Ring", new(0.25f, 0.5f), new(0.25f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(160, 160));
        var screen = new Vector2(1920, 1080);
        // A frame of zero length gives the scene its window size without letting any time pass.
        scene.Tick(0f, new InputFrame { ScreenSize = screen });

        var point = new Vector2(700, 900);
        // The result is measured from the ring's anchor point, here pixel (480, 810). For (700,
        // 900) that is 220 / 1.5 = 146.67 units right and 90 / 1.5 = 60 units down, so about
        // (146.67, -60).
        ring.anchoredPosition = ring.ScreenPointToAnchoredPosition(point, screen);

        var pivot = ring.GetScreenPivot(screen);
        Assert.Equal(point.X, pivot.X, 2);
        Assert.Equal(point.Y, pivot.Y, 2);
    }

    [Fact]
    public void Fill_amount_and_slider_value_stay_within_their_ranges()
    {
        using var scene = new Scene();
        var image = scene.CreateObject("i").AddComponent<Image>();
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);

        var slider = scene.CreateObject("s").AddComponent<Slider>();
        slider.Value = 2.5f;
        Assert.Equal(1f, slider.Value);
        slider.Value = 0.25f;
        Assert.Equal(0.25f, slider.NormalizedValue);
        // After the first assignment the minimum of 10 is above the old maximum of 1, and this
        // passing state must do no harm. The old value 0.25 lies below the new range and reads as
        // 10.
        slider.minValue = 10; slider.maxValue = 20;
        Assert.Equal(10f, slider.Value);
    }

    /// <summary>
    /// Compares to two decimals, because scales such as the square root in the window list leave
    /// small float errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
