/*
 * Checks how score credits turn into a level, a progress bar, a camera position and the shape of
 * later tornados. A credit goes through UpdatePlayerProgress, which adds to the character's score
 * and picks the level from the static settings table; for the player it also refreshes the display
 * and raises ScoreUp with the level's player settings. A bot's credit affects only its own
 * tornados. Tests run the arena's first frame before recording, because a character's first frame
 * brings a credit of its own.
 */
namespace Whirlwind.Game.Tests.managers;

public class ProgressManagerTests
{
    private static ProgressLevelSettings Table(params ProgressLevel[] levels) => new() { progressLavelData = levels };

    /// <summary>
    /// Thresholds 0, 10 and 25 give spans of 10 and 15 points, and each level has its own camera
    /// position so that a test can tell which one was announced.
    /// </summary>
    private static readonly ProgressLevel[] ThreeLevels =
    {
        ShootingFixture.Level(1, 0, camera: new Vector3(0, 10, -8)),
        ShootingFixture.Level(2, 10, camera: new Vector3(0, 12, -10)),
        ShootingFixture.Level(3, 25, camera: new Vector3(0, 14, -12)),
    };

    // Total score, then what the display shows: the fraction of the level done and the level number.
    [Theory]
    [InlineData(0, 0f, 1)]
    [InlineData(9, 0.9f, 1)]      // (9, 10, 1)
    [InlineData(10, 0f, 2)]       // (0, 0, 2): the next threshold at or above 10 is 10 itself
    [InlineData(11, 1f / 15f, 2)] // (1, 15, 2)
    [InlineData(25, 0f, 3)]       // (0, 0, 3)
    [InlineData(31, 1f, 3)]       // past the last threshold the bar stays full: (6, 6, 3)
    public void The_level_is_the_last_reached_and_the_bar_shows_the_way_through_it(int total, float bar, int level)
    {
        using var arena = new ShootingArena(automatic: false, withTornado: false);
        arena.Host.Step();
        // Set after the first frame, so the credit below is measured against this table. The
        // setting is static and therefore not tied to this arena.
        ProgressManager.setting = Table(ThreeLevels);
        using var camera = new BusRecorder<Character.Event, ProgressPlayer>();

        // The player still has a score of 0, so the credit equals the total. With 11, the last
        // threshold reached is 10, which is level 2, and the bar is (11 - 10) / (25 - 10) = 1/15.
        arena.Progress.UpdatePlayerProgress(arena.Player, total);

        Assert.Equal(total, arena.Player.availableScore);
        Assert.Equal(bar, arena.Top.tornadoProgress!.Value, 4);
        Assert.Equal(level.ToString(), arena.Top.levelText!.text);
        var announced = Assert.Single(camera.Raised);
        Assert.Equal(Character.Event.ScoreUp, announced.Event);
        // Level numbers start at 1 and the array at 0, hence the subtraction.
        Assert.Equal(ThreeLevels[level - 1].playerSettings.cameraPosition, announced.Payload.cameraPosition);
    }

    // The display update on its own: the span runs to the first threshold at or above the score it is given.
    [Theory]
    [InlineData(10, 1, 1f)]    // (10, 10, 1): the threshold 10 itself closes level 1
    [InlineData(12, 2, 2f / 15f)]
    [InlineData(30, 3, 1f)]    // (5, 5, 3): nothing above, the bar stays full
    public void The_display_measures_the_score_against_the_next_threshold_at_or_above_it(int score, int level, float bar)
    {
        using var arena = new ShootingArena(automatic: false, withTornado: false);
        arena.Host.Step();
        ProgressManager.setting = Table(ThreeLevels);

        // This overload takes the score and the level as given and does not look the level up. For
        // 12 in level 2 the bar is (12 - 10) / (25 - 10) = 2/15; 10 paired with level 1 fills the
        // bar, although a total of 10 credited to the player would show level 2.
        arena.Progress.UpdatePlayerProgress(score, ThreeLevels[level - 1]);

        Assert.Equal(bar, arena.Top.tornadoProgress!.Value, 4);
        Assert.Equal(level.ToString(), arena.Top.levelText!.text);
    }

    [Theory]
    [InlineData(ItemType.Enemy, 12)]
    [InlineData(ItemType.Building, 0)]
    [InlineData(ItemType.LittleObstacle, 2)]
    [InlineData(ItemType.MediumObstacle, 4)]
    [InlineData(ItemType.LargeObstacle, 0)]
    public void Every_catch_credits_its_kind_and_refreshes_the_player_even_when_it_is_worth_nothing(ItemType kind, int score)
    {
        using var arena = new ShootingArena(automatic: false, withTornado: false);
        arena.Host.Step();
        // A starting score other than 0 shows that the credit is added and does not replace it: an
        // enemy gives 5 + 12 = 17.
        arena.Player.availableScore = 5;
        using var camera = new BusRecorder<Character.Event, ProgressPlayer>();

        arena.Progress.UpdatePlayerProgress(arena.Player, arena.Progress.GetScore(kind));

        Assert.Equal(5 + score, arena.Player.availableScore);
        // Kinds worth 0 leave the score at 5 but still cause one announcement, so a zero credit is
        // not skipped.
        Assert.Single(camera.Raised);
    }

