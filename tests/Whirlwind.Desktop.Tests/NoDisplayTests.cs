/*
 * Starts the game without a usable display and checks that it ends by itself with code 1, a single
 * error line that mentions the display, and no other output.
 */
namespace Whirlwind.Desktop.Tests;

public class NoDisplayTests
{
    [Theory]
    [InlineData("")]        // no display set
    [InlineData(":9731")]   // a display nobody serves
    public void Without_a_display_the_game_exits_with_a_one_line_error_instead_of_crashing(string display)
    {
        using var app = new DesktopProcess(display);
        int code = app.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.Equal(1, code);
        var error = Assert.Single(app.Errors);
        Assert.Contains("display", error);
        Assert.Empty(app.Lines);
    }
}
