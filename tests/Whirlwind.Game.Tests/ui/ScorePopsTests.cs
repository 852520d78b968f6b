/*
 * Sets up a camera, a canvas and a ScorePops with a pool of three labels, then shows scores at
 * world points and measures where their labels land on the screen. Each test calls Show and steps
 * the host, since time and position advance with the frames.
 */
using Components.UI.View;

namespace Whirlwind.Game.Tests.ui;

/// <summary>Score pops: a pooled "+N" over the world point, rising and fading, gone after its time.</summary>
public sealed class ScorePopsTests : IDisposable
{
    private readonly Scene _scene = new("pops");
    private readonly HeadlessHost _host;
    private readonly ScorePops _pops;
    private readonly Camera _camera;

    public ScorePopsTests()
    {
        var cam = _scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        // Ten units up and ten back with a 45 degree tilt, the camera has the ground around the
        // origin in view.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        _camera = cam.AddComponent<Camera>();
        var canvas = _scene.CreateObject("UI");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Pops");
        var rect = o.AddComponent<UIRect>();
        // Anchors from zero to one with no extra size stretch the rectangle over the whole canvas.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        _pops = o.AddComponent<ScorePops>();
        // Set before the object joins the scene, so the pool is made with three labels.
        _pops.poolSize = 3;
        _scene.Add(o, canvas.Transform);
        _host = new HeadlessHost(_scene, 0.02f);
        _host.Step();
    }

    public void Dispose() => _scene.Dispose();

    private Vector2 ScreenOf(Text label) => label.GetComponent<UIRect>()!.GetScreenPivot(_host.InputState.ScreenSize);

    [Fact]
    public void A_pop_shows_over_its_place_then_rises_fades_and_goes()
    {
        var at = new Vector3(2f, 0f, 3f);
        _pops.Show(12, at);
        _host.Step();
        var label = Assert.Single(_pops.ShowingLabels());
        Assert.Equal("+12", label.text);
        // One frame of 0.02 s has passed since Show, so the pop has already risen by that much of
        // its speed; the match is within one pixel.
        var expected = _camera.WorldToScreenPoint(at + new Vector3(0f, _pops.startHeight + _pops.riseSpeed * 0.02f, 0f), _host.InputState.ScreenSize);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), ScreenOf(label)) < 1f, $"at {ScreenOf(label)}, expected {expected}");

        var early = ScreenOf(label);
        _host.RunFor(0.7);
        // Screen Y grows downwards, so rising means a smaller Y.
        Assert.True(ScreenOf(label).Y < early.Y - 20f, "it rises on the screen");
        Assert.InRange(label.color.A, 0.05f, 0.9f);

        // This brings the pop's age to about 1.22 s, beyond its time; its label is then switched
        // off.
        _host.RunFor(0.5);
        Assert.Equal(0, _pops.Showing);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 3f)]
    [InlineData(0f, 9f, 3f)]      // lifted high up the funnel before it went: the pop starts low enough to be seen
    [InlineData(40f, 0f, 3f)]     // far to the side: kept inside the window's edge
    [InlineData(0f, 0f, -8f)]     // just below the view
    [InlineData(0f, 0f, 60f)]     // far ahead, up where the heads-up display is
    public void A_pop_always_shows_inside_the_window(float x, float y, float z)
    {
        _pops.Show(4, new Vector3(x, y, z));
        _host.Step();
        var size = _host.InputState.ScreenSize;
        var at = ScreenOf(Assert.Single(_pops.ShowingLabels()));
        // The half pixel allows for rounding at the top margin.
        Assert.True(at.X >= 0 && at.X <= size.X && at.Y >= _pops.topMargin - 0.5f && at.Y <= size.Y, $"pop at {at} in a window of {size}, below the heads-up display");
    }

    [Fact]
    public void With_the_pool_in_use_the_oldest_pop_is_taken_again()
    {
        for (int score = 1; score <= 3; score++)
        {
            _pops.Show(score, Vector3.Zero);
            // A frame between the calls gives each pop its own age, which makes "+1" plainly the
            // oldest.
            _host.Step();
        }
        _pops.Show(4, Vector3.Zero);
        // Checked without a step: the label is taken over inside Show.
        Assert.Equal(3, _pops.Showing);
        Assert.Equal(new[] { "+2", "+3", "+4" }, _pops.ShowingLabels().Select(l => l.text).OrderBy(t => t));
        Assert.Equal(3, _scene.FindAll<Text>(includeInactive: true).Count); // no label made beyond the pool
    }
}
