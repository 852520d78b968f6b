/*
 * Checks the overlay's text after one scene tick has been sampled, once with no wait between
 * refreshes and once with an hour's wait.
 */
using Whirlwind.Desktop.Rendering;

namespace Whirlwind.Desktop.Tests;

public class TimingsOverlayTests
{
    private sealed class Busy : Component
    {
        /// <summary>
        /// Gives the scene's update some real work to time; the result is thrown away.
        /// </summary>
        protected override void Update() { for (int i = 0; i < 1000; i++) _ = MathF.Sqrt(i); }
    }

    [Fact]
    public void The_overlay_lists_the_whole_tick_then_every_stage_of_the_scene_in_frame_order()
    {
        using var scene = new Scene();
        scene.CreateObject("Busy").AddComponent<Busy>();
        var overlay = new TimingsOverlay(refreshSeconds: 0);
        scene.Tick(0.05f);
        overlay.Sample(scene);

        Assert.Equal(FrameTimings.StageCount + 1, overlay.Lines.Count);
        Assert.Matches(@"^tick \d+\.\d{3} ms, 2\.0 steps$", overlay.Lines[0]);
        for (int i = 0; i < FrameTimings.StageCount; i++)
            Assert.Matches($@"^{FrameTimings.StageName(i)} \d+\.\d{{3}}$", overlay.Lines[i + 1]);
    }

    [Fact]
    public void Between_refreshes_the_overlay_keeps_its_text()
    {
        using var scene = new Scene();
        var overlay = new TimingsOverlay(refreshSeconds: 3600);
        scene.Tick(0.05f);
        overlay.Sample(scene);
        // The hour has not passed at the first sample, so it must leave the lines untouched.
        Assert.All(overlay.Lines, line => Assert.Equal("", line));
    }
}
