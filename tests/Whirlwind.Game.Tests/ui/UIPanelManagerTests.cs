/*
 * Checks how the gameplay panels are shown and hidden, how the tutorial flag is stored, what the
 * debug cheats raise, and how two character counters follow respawns and deaths. Each test builds
 * a UiFixture, steps it or calls StartPlay, then acts through taps, direct handler calls or events
 * on the shared GameEventsSystem buses. Expected states are read from the panels, from the
 * settings file or from a BusRecorder.
 */
using Components.UI.View.Panels;

namespace Whirlwind.Game.Tests.ui;

public class UIPanelManagerTests
{
    /// <summary>
    /// Steps first so the start button can be tapped, then raises the end of the camera animation
    /// by hand, so play begins without waiting for it to run.
    /// </summary>
    private static void StartPlay(UiFixture ui)
    {
        ui.Host.Step();
        ui.Tap(ui.StartButton);
        GameEventsSystem<Components.GamePlay.CameraAnimator.Event, bool>.Instance.Raise(Components.GamePlay.CameraAnimator.Event.StartingAnimationFinished, true);
    }

    /// <summary>
    /// Reads the file and not the values in memory, so a flag that was set but never saved is
    /// caught. The default of -99 shows a missing key, which neither 0 nor 1 could.
    /// </summary>
    private static int StoredFlagOnDisk(UiFixture ui)
    {
        StoredSettings.UseFolder(ui.SettingsFolder); // reloads the file
        return StoredSettings.GetInt("isTutorialCompleted", -99);
    }

