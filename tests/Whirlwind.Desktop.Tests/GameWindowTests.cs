/*
 * Plays the game in a real window through xdotool and judges it by two things: the lines the
 * process prints and the screenshots it saves. The one test waits for the first frame, clicks
 * start, waits for the line that marks the start of play, then compares a picture taken before a
 * joystick drag with one taken while the drag is still held. The picture helpers boil a screenshot
 * down to averages, which are held against fixed limits. Click points and sample areas assume a
 * 1280 × 720 window, so the window size can't be changed without them.
 */
namespace Whirlwind.Desktop.Tests;

/// <summary>The real game in the window: a real click on the start button, the camera's flight, then real mouse drags on the joystick.</summary>
[Collection(DisplayCollection.Name)]
public class GameWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(30);
    private readonly DisplayFixture _display;

    public GameWindowTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// The index must match the number the game puts in the file name, so callers count up from 0
    /// in the order they take pictures. Because the wait checks the name's ending, the line of an
    /// earlier picture can't satisfy it.
    /// </summary>
    private static Png.Picture Screenshot(string display, DesktopProcess app, int index)
    {
        Tool.XDoTool(display, "keydown", "s");
        Thread.Sleep(120);
        Tool.XDoTool(display, "keyup", "s");
        var saved = app.WaitForLine(l => l.StartsWith("Screenshot saved to ", StringComparison.Ordinal) && l.EndsWith($"ScreenShot_{index}.png", StringComparison.Ordinal),
            TimeSpan.FromSeconds(10), $"screenshot {index}");
        return Png.Read(saved["Screenshot saved to ".Length..]);
    }

    /// <summary>
    /// The rectangle must be non-empty, since its area is the divisor, and must lie inside the
    /// picture.
    /// </summary>
    private static Vector3 Mean(Png.Picture p, int x0, int y0, int w, int h)
    {
        var sum = Vector3.Zero;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = p.At(x, y);
                sum += new Vector3(r, g, b);
            }
        return sum / (w * h);
    }

    // Mean per-channel difference over the 3D view below the heads-up display.
    private static float Difference(Png.Picture a, Png.Picture b)
    {
        // Every second pixel of every second row is enough: at 1280 × 720 that is 200 rows of 640
        // samples, so n ends at 384,000 channel values. Both pictures must have the same size, as
        // only a's bounds are used.
        long total = 0, n = 0;
        for (int y = 320; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                total += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                n += 3;
            }
        return total / (float)n;
    }

    // The "LEFT" box of the top panel: a dark translucent panel in the top-left corner, only on the gameplay screen.
    private static bool ShowsTopPanel(Png.Picture p)
    {
        // All three channel averages must stay under their limits, so one bright channel is enough
        // to say no.
        var c = Mean(p, 30, 24, 120, 60);
        return c.X < 110 && c.Y < 120 && c.Z < 140;
    }

    [SkippableFact]
    public void A_real_click_starts_the_game_and_real_drags_on_the_joystick_move_the_view()
    {
        var display = _display.Need();
        var start = GameWindow.CentreInGameScene("UI/StartScreen/StartButton");
        var stick = GameWindow.CentreInGameScene("UI/GamePlayScreen/ControlPanel/Joystick");
        using var app = new DesktopProcess(display, "--scene", "Scenes/Game", "--size", "1280x720", "--quit-after", "60");
        app.WaitForLine(l => l.StartsWith("First frame drawn", StringComparison.Ordinal), Startup, "the first frame");
        // With --sync the search waits until the window exists; it prints one id per line, and the
        // first is taken.
        var window = Tool.XDoTool(display, "search", "--sync", "--pid", app.Id.ToString(), "--name", "^Whirlwind$").Split('\n')[0];
        Thread.Sleep(500);
        var menu = Screenshot(display, app, 0);
        // Checked before the click, so that the same check passing later proves a change of
        // screen.
        Assert.False(ShowsTopPanel(menu), "the start screen shows no heads-up display");

        GameWindow.Click(display, window, start);
        app.WaitForLine(l => l == "Analytics OnGameStarted 0", TimeSpan.FromSeconds(20), "the end of the camera's flight and the start of play");
        Thread.Sleep(300);
        var before = Screenshot(display, app, 1);
        Assert.True(ShowsTopPanel(before), "the gameplay screen shows its top panel");

        // Finger down on the lower part of the screen and a drag up: the character runs away from the camera, which follows.
        var from = new Vector2(stick.X, 560);
        Tool.XDoTool(display, "mousemove", "--window", window, ((int)from.X).ToString(), ((int)from.Y).ToString());
        Thread.Sleep(100);
        Tool.XDoTool(display, "mousedown", "1");
        // Ten steps of 14 pixels take y from 560 to 420, so the game sees a drag and not one jump.
        for (int i = 1; i <= 10; i++)
        {
            Tool.XDoTool(display, "mousemove", "--window", window, ((int)from.X).ToString(), ((int)(from.Y - 14 * i)).ToString());
            Thread.Sleep(30);
        }
        Thread.Sleep(2500);
        // Taken before the button is released, while the character is still being steered.
        var running = Screenshot(display, app, 2);
        Tool.XDoTool(display, "mouseup", "1");
        Thread.Sleep(300);

        Assert.True(ShowsTopPanel(running), "still on the gameplay screen");
        var change = Difference(before, running);
        // The limit is an average over all samples: a change of 60 in only 5% of them gives 3 and
        // fails, so most of the view has to move.
        Assert.True(change > 6f, $"the view follows the running character (mean change {change:0.0} per channel)");
        // A round that ended would change the picture too, so the difference counts only if no
        // finish was reported.
        Assert.DoesNotContain(app.Lines, l => l.StartsWith("Analytics OnGameFinished", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Errors, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
