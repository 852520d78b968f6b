using Components.UI.View;

namespace Whirlwind.Game.Tests.ui;

public class EdgeMarkersTests
{
    private static readonly Vector2 Screen = new(1000, 600);

    [Theory]
    // right of the window: on the right edge, level with the centre
    [InlineData(1500, 300, 10, 10, 990, 300, 1, 0)]
    // up and to the left: the top edge is met first
    [InlineData(200, -100, 10, 10, 282.5, 10, -0.6, -0.8)]
    // below: the bottom edge, 20 px in
    [InlineData(500, 900, 20, 20, 500, 580, 0, 1)]
    // behind the camera, projected mirrored to the upper right: the marker goes to the left edge, below the centre
    [InlineData(800, 200, -5, 10, 10, 463.3, -0.9487, 0.3162)]
    public void A_marker_sits_where_the_line_from_the_centre_leaves_the_window(float x, float y, float depth, float margin, float ex, float ey, float dx, float dy)
    {
        var at = EdgeMarkers.EdgePoint(new Vector3(x, y, depth), Screen, margin, out var direction);
        Assert.Equal(ex, at.X, 0.5f);
        Assert.Equal(ey, at.Y, 0.5f);
        Assert.Equal(dx, direction.X, 0.001f);
        Assert.Equal(dy, direction.Y, 0.001f);
    }

    [Theory]
    [InlineData(500, 300, 5, false)]
    [InlineData(0, 0, 5, false)]
    [InlineData(-1, 300, 5, true)]
    [InlineData(500, 601, 5, true)]
    [InlineData(500, 300, -5, true)]
    [InlineData(float.NaN, float.NaN, 0, true)]
    public void Off_screen_is_outside_the_window_or_behind_the_camera(float x, float y, float depth, bool expected)
        => Assert.Equal(expected, EdgeMarkers.IsOffScreen(new Vector3(x, y, depth), Screen));

    [Theory]
    // straight at the player
    [InlineData(0, 0, 0, 1, 0, 10, true)]
    // passing 2 to the side, within the miss distance of 2.5
    [InlineData(2, 0, 0, 1, 0, 10, true)]
    // passing 3 to the side
    [InlineData(3, 0, 0, 1, 0, 10, false)]
    // moving away
    [InlineData(0, 0, 0, -1, 0, 10, false)]
    // beyond the range of 30
    [InlineData(0, 0, 0, 1, 0, 40, false)]
    // height does not count: a tornado travels level
    [InlineData(0, 4, 0, 1, 0, 10, true)]
    public void A_tornado_heads_for_the_player_when_its_path_passes_close_ahead(float side, float height, float fx, float fz, float px, float ahead, bool expected)
    {
        var player = new Vector3(px, 0, 0);
        var from = new Vector3(side, height, -ahead);
        Assert.Equal(expected, EdgeMarkers.IsHeadingFor(from, new Vector3(fx, 0, fz), player, 30f, 2.5f));
    }

    [Theory]
    // as wide as or wider than landscape: the authored angle
    [InlineData(1.7778, 55)]
    [InlineData(2.4, 55)]
    // a square window: the landscape's horizontal angle kept
    [InlineData(1.0, 85.6)]
    // tall: capped at 100
    [InlineData(0.5625, 100)]
    public void A_tall_window_widens_the_vertical_view_to_keep_the_landscape_width_up_to_a_cap(float aspect, float expected)
    {
        float v = TallWindowFieldOfView.VerticalDegreesFor(55f, 16f / 9f, aspect, 100f);
        Assert.Equal(expected, v, 0.2f);
        if (aspect < 16f / 9f && expected < 100f)
            Assert.Equal(TallWindowFieldOfView.HorizontalDegrees(55f, 16f / 9f), TallWindowFieldOfView.HorizontalDegrees(v, aspect), 0.2f);
    }
}