    // The gameplay screen starts hidden here, so the panels keep the state the manager gave them at start.
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void At_start_only_the_tutorial_shows_and_only_while_not_completed(int? stored, bool tutorialShown)
    {
        using var ui = new UiFixture(storedTutorialFlag: stored, gamePlayActiveAtLoad: false);

        // ActiveSelf is the panel's own state; ActiveInHierarchy would be false for all of them
        // below the hidden gameplay screen.
        Assert.Equal(tutorialShown, ui.Tutorial.SceneObject.ActiveSelf);
        Assert.Equal(!tutorialShown, ui.Panels.IsTutorialCompleted);
        Assert.False(ui.Control.SceneObject.ActiveSelf);
        Assert.False(ui.Debug.SceneObject.ActiveSelf);
        Assert.True(ui.Top.SceneObject.ActiveSelf); // the top panel cannot be hidden
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finishing_the_tutorial_by_timer_or_button_hides_it_and_stores_the_flag(bool byButton)
    {
        using var ui = new UiFixture(tutorialDuration: 2f);
        StartPlay(ui);
        Assert.True(ui.Tutorial.SceneObject.ActiveInHierarchy);
        Assert.False(ui.Panels.IsTutorialCompleted);

        if (byButton) ui.Tap(ui.TutorialFinish);
        else
        {
            // Stops just short of the 2 second duration, then goes to 2.1 in total, so the timer
            // is shown to fire neither early nor much too late.
            ui.Host.RunFor(1.9);
            Assert.True(ui.Tutorial.SceneObject.ActiveInHierarchy);
            ui.Host.RunFor(0.2);
        }

        Assert.False(ui.Tutorial.SceneObject.ActiveSelf);
        Assert.True(ui.Panels.IsTutorialCompleted);
        Assert.Equal(1, StoredFlagOnDisk(ui));
    }

    [Fact]
    public void Hiding_the_tutorial_with_its_screen_stops_its_timer()
    {
        using var ui = new UiFixture(tutorialDuration: 1f);
        StartPlay(ui);
        ui.Screens.ScreenShow(ScreenType.Completed);
        // Twice the tutorial's duration passes while its screen is hidden. The flag stays unset
        // and the panel's own ActiveSelf stays true, because only its parent was switched off.
        ui.Host.RunFor(2);
        Assert.False(ui.Panels.IsTutorialCompleted);
        Assert.True(ui.Tutorial.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reset_cheat_and_the_reset_event_forget_the_stored_flag(bool byEvent)
    {
        using var ui = new UiFixture(storedTutorialFlag: 1);
        Assert.True(ui.Panels.IsTutorialCompleted);

        if (byEvent) GameEventsSystem<DebugAction, bool>.Instance.Raise(DebugAction.ResetData, true);
        else ui.Debug.OnResetData();

        Assert.False(ui.Panels.IsTutorialCompleted);
        // A 0 is written to the file; a removed key would read as -99.
        Assert.Equal(0, StoredFlagOnDisk(ui));
    }

    [Fact]
    public void The_debug_toggle_shows_and_hides_the_cheats()
    {
        using var ui = new UiFixture();
        StartPlay(ui);
        Assert.True(ui.Debug.SceneObject.ActiveInHierarchy);
        Assert.False(ui.Cheats.ActiveSelf);

        ui.Tap(ui.DebugToggle);
        Assert.True(ui.Cheats.ActiveInHierarchy);
        ui.Tap(ui.DebugToggle);
        Assert.False(ui.Cheats.ActiveSelf);
    }

    [Fact]
    public void The_win_cheat_shows_the_completed_screen_but_leaves_the_game_running()
    {
        using var ui = new UiFixture(bots: 2);
        StartPlay(ui);
        // Created after StartPlay, so the statuses raised while starting are not in the recorded
        // list.
        using var status = new BusRecorder<GameStatus, GameManager>();

        ui.Debug.CheatWinGame();

        Assert.Equal(GameStatus.GamePlay, ui.Game.GameManager.Status);
        Assert.True(ui.Completed.SceneObject.ActiveInHierarchy);
        // The cheat raises Win with a null game manager, so subscribers to this event must cope
        // with null. The manager's own status stays GamePlay.
        Assert.Equal(new[] { (GameStatus.Win, (GameManager)null!) }, status.Raised);
    }

    [Fact]
    public void The_lose_cheat_kills_the_players_character_and_the_loss_is_announced_twice()
    {
        using var ui = new UiFixture(bots: 2);
        StartPlay(ui);
        using var status = new BusRecorder<GameStatus, GameManager>();

        ui.Debug.CheatLoseGame();
        Assert.Equal(new[] { GameStatus.Lose }, status.Events); // the cheat's own announcement, with no game manager
        Assert.True(ui.Lost.SceneObject.ActiveInHierarchy);
        // Before this step only the cheat's Lose has been recorded; the second one follows from
        // the character's death during the frame.
        ui.Host.Step(); // the character component goes at the end of the frame and announces its death

        Assert.False(ui.Player.IsPresent());
        Assert.True(ui.Player.SceneObject.IsPresent()); // the component goes, not its object
        Assert.Equal(GameStatus.Lose, ui.Game.GameManager.Status);
        Assert.Equal(new[] { GameStatus.Lose, GameStatus.Lose }, status.Events);
    }

    // Respawns count up and deaths down: the top panel's count follows every event, the view never goes below zero.
    [Theory]
    [InlineData(2, 0, "3", "3")]
    [InlineData(2, 2, "1", "1")]
    [InlineData(2, 5, "-2", "0")]
    [InlineData(0, 3, "-2", "0")]
    public void The_counters_follow_respawns_and_deaths(int bots, int deaths, string top, string view)
    {
        using var ui = new UiFixture(bots: bots);
        ui.Host.Step(); // every character announces its respawn on its first frame
        var bus = GameEventsSystem<Character.Event, Character>.Instance;
        // The deaths are only raised, so no character is destroyed and the same player can be
        // counted repeatedly. Two bots and the player make 3; five deaths give 3 - 5 = -2 on the
        // top panel and 0 in the view.
        for (int i = 0; i < deaths; i++) bus.Raise(Character.Event.Death, ui.Player);

        Assert.Equal(top, ui.Top.leftEnemies!.text);
        Assert.Equal(view, ui.PlayersView.playersCountText!.text);
    }

    [Fact]
    public void After_a_loss_and_a_new_player_both_counts_are_right_again()
    {
        using var ui = new UiFixture(bots: 2);
        StartPlay(ui);
        // The count goes from 3 to 2 with the bot and to 1 with the player. The player goes last
        // because that death is the loss that resets the panel.
        EngineObject.DestroyImmediate(ui.Bots[0].SceneObject);
        EngineObject.DestroyImmediate(ui.Player.SceneObject);
        Assert.Equal("1", ui.Top.leftEnemies!.text);
        Assert.Equal("1", ui.Top.levelText!.text); // the loss reset the panel and rewrote the count

        var next = new SceneObject("NextPlayer");
        next.AddComponent<Character>();
        ui.Scene.Add(next);
        // The new character announces its respawn on its first frame, taking both counts from 1 to
        // 2.
        ui.Host.Step();

        Assert.Equal("2", ui.Top.leftEnemies.text);
        Assert.Equal("2", ui.PlayersView.playersCountText!.text);
    }

    [Fact]
    public void A_view_that_starts_late_misses_earlier_respawns_but_stops_at_zero()
    {
        using var ui = new UiFixture(bots: 2, gamePlayActiveAtLoad: false);
        ui.Host.Step();
        ui.Tap(ui.StartButton); // the view's first frame comes now, after the three respawns
        ui.Host.Step();
        // The view has counted nothing, so this death leaves it at 0, while the top panel goes
        // from 3 to 2.
        EngineObject.DestroyImmediate(ui.Bots[0].SceneObject);

        Assert.Equal(0, ui.PlayersView.PlayersCount);
        Assert.Equal("0", ui.PlayersView.playersCountText!.text);
        Assert.Equal("2", ui.Top.leftEnemies!.text);
    }
}
