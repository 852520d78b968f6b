/*
 * Checks what the analytics side logs and reports over a whole game played through the UI fixture.
 * Each test steps one frame, starts play, ends the game, and then compares both the log lines
 * beginning with Analytics and the recorded reports, in order.
 */
namespace Whirlwind.Game.Tests.managers;

public class AnalyticsManagerTests
{
    /// <summary>
    /// The tap alone is not relied on to begin play: the end of the camera's opening animation is
    /// raised by hand, so no frames have to be run for it.
    /// </summary>
    private static void Play(UiFixture ui)
    {
        ui.Tap(ui.StartButton);
        GameEventsSystem<CameraAnimator.Event, bool>.Instance.Raise(CameraAnimator.Event.StartingAnimationFinished, true);
    }

    /// <summary>
    /// Flattens a report to one comparable string; the last number is only the count of extras, not
    /// their content.
    /// </summary>
    private static string Show(AnalyticsReport r) => $"{r.Event} {r.Level} {r.LevelCompleted} {r.Score} {r.Extra.Count}";

    // The level is the stage manager's stage index when the event arrives (a stored 7 with five stages plays stage 2).
    [Theory]
    [InlineData(null, "0")]
    [InlineData(3, "3")]
    [InlineData(7, "2")]
    public void A_start_and_a_win_are_logged_and_reported_with_the_stage_index(int? stored, string level)
    {
        using var ui = new UiFixture(bots: 1, stages: 5, storedStage: stored, analytics: true);
        ui.Host.Step();
        Play(ui);
        // The fixture has one bot, so its death wins the game at once, without another frame.
        EngineObject.DestroyImmediate(ui.Bots[0].SceneObject);

        Assert.Equal(GameStatus.Win, ui.Game.GameManager.Status);
        var lines = ui.Game.Log.Infos.Where(l => l.StartsWith("Analytics")).ToList();
        Assert.Equal(new[] { "Analytics OnGameStarted " + level, "Analytics OnGameFinished win " + level }, lines);
        Assert.Equal(new[] { $"game_started {level} False 0 0", $"game_finished {level} True 1 0" }, ui.Reports.Reports.Select(Show));
    }

    [Fact]
    public void The_lose_cheat_is_reported_twice_and_the_menu_not_at_all()
    {
        using var ui = new UiFixture(bots: 2, stages: 1, analytics: true);
        ui.Host.Step();
        Play(ui);
        ui.Debug.CheatLoseGame();
        ui.Host.Step();

        var lines = ui.Game.Log.Infos.Where(l => l.StartsWith("Analytics")).ToList();
        // One call to the cheat yields two finish entries, and the step after it adds nothing for
        // the menu.
        Assert.Equal(new[] { "Analytics OnGameStarted 0", "Analytics OnGameFinished lose 0", "Analytics OnGameFinished lose 0" }, lines);
        Assert.Equal(new[] { "game_started 0 False 0 0", "game_finished 0 False 0 0", "game_finished 0 False 0 0" }, ui.Reports.Reports.Select(Show));
    }
}
