/*
 * Checks that a shake goes into the camera's viewOffset while its transform stays put, which of
 * two overlapping shakes wins, and that the offset reaches the projected screen point. The
 * constructor builds a scene with one object that carries both the Camera and the CameraShake, and
 * steps it once before the test body runs. A frame lasts 0.02 s, so step counts convert directly
 * into shake time.
 */
namespace Whirlwind.Game.Tests.camera;

/// <summary>The camera shake moves the drawn view only, fades out, and leaves no offset behind.</summary>
public sealed class CameraShakeTests : IDisposable
{
    private readonly Scene _scene = new("shake");
    private readonly HeadlessHost _host;
    private readonly Camera _camera;
    private readonly CameraShake _shake;
    private static readonly Vector3 Home = new(3f, 12f, -9f);

    public CameraShakeTests()
    {
        var o = _scene.CreateObject("Camera");
        o.Transform.Position = Home;
        _camera = o.AddComponent<Camera>();
        _shake = o.AddComponent<CameraShake>();
        _host = new HeadlessHost(_scene, 0.02f);
        _host.Step();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_shake_moves_the_view_and_never_the_camera_then_ends_with_no_offset_at_all()
    {
        // Strength 0.5 for 0.3 s, which is 15 frames. The loop runs 25 frames, so it also covers
        // the time after the end.
        _shake.Shake(0.5f, 0.3f);
        float largest = 0f;
        for (int i = 0; i < 25; i++)
        {
            _host.Step();
            Assert.Equal(Home, _camera.Transform.Position);
            Assert.True(_shake.Offset.Length() <= 0.5f, $"offset {_shake.Offset} beyond the strength");
            Assert.Equal(Home + _camera.viewOffset, _camera.ViewPosition);
            // The largest offset is remembered because a shake that did nothing would pass the
            // checks inside the loop.
            largest = MathF.Max(largest, _shake.Offset.Length());
        }
        Assert.True(largest > 0.1f, $"the view hardly moved ({largest})");
        Assert.False(_shake.IsShaking);
        Assert.Equal(Vector3.Zero, _camera.viewOffset);
    }

    [Fact]
    public void A_weaker_shake_does_not_cut_a_stronger_one_short_but_a_stronger_one_takes_over()
    {
        _shake.Shake(0.6f, 1f);
        _host.Step(5);
        _shake.Shake(0.1f, 0.05f);
        _host.Step(10); // past the weak one's length
        Assert.True(_shake.IsShaking);
        // Only 0.3 s of the first shake's full second have passed. The new one lasts 0.1 s, or 5
        // frames, so ten frames end it, while the first would still be running.
        _shake.Shake(2f, 0.1f);
        _host.Step(10);
        Assert.False(_shake.IsShaking); // the strong one's short length now rules
        Assert.Equal(Vector3.Zero, _camera.viewOffset);
    }

    [Fact]
    public void What_is_drawn_on_the_screen_shakes_with_the_view()
    {
        var world = Home + new Vector3(0f, 0f, 10f);
        var size = new Vector2(1280, 720);
        var still = _camera.WorldToScreenPoint(world, size);
        // Set by hand and read without a step in between, so the shake component plays no part in
        // the result.
        _camera.viewOffset = new Vector3(1f, 0f, 0f);
        var shaken = _camera.WorldToScreenPoint(world, size);
        Assert.True(shaken.X < still.X - 10f, $"a view moved right shows the point further left ({still.X} -> {shaken.X})");
    }
}
