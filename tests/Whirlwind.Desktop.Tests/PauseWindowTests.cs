/*
 * Each test starts a game process of its own through StartPlaying, which returns once play has
 * begun, then sends keys or clicks and checks the printed lines, the exit code or the settings
 * file in the process's folder. Where the game prints a line for a change, the test waits for it
 * before the next input; fixed pauses cover the rest. The caller owns the returned process and
 * disposes it. Settings are read only after the process has exited, so the game can no longer be
 * writing them.
 */
namespace Whirlwind.Desktop.Tests;

/// <summary>
/// Esc in the real window pauses the game instead of closing it; Quit game from the pause menu asks, then closes and saves;
/// the window's close button still quits at once and keeps F11's choice and the window's size.
/// </summary>
[Collection(DisplayCollection.Name)]
public class PauseWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(30);
    private readonly DisplayFixture _display;

    public PauseWindowTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// No window is named, so the key goes to whichever window has the focus. It is held for 80 ms
    /// so that the game's polling sees it down.
    /// </summary>
    private static void Key(string display, string key)
    {
        Tool.XDoTool(display, "keydown", key);
        Thread.Sleep(80);
        Tool.XDoTool(display, "keyup", key);
        Thread.Sleep(150);
    }

    /// <summary>
    /// Extra arguments replace the default size instead of joining it: "--fps 60" alone starts the
    /// game with no --size at all. The start click is aimed by the 1280 × 720 layout whatever the
    /// size, so at another size the button must still lie under that point, or the wait for play
    /// times out.
    /// </summary>
    private static (DesktopProcess App, string Window) StartPlaying(string display, params string[] extra)
    {
        var app = new DesktopProcess(display, ["--scene", "Scenes/Game", "--quit-after", "90", .. (extra.Length > 0 ? extra : ["--size", "1280x720"])]);
        app.WaitForLine(l => l.StartsWith("First frame drawn", StringComparison.Ordinal), Startup, "the first frame");
        var window = Tool.XDoTool(display, "search", "--sync", "--pid", app.Id.ToString(), "--name", "^Whirlwind$").Split('\n')[0];
        Thread.Sleep(500);
        GameWindow.Click(display, window, GameWindow.CentreInGameScene("UI/StartScreen/StartButton"));
        app.WaitForLine(l => l == "Analytics OnGameStarted 0", TimeSpan.FromSeconds(20), "the start of play");
        return (app, window);
    }

    [SkippableFact]
    public void Esc_in_the_window_pauses_the_game_and_the_window_stays_open()
    {
        var display = _display.Need();
        var (app, _) = StartPlaying(display);
        using (app)
        {
            Key(display, "Escape");
            app.WaitForLine(l => l == "Paused.", TimeSpan.FromSeconds(10), "the pause after Esc");
            // A full second gives a late close or an unwanted resume time to be printed before the
            // two checks for their absence.
            Thread.Sleep(1000);
            Assert.DoesNotContain(app.Lines, l => l.StartsWith("Window closed", StringComparison.Ordinal));
            Assert.DoesNotContain(app.Lines, l => l == "Resumed.");

            Key(display, "Escape");
            app.WaitForLine(l => l == "Resumed.", TimeSpan.FromSeconds(10), "Esc again resuming play");
            Assert.DoesNotContain(app.Lines, l => l.StartsWith("Window closed", StringComparison.Ordinal));
            Assert.DoesNotContain(app.Errors, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
    }

    [SkippableFact]
    public void Quit_game_from_the_pause_menu_asks_then_closes_and_keeps_the_options_changed_on_the_way()
    {
        var display = _display.Need();
        var (app, window) = StartPlaying(display);
        using (app)
        {
            Key(display, "Escape");
            app.WaitForLine(l => l == "Paused.", TimeSpan.FromSeconds(10), "the pause after Esc");
            // The order matters: each click needs the screen that the one before it opened, and
            // Back must return to the pause menu before QuitGame can be hit.
            GameWindow.Click(display, window, GameWindow.CentreInGameScene("UI/PauseMenu/Panel/OptionsButton"));
            GameWindow.Click(display, window, GameWindow.CentreInGameScene("UI/Options/Panel/MasterVolume/Less"));
            GameWindow.Click(display, window, GameWindow.CentreInGameScene("UI/Options/Panel/Back"));
            GameWindow.Click(display, window, GameWindow.CentreInGameScene("UI/PauseMenu/Panel/QuitGame"));
            // QuitGame may only open the question; the pause lets a window that closed without
            // asking show itself.
            Thread.Sleep(500);
            Assert.DoesNotContain(app.Lines, l => l.StartsWith("Window closed", StringComparison.Ordinal));
            GameWindow.Click(display, window, GameWindow.CentreInGameScene("UI/PauseMenu/QuitConfirm/Panel/Quit"));
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(15)));
            Assert.Contains(app.Lines, l => l == "Quit from the pause menu.");
            using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(app.Folder, "data", "settings.json")));
            // Less was clicked once, so 70 is the volume one step down; a lost or doubled click
            // would leave another number.
            Assert.Equal(70, settings.RootElement.GetProperty("AudioMasterVolume").GetInt32());
        }
    }

    [SkippableFact]
    public void The_close_button_quits_a_running_game_at_once_and_F11_and_the_window_size_are_kept()
    {
        var display = _display.Need();
        // No --size: the window opens at the stored size (none yet: the default) and its size is kept on the way out.
        var (app, window) = StartPlaying(display, "--fps", "60");
        using (app)
        {
            // Each switch resizes the window; the next key waits until it has settled.
            Key(display, "F11");
            app.WaitForLine(l => l.StartsWith("Window: borderless full screen", StringComparison.Ordinal), TimeSpan.FromSeconds(10), "F11 going full screen");
            Thread.Sleep(700);
            Key(display, "F11");
            app.WaitForLine(l => l.StartsWith("Window: 1280x720 window", StringComparison.Ordinal), TimeSpan.FromSeconds(10), "F11 back to the window");
            Thread.Sleep(700);
            // The third switch leaves the game in full screen when it is closed, so the stored
            // mode and the stored window size have to differ from each other in kind.
            Key(display, "F11");
            Thread.Sleep(700);

            // The window is asked to close and the process is not killed, so the game goes through
            // its own way out and can save.
            WindowCloseRequest.Send(display, window);
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(15)));
            Assert.Contains(app.Lines, l => l.StartsWith("Window closed", StringComparison.Ordinal));
            using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(app.Folder, "data", "settings.json")));
            // The run ended in full screen, which is stored as mode 1, while the width and height
            // below must still be those of the window and not of the screen it filled.
            Assert.Equal(1, settings.RootElement.GetProperty("VideoWindowMode").GetInt32());
            Assert.Equal(1280, settings.RootElement.GetProperty("VideoWindowWidth").GetInt32());
            Assert.Equal(720, settings.RootElement.GetProperty("VideoWindowHeight").GetInt32());
        }
    }

    [SkippableFact]
    public void An_option_switched_in_a_run_with_a_size_of_its_own_keeps_that_size()
    {
        var display = _display.Need();
        var (app, _) = StartPlaying(display, "--size", "1000x700");
        using (app)
        {
            Key(display, "Escape");
            app.WaitForLine(l => l == "Paused.", TimeSpan.FromSeconds(10), "the pause after Esc");
            // Played with the keys, since the layout of this window size is not the 1280 × 720 one: Options, then VSYNC off.
            foreach (var key in new[] { "Down", "Down", "Return", "Down", "Down", "Down", "Down", "Down", "Right" }) Key(display, key);
            // Only the prefix is awaited; the exact text is checked afterwards, so a wrong size
            // fails on the comparison and not as a timeout.
            app.WaitForLine(l => l.StartsWith("Window: ", StringComparison.Ordinal), TimeSpan.FromSeconds(10), "the vsync switch applied");
            // Applying the vsync switch reports the window again, and the size from the command
            // line must come through it unchanged.
            Assert.Contains(app.Lines, l => l == "Window: 1000x700 window, vsync off, frame cap DISPLAY.");
        }
    }
}