    [Fact]
    public void A_level_change_reshapes_the_next_tornado_and_moves_the_players_camera_but_not_tornados_under_way()
    {
        using var arena = new ShootingArena(shootInterval: 0.1f, automatic: false);
        // Longer than the shoot interval of 0.1, so the shooter is ready; the wait before the
        // second shot serves the same purpose.
        arena.Host.RunFor(0.2);
        var levels = ProgressManager.setting!.progressLavelData;
        var shooter = arena.ShooterOf(arena.Player);
        shooter.Shoot(null);
        using var camera = new BusRecorder<Character.Event, ProgressPlayer>();

        // Enough for the second level of the shipped table.
        arena.Progress.UpdatePlayerProgress(arena.Player, levels[1].score);
        arena.Host.RunFor(0.2);
        shooter.Shoot(null);

        var fired = arena.Tornados();
        // The first tornado was fired before the credit and keeps the scale of level one, while
        // the second takes the new level's scale and speed. Settings are therefore applied when a
        // tornado is fired, not while it is under way.
        Assert.Equal(levels[0].tornadoSettings.scale, fired[0].Transform.LocalScale);
        Assert.Equal(levels[1].tornadoSettings.scale, fired[1].Transform.LocalScale);
        Assert.Equal(levels[1].tornadoSettings.speed, ShootingFixture.Get<float>(fired[1], "speed"));
        Assert.Equal(levels[1].playerSettings.cameraPosition, Assert.Single(camera.Raised).Payload.cameraPosition);
        Assert.Equal(levels[1].levelNumber.ToString(), arena.Top.levelText!.text);
    }

    [Fact]
    public void A_bots_credit_shapes_its_tornados_but_never_touches_the_players_camera_or_display()
    {
        using var arena = new ShootingArena(shootInterval: 0.1f, automatic: false);
        var bot = arena.AddBot("bot", new Vector3(5, 0, 0));
        arena.Host.RunFor(0.2);
        var levels = ProgressManager.setting!.progressLavelData;
        // The display is noted before the bot's credit, so that any change to it would show in the
        // comparison below.
        string shownLevel = arena.Top.levelText!.text;
        float shownBar = arena.Top.tornadoProgress!.Value;
        using var camera = new BusRecorder<Character.Event, ProgressPlayer>();

        // The credit equals the third level's threshold, which is enough to reach that level
        // because thresholds are inclusive.
        arena.Progress.UpdatePlayerProgress(bot, levels[2].score);
        arena.ShooterOf(bot).Shoot(null);

        Assert.Empty(camera.Raised);
        Assert.Equal(shownLevel, arena.Top.levelText.text);
        Assert.Equal(shownBar, arena.Top.tornadoProgress.Value);
        Assert.Equal(levels[2].tornadoSettings.scale, Assert.Single(arena.Tornados()).Transform.LocalScale);
    }

    [Fact]
    public void A_respawning_character_gets_the_level_of_the_score_it_carries()
    {
        using var arena = new ShootingArena(shootInterval: 0f, automatic: false);
        arena.Host.Step();
        var levels = ProgressManager.setting!.progressLavelData;
        var veteran = arena.AddBot("veteran", new Vector3(5, 0, 0));
        // Set before the bot's first frame, and one point above the threshold, so the level has to
        // come from the carried score and not from a credit.
        veteran.availableScore = levels[2].score + 1;
        var rookie = arena.AddBot("rookie", new Vector3(-5, 0, 0));
        arena.Host.Step();   // their first frame: the respawn announcement credits 0

        arena.ShooterOf(veteran).Shoot(null);
        arena.ShooterOf(rookie).Shoot(null);

        // The credit of 0 leaves the score alone but still makes the level be worked out from it,
        // as the tornado scales below confirm.
        Assert.Equal(levels[2].score + 1, veteran.availableScore);
        Assert.Equal(0, rookie.availableScore);
        var fired = arena.Tornados();
        // Each tornado is found by its owner, so the test does not depend on the order in which
        // they are listed.
        Assert.Equal(levels[2].tornadoSettings.scale, fired.Single(t => t.owner == veteran).Transform.LocalScale);
        Assert.Equal(levels[0].tornadoSettings.scale, fired.Single(t => t.owner == rookie).Transform.LocalScale);
    }

    [Fact]
    public void A_credit_for_a_character_that_is_gone_changes_nothing()
    {
        using var arena = new ShootingArena(automatic: false, withTornado: false);
        var bot = arena.AddBot("bot", new Vector3(5, 0, 0));
        arena.Host.Step();
        // The C# reference outlives the destroyed object, so the bot can still be passed in and
        // its score read afterwards.
        EngineObject.DestroyImmediate(bot.SceneObject);
        using var camera = new BusRecorder<Character.Event, ProgressPlayer>();

        arena.Progress.UpdatePlayerProgress(bot, 12);
        // A null character is ignored in the same way as a destroyed one: nothing is thrown and
        // nothing is announced.
        arena.Progress.UpdatePlayerProgress(null!, 12);

        Assert.Equal(0, bot.availableScore);
        Assert.Empty(camera.Raised);
    }
}
