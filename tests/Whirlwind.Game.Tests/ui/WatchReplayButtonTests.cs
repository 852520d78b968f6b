/*
 * Checks that WATCH REPLAY leaves a request in the static ReplayRequests without changing the
 * screen or the stage. TakeWatchRequest both reads and clears the request, so each test calls it
 * once beforehand to drop any leftover.
 */
using Components.UI.View.Screen;

namespace Whirlwind.Game.Tests.ui;

/// <summary>WATCH REPLAY on the lost and completed screens asks the host for the game just played and leaves the screen as it is.</summary>
public class WatchReplayButtonTests
{
    [Fact]
    public void The_lost_screens_button_asks_for_the_replay_after_a_real_loss()
    {
        using var g = new WholeGame.GameSession();
        g.Host.Step();
        g.Tap(g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(g.RunUntil(() => g.GameManager.IsGamePlay(), 10), "the round begins");
        // The pointer goes down and is dragged 150 units along y, then held until the lost screen
        // appears, so the loss comes from real play.
        g.PointerDown(new Vector2(640, 560));
        g.DragTo(new Vector2(640, 710));
        Assert.True(g.RunUntil(() => g.ShownScreens().Contains(ScreenType.Lost), 30), "the player runs off the stage");
        g.PointerUp();
        ReplayRequests.TakeWatchRequest();

        g.Tap(g.ButtonOf<LostUIScreen>("WatchReplay"));

        Assert.True(ReplayRequests.TakeWatchRequest());
        Assert.False(ReplayRequests.TakeWatchRequest());   // once per press
        Assert.Equal(new[] { ScreenType.Lost }, g.ShownScreens());
    }

    [Fact]
    public void The_completed_screens_button_asks_for_the_replay_and_does_not_move_on()
    {
        using var g = new WholeGame.GameSession();
        g.Host.Step();
        ReplayRequests.TakeWatchRequest();
        var button = g.ButtonOf<CompletedUIScreen>("WatchReplay");
        Assert.Equal("WATCH REPLAY", button.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.text);

        // Clicked directly, since this test never brings up the completed screen.
        button.Click();

        Assert.True(ReplayRequests.TakeWatchRequest());
        // Moving on would have raised the stage index; it must stay 0 both in the manager and in
        // stored settings.
        Assert.Equal(0, g.StageManager.CurrentLevel());
        Assert.Equal(0, StoredSettings.GetInt("CurrentLevel", 0));
    }
}
