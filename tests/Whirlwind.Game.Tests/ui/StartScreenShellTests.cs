/*
 * Runs whole game sessions to check the stage label on the start screen and in the gameplay top
 * panel, the Quit button and the debug toggle. Each test builds a GameSession, steps its host so
 * the screens can fill in, then reads labels by path through StageText or taps buttons. Stored
 * settings, the quit request and DeveloperMode are static, so settings are preset through the
 * session's callback and the other two are put back in finally blocks.
 */
using Components.UI.View;
using Components.UI.View.Panels;
using Whirlwind.Game.Tests.WholeGame;

namespace Whirlwind.Game.Tests.ui;

/// <summary>The stage number on the start screen and the HUD, the start screen's Quit, and the developer-only debug toggle.</summary>
public sealed class StartScreenShellTests
{
    [Theory]
    [InlineData(null, null, "STAGE 1")]
    [InlineData(2, null, "STAGE 3")]      // a save from before the count: the stage index says where the player is
    [InlineData(0, 7, "STAGE 7")]         // the count goes on where the stage list starts over
    public void The_start_screen_and_the_hud_show_the_stage_the_player_is_on(int? currentLevel, int? stageNumber, string shown)
    {
        // A null leaves its key unwritten, so the first case runs with neither value stored. With
        // only the zero-based index stored the label is index plus one (2 gives STAGE 3), and a
        // stored count wins over the index (0 and 7 give STAGE 7).
        using var game = new GameSession(presetSettings: () =>
        {
            if (currentLevel is int level) StoredSettings.SetInt("CurrentLevel", level);
            if (stageNumber is int n) StoredSettings.SetInt(StageCounter.StageNumberKey, n);
        });
        game.Host.Step(3);

        Assert.Equal(shown, StageText(game, "StartScreen/Stage"));
        game.Tap(game.ButtonOf<StartUIScreen>("StartButton"));
        game.Host.Step(2);
        Assert.Equal(shown, StageText(game, "GamePlayScreen/TopPanel/Stage"));
    }

    [Fact]
    public void Each_continue_after_a_win_counts_one_more_stage_and_the_count_is_kept()
    {
        // Declared outside the first session so that a second one can open the same folder and
        // prove the count was saved.
        string folder;
        using (var game = new GameSession())
        {
            folder = game.SettingsFolder;
            game.Host.Step(3);
            // No win is played; the handler is called directly, and each call adds one: 1, then 2,
            // then 3.
            game.One<CompletedUIScreen>().OnClickContinue();
            game.Host.Step(2);
            game.One<CompletedUIScreen>().OnClickContinue();
            game.Host.Step(2);
            Assert.Equal("STAGE 3", StageText(game, "StartScreen/Stage"));
            // The default of -1 tells a missing key apart from a stored count.
            Assert.Equal(3, StoredSettings.GetInt(StageCounter.StageNumberKey, -1));
        }
        using var again = new GameSession(settingsFolder: folder);
        again.Host.Step(3);
        Assert.Equal("STAGE 3", StageText(again, "StartScreen/Stage"));
    }

    [Fact]
    public void A_stored_stage_count_below_one_is_read_from_the_stage_index_with_a_warning()
    {
        // The count of -4 is rejected, so the label falls back to index 1 plus one, STAGE 2.
        using var game = new GameSession(presetSettings: () =>
        {
            StoredSettings.SetInt("CurrentLevel", 1);
            StoredSettings.SetInt(StageCounter.StageNumberKey, -4);
        });
        game.Host.Step(3);
        Assert.Equal("STAGE 2", StageText(game, "StartScreen/Stage"));
        Assert.Contains(game.Log.Warnings, w => w.Contains(StageCounter.StageNumberKey) && w.Contains("-4"));
    }

    [Fact]
    public void The_quit_button_asks_the_program_to_close()
    {
        using var game = new GameSession();
        game.Host.Step(3);
        try
        {
            // Checked before the tap, so a request left over from elsewhere fails here instead of
            // making the later check pass.
            Assert.False(Application.QuitRequested);
            game.Tap(game.ButtonOf<StartUIScreen>("QuitButton"));
            Assert.True(Application.QuitRequested);
        }
        finally { Application.CancelQuit(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_toggle_shows_only_for_developers_and_then_works_as_before(bool developer)
    {
        // Set before the session is built, so the whole start-up runs in the mode under test.
        Application.DeveloperMode = developer;
        try
        {
            using var game = new GameSession();
            game.Host.Step(3);
            game.Tap(game.ButtonOf<StartUIScreen>("StartButton"));
            game.Host.Step(2);
            var panel = game.One<DebugUIPanel>();
            var toggle = panel.Transform.Find("Toggle")!.SceneObject;
            Assert.Equal(developer, toggle.ActiveInHierarchy);
            // A hidden toggle leaves nothing to tap; the finally block still resets the mode.
            if (!developer) return;
            Assert.False(panel.debugPanel!.ActiveSelf);
            game.Tap(toggle.GetComponent<Button>()!);
            Assert.True(panel.debugPanel.ActiveInHierarchy);
        }
        finally { Application.DeveloperMode = false; }
    }

    private static string StageText(GameSession game, string path)
    {
        // Single throws unless there is exactly one canvas, hidden ones included. The path starts
        // below that canvas.
        var ui = game.Scene.FindAll<Canvas>(includeInactive: true).Single().Transform;
        return ui.Find(path)!.SceneObject.GetComponent<Text>()!.text;
    }
}
