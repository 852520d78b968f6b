/*
 * Feeds progress numbers to the top panel through the fixture's Panels and checks its slider,
 * level label and score label, after one host frame has run.
 */
namespace Whirlwind.Game.Tests.ui;

public class TopUIPanelTests
{
    [Theory]
    [InlineData(5, 10, 2, 0.5f, "2")]
    [InlineData(0, 10, 1, 0f, "1")]
    [InlineData(15, 10, 3, 1f, "3")]    // beyond the level: the slider keeps to its range
    [InlineData(5, 0, 4, 0f, "4")]      // no span: empty, no division
    [InlineData(5, -3, 4, 0f, "4")]
    public void Progress_shows_the_fraction_of_the_level_and_the_level_number(int available, int span, int level, float value, string text)
    {
        using var ui = new UiFixture();
        ui.Host.Step();

        ui.Panels.UpdateTornadoProgress(available, span, level);

        // 5 of 10 gives 0.5, while 15 of 10 would be 1.5 and is held at 1. Compared to five
        // decimals.
        Assert.Equal(value, ui.Top.tornadoProgress!.Value, 5);
        Assert.Equal(text, ui.Top.levelText!.text);
    }

    [Fact]
    public void The_score_label_shows_the_players_total_score()
    {
        using var ui = new UiFixture();
        ui.Host.Step();
        Assert.Equal("0", ui.Top.score!.text);

        ui.Player.availableScore = 42;
        // The label must read 42 and not 2, which shows the score comes from the player and not
        // from the progress argument.
        ui.Panels.UpdateTornadoProgress(2, 10, 3);
        Assert.Equal("42", ui.Top.score.text);

        ui.Panels.ResetUIData();
        Assert.Equal("0", ui.Top.score.text);
        Assert.Equal("1", ui.Top.levelText!.text);
        Assert.Equal(0f, ui.Top.tornadoProgress!.Value);
    }
}
