/*
 * Checks which of the four screens is visible and which events are announced, and in what order,
 * as screens are switched by buttons, direct calls and game status events. Shown turns the visible
 * screens into one string, and UiBusLog collects announcements as text lines. The first frame
 * opens the start screen, so tests step the host before switching, and they clear the log or
 * create it late when the start-up lines are not wanted.
 */
namespace Whirlwind.Game.Tests.ui;

public class UIScreenManagerTests
{
    /// <summary>
    /// Names come out in the fixed order of the array, joined by commas, so comparing with a single
    /// name also proves no other screen is visible; an empty string means none is. IsPresent comes
    /// first so that a destroyed screen is passed over before its object is touched.
    /// </summary>
    private static string Shown(UiFixture ui)
    {
        var shown = new List<string>();
        foreach (var (name, screen) in new (string, UIScreen)[] { ("StartMenu", ui.Start), ("GamePlay", ui.GamePlay), ("Lost", ui.Lost), ("Completed", ui.Completed) })
            if (screen.IsPresent() && screen.SceneObject.ActiveInHierarchy) shown.Add(name);
        return string.Join(",", shown);
    }

    [Fact]
    public void The_first_frame_shows_the_start_screen_alone_and_announces_it()
    {
        // The log must exist before the fixture and its first frame, or the start-up announcements
        // would be missed.
        using var bus = new UiBusLog();
        using var ui = new UiFixture();
        ui.Host.Step();

        Assert.Equal("StartMenu", Shown(ui));
        Assert.Equal(new[] { "Status.Menu", "Screen.StartMenu" }, bus.Lines);
    }

    [Fact]
    public void The_start_button_pressed_with_the_pointer_shows_the_gameplay_screen_and_announces_it()
    {
        using var bus = new UiBusLog();
        using var ui = new UiFixture();
        ui.Host.Step();
        // Drops the start-up lines, leaving only what the tap causes.
        bus.Clear();

        ui.Tap(ui.StartButton);

        Assert.Equal("GamePlay", Shown(ui));
        Assert.Equal(new[] { "Screen.GamePlay" }, bus.Lines);
    }

    [Theory]
    [InlineData(ScreenType.StartMenu, "GamePlay")]
    [InlineData(ScreenType.GamePlay, "StartMenu")]
    [InlineData(ScreenType.Lost, "StartMenu")]
    [InlineData(ScreenType.Completed, "StartMenu")]
    public void Next_screen_leads_from_the_start_screen_to_gameplay_and_from_every_other_to_the_start(ScreenType from, string expected)
    {
        using var ui = new UiFixture();
        ui.Host.Step();
        ui.Screens.ScreenShow(from);
        // Created after the switch to the starting screen, so only the announcement made by
        // NextScreenShow is recorded.
        using var bus = new UiBusLog();

        ui.Screens.NextScreenShow();

        Assert.Equal(expected, Shown(ui));
        Assert.Equal(new[] { "Screen." + expected }, bus.Lines);
    }

    [Fact]
    public void Showing_the_current_screen_again_announces_it_again()
    {
        using var ui = new UiFixture();
        ui.Host.Step();
        using var bus = new UiBusLog();
        // The first frame has already shown the start screen, so both calls repeat the current
        // screen and each must add a line.
        ui.Screens.ScreenShow(ScreenType.StartMenu);
        ui.Screens.ScreenShow(ScreenType.StartMenu);
        Assert.Equal(new[] { "Screen.StartMenu", "Screen.StartMenu" }, bus.Lines);
        Assert.Equal("StartMenu", Shown(ui));
    }

