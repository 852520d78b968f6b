/*
 * Closes the scene once from the menu and once while a tornado holds an item, then inspects what
 * was logged. Both tests dispose the scene themselves and read the log before disposing the
 * session, because the session's Dispose also disposes the log capture.
 */
namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>Closing the real game scene, from the menu and in the middle of play: the log stays clean.</summary>
public class SceneTeardownTests
{
    private static readonly Vector2 StickAt = new(640, 560);

    private static string Lines(IEnumerable<string> lines) => string.Join("\n", lines);

    [Fact]
    public void Closing_the_game_from_the_start_menu_logs_every_managers_destroy_line_and_no_warning()
    {
        var g = new GameSession();
        g.Host.RunFor(0.5);
        var log = g.Log;
        g.Scene.Dispose();
        var warnings = log.Warnings;
        var errors = log.Errors;
        var infos = log.Infos;
        g.Dispose();

        Assert.True(warnings.Count == 0, Lines(warnings));
        Assert.True(errors.Count == 0, Lines(errors));
        Assert.Contains("GameManager:Destroy", infos);
        Assert.Contains("ProgressManager:Destroy", infos);
        // The logger itself is the last manager to go.
        Assert.Equal("Loger:Destroy", infos.Last(l => l.EndsWith(":Destroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quitting_while_a_tornado_holds_items_logs_no_error_and_no_warning()
    {
        var g = new GameSession();
        g.Host.Step();
        g.Tap(g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(g.RunUntil(() => g.GameManager.Status == GameStatus.GamePlay, 10), "play starts");
        // Searches the scene afresh on each call, so it can serve both as the loop's condition and
        // as the one polled while frames run.
        bool Holding() => g.Scene.FindAll<Item>().Any(i => i.IsRotating && i.IsPresent());
        // Each round pushes the stick 150 units at an angle of that many radians, so round 0 drags
        // to (790, 560) and later rounds aim elsewhere. It gives up after 20 rounds, and the
        // assert below then fails.
        for (int round = 0; round < 20 && !Holding(); round++)
        {
            g.PointerDown(StickAt);
            g.DragTo(StickAt + new Vector2(MathF.Cos(round), MathF.Sin(round)) * 150f);
            g.Host.RunFor(0.3);
            g.PointerUp();
            g.RunUntil(Holding, 1.5);
        }
        Assert.True(Holding(), "a tornado holds an item");

        var log = g.Log;
        // Drops the lines logged during play, so that the checks below judge only the teardown.
        g.Log.Sink.Clear();
        g.Scene.Dispose();
        var warnings = log.Warnings;
        var errors = log.Errors;
        g.Dispose();

        Assert.True(errors.Count == 0, Lines(errors));
        Assert.True(warnings.Count == 0, Lines(warnings));
    }
}
