namespace Whirlwind.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public class ShowcaseWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(30);
    private readonly DisplayFixture _display;

    public ShowcaseWindowTests(DisplayFixture display) => _display = display;

    /// <summary>The showcase button's centre in a 1280 × 720 window, from the shipped layout itself.</summary>
    private static Vector2 BurstButtonCentre()
    {
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        Content.RegisterAssembly(typeof(Showcase.ShowcaseDirector).Assembly);
        using var scene = Content.LoadScene(DesktopOptions.ShowcaseScene);
        var button = scene.FindFirst<Button>()!;
        Assert.Contains(button.onClick, c => c.method == nameof(Showcase.ShowcaseDirector.OnClickBurst));
        return button.GetComponent<UIRect>()!.GetScreenRect(new Vector2(1280, 720)).Center;
    }

    [SkippableFact]
    public void The_showcase_window_draws_a_lit_scene_answers_a_real_click_and_saves_a_screenshot()
    {
        var display = _display.Need();
        var button = BurstButtonCentre();
        using var app = new DesktopProcess(display, "--scene", DesktopOptions.ShowcaseScene, "--size", "1280x720", "--quit-after", "8");
        app.WaitForLine(l => l.StartsWith("First frame drawn", StringComparison.Ordinal), Startup, "the first frame");
        var window = Tool.XDoTool(display, "search", "--sync", "--pid", app.Id.ToString(), "--name", "^Whirlwind$").Split('\n')[0];
        Thread.Sleep(1000); // the showcase runs for a second

        // A real click: held for a few frames, since a press and release inside one frame poll are lost.
        Tool.XDoTool(display, "mousemove", "--window", window, ((int)button.X).ToString(), ((int)button.Y).ToString());
        Thread.Sleep(100);
        Tool.XDoTool(display, "mousedown", "1");
        Thread.Sleep(80);
        Tool.XDoTool(display, "mouseup", "1");
        app.WaitForLine(l => l == "Showcase: burst 1", TimeSpan.FromSeconds(10), "the burst button's handler");

        Thread.Sleep(300); // let the burst fly
        Tool.XDoTool(display, "keydown", "s");
        Thread.Sleep(120);
        Tool.XDoTool(display, "keyup", "s");
        var saved = app.WaitForLine(l => l.StartsWith("Screenshot saved to ", StringComparison.Ordinal), TimeSpan.FromSeconds(10), "the screenshot");
        var path = saved["Screenshot saved to ".Length..];

        // This run's own folder under the pictures folder, with the tool's file name.
        Assert.Equal("ScreenShot_0.png", Path.GetFileName(path));
        Assert.Equal(Path.GetFullPath(app.PicturesFolder), Path.GetFullPath(Path.GetDirectoryName(Path.GetDirectoryName(path))!));
        var picture = Png.Read(path);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        AssertNotBlank(picture);
        AssertRightIsRight(picture);

        // The window closes by itself; one key press made one picture, and the view cone rebuilt ten times a second
        // was uploaded again and again while the old copies were freed.
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Single(app.Lines, l => l.StartsWith("Screenshot saved to ", StringComparison.Ordinal));
        var closed = app.WaitForLine(l => l.StartsWith("Window closed after ", StringComparison.Ordinal), TimeSpan.FromSeconds(1), "the closing figures");
        var m = System.Text.RegularExpressions.Regex.Match(closed, @"uploaded (\d+) times, (\d+) on the GPU");
        Assert.True(m.Success, closed);
        Assert.True(int.Parse(m.Groups[1].Value) > 20, closed);
        Assert.True(int.Parse(m.Groups[2].Value) < 15, closed);
    }

    private static void AssertNotBlank(Png.Picture p)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < p.Height; y += 2)
            for (int x = 0; x < p.Width; x += 2)
            {
                var (r, g, b) = p.At(x, y);
                colours.Add(r << 16 | g << 8 | b);
            }
        Assert.True(colours.Count > 500, $"The screenshot has only {colours.Count} distinct colours.");
    }

    // The red marker stands at +x and the blue one at −x: seen from a camera looking along +z, red must be on the right.
    private static void AssertRightIsRight(Png.Picture p)
    {
        long redX = 0, redN = 0, blueX = 0, blueN = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 150 && g < 90 && b < 90) { redX += x; redN++; }
                if (b > 150 && r < 90 && g < 120) { blueX += x; blueN++; }
            }
        Assert.True(redN > 200 && blueN > 200, $"markers not found (red {redN} px, blue {blueN} px)");
        Assert.True(redX / redN > p.Width / 2, "The object at +x is drawn on the left.");
        Assert.True(blueX / blueN < p.Width / 2, "The object at −x is drawn on the right.");
    }
}