    // Each button switches to the start screen before it announces the choice; the game manager's Menu then shows it once more.
    [Theory]
    [InlineData(true, "Lost.PlayAgainClicked")]
    [InlineData(false, "Completed.ContinueGameClicked")]
    public void The_end_screens_buttons_show_the_start_screen_first_then_announce(bool lost, string announcement)
    {
        using var bus = new UiBusLog();
        using var ui = new UiFixture();
        ui.Host.Step();
        ui.Screens.ScreenShow(lost ? ScreenType.Lost : ScreenType.Completed);
        bus.Clear();
        var shownWhenAnnounced = "";
        // Captures the visible screen at the moment of the announcement; checking only afterwards
        // could not tell whether the switch came before or after it.
        Action<bool> probe = _ => shownWhenAnnounced = Shown(ui);
        if (lost) GameEventsSystem<LostUIScreen.Event, bool>.Instance.Subscribe(LostUIScreen.Event.PlayAgainClicked, probe);
        else GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.Subscribe(CompletedUIScreen.Event.ContinueGameClicked, probe);

        try
        {
            if (lost) ui.Lost.OnClickTryAgain();
            else ui.Completed.OnClickContinue();
        }
        finally
        {
            // The buses are static and outlive the fixture, so a probe left subscribed would still
            // run in later tests. Both are unsubscribed although only one was subscribed, which
            // relies on removing an absent handler being harmless.
            GameEventsSystem<LostUIScreen.Event, bool>.Instance.UnSubscribe(LostUIScreen.Event.PlayAgainClicked, probe);
            GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.UnSubscribe(CompletedUIScreen.Event.ContinueGameClicked, probe);
        }

        Assert.Equal(new[] { "Screen.StartMenu", announcement, "Status.Menu", "Screen.StartMenu" }, bus.Lines);
        Assert.Equal("StartMenu", shownWhenAnnounced);
        Assert.Equal("StartMenu", Shown(ui));
    }

    [Fact]
    public void A_win_shows_the_completed_screen_and_a_loss_the_lost_screen_with_the_panels_reset()
    {
        using var ui = new UiFixture(bots: 1);
        ui.Host.Step();
        ui.Tap(ui.StartButton);
        // Play has to be running for the player's destruction further down to count as a loss.
        GameEventsSystem<CameraAnimator.Event, bool>.Instance.Raise(CameraAnimator.Event.StartingAnimationFinished, true);
        // Gives the panel values that differ from its reset state, level 2 and 3 of 4, so the
        // later level 1 and slider 0 can only come from a reset.
        ui.Panels.UpdateTornadoProgress(3, 4, 2);
        Assert.Equal("2", ui.Top.levelText!.text);

        // The win is raised by hand without being played out; the event is enough to switch the
        // screen.
        GameEventsSystem<GameStatus, GameManager>.Instance.Raise(GameStatus.Win, ui.Game.GameManager);
        Assert.Equal("Completed", Shown(ui));
        Assert.Equal("2", ui.Top.levelText.text); // a win resets nothing

        EngineObject.DestroyImmediate(ui.Player.SceneObject); // the player's death during play: lost
        Assert.Equal(GameStatus.Lose, ui.Game.GameManager.Status);
        Assert.Equal("Lost", Shown(ui));
        Assert.Equal("1", ui.Top.levelText.text);
        Assert.Equal(0f, ui.Top.tornadoProgress!.Value);
    }

    [Fact]
    public void Showing_the_gameplay_screen_again_shows_all_its_panels_again()
    {
        using var ui = new UiFixture();
        ui.Host.Step();
        ui.Tap(ui.StartButton);
        ui.Tutorial.OnClickFinishTutorial();
        Assert.False(ui.Tutorial.SceneObject.ActiveSelf);

        // Goes through the completed screen and back to the start, so the second tap shows the
        // gameplay screen anew. The tutorial must return even though it was finished above.
        ui.Screens.ScreenShow(ScreenType.Completed);
        ui.Completed.OnClickContinue();
        ui.Tap(ui.StartButton);

        Assert.True(ui.Tutorial.SceneObject.ActiveInHierarchy);
        Assert.True(ui.Control.SceneObject.ActiveInHierarchy);
        Assert.True(ui.Debug.SceneObject.ActiveInHierarchy);
        Assert.True(ui.Top.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_destroyed_screen_is_skipped_when_hiding_and_showing_it_does_nothing()
    {
        using var ui = new UiFixture();
        ui.Host.Step();
        EngineObject.DestroyImmediate(ui.Lost.SceneObject);
        using var bus = new UiBusLog();

        // The destroyed screen is skipped when the others are hidden, and showing it does nothing.
        ui.Screens.ScreenShow(ScreenType.Lost);
        // The start screen was hidden and nothing took its place, yet the switch is still
        // announced.
        Assert.Equal("", Shown(ui));
        Assert.Equal(new[] { "Screen.Lost" }, bus.Lines);
    }
}
