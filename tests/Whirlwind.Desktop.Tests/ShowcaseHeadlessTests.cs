/*
 * Plays the shipped showcase scene without a window. Load points the static Content at the output
 * folder and registers the showcase assembly before it loads the scene; CentreOf then turns an
 * object's name into a pointer position. Each test passes a HeadlessHost a script that sets the
 * pointer frame by frame, steps it, and reads the result from the scene.
 */
using Whirlwind.Desktop.Showcase;

namespace Whirlwind.Desktop.Tests;

public class ShowcaseHeadlessTests
{
    private static Scene Load()
    {
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        Content.RegisterAssembly(typeof(ShowcaseDirector).Assembly);
        return Content.LoadScene(DesktopOptions.ShowcaseScene);
    }

    private static Vector2 CentreOf(Scene scene, string name)
    {
        // The first match wins, and the centre holds for a 1280 × 720 screen.
        foreach (var r in scene.FindAll<UIRect>())
            if (r.SceneObject.Name == name) return r.GetScreenRect(new Vector2(1280, 720)).Center;
        throw new InvalidOperationException($"no {name}");
    }

    [Fact]
    public void The_burst_button_plays_the_particles_through_its_content_bound_handler()
    {
        using var scene = Load();
        // The sink is added to a static log, so the finally block must take it out again for later
        // tests.
        var log = DebugLog.AddSink(new MemoryLogSink());
        try
        {
            var burst = scene.FindFirst<ParticleSystem>()!;
            var at = CentreOf(scene, "BurstButton");
            // The pointer is held on the button for frames 3 and 4 and then let go; the particles
            // are counted before the release and again after it.
            var host = new HeadlessHost(scene, script: (ref f, frame, _) => { f.PointerPosition = at; f.PointerHeld = frame is 3 or 4; });
            host.Step(3);
            Assert.Equal(0, burst.ParticleCount);
            host.Step(3);

            Assert.Contains("Showcase: burst 1", log.At(LogLevel.Info));
            Assert.True(burst.ParticleCount > 50);
            Assert.Empty(log.At(LogLevel.Error));
        }
        finally { DebugLog.RemoveSink(log); }
    }

    [Fact]
    public void Dragging_the_stick_right_steers_the_cube_toward_plus_x()
    {
        using var scene = Load();
        var player = scene.FindFirst<JoystickSteering>()!;
        var start = player.Transform.Position;
        var ring = CentreOf(scene, "Background");
        var host = new HeadlessHost(scene, script: (ref f, frame, _) =>
        {
            // The press lands on the ring's centre at frame 2 and the 200 px pull starts at frame
            // 3, so the drag begins on the stick.
            f.PointerHeld = frame is >= 2 and < 62;
            f.PointerPosition = frame < 3 ? ring : ring + new Vector2(200, 0);
        });
        host.Step(70);

        var moved = player.Transform.Position - start;
        Assert.True(moved.X > 3f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.5f, $"moved {moved}");
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitX) > 0.95f);
    }
}
