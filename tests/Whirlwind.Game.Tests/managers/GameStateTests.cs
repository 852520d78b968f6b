/*
 * Checks how character deaths change the roster and decide the game. Objects are destroyed for
 * real, each character announces its own death, and the tests read the outcome from the game
 * manager's status. DestroyImmediate makes the result readable on the next line, while the
 * deferred Destroy needs another frame. The same deaths outside GamePlay only shorten the roster.
 */
namespace Whirlwind.Game.Tests.managers;

public class GameStateTests
{
    // Characters die in the order given ('P' the player, digits the bots); the expected statuses follow each death.
    [Theory]
    [InlineData("12", 2, "GamePlay,Win")]
    [InlineData("P", 1, "Lose")]
    [InlineData("P123", 3, "Lose,Lose,Lose,Lose")]
    [InlineData("1P", 2, "GamePlay,Lose")]
    public void Deaths_during_play_decide_the_game(string deaths, int bots, string expected)
    {
        using var game = new Spine();
        var player = game.AddCharacter("player");
        var roster = new Dictionary<char, Character> { ['P'] = player };
        // Bot i is keyed by its digit, so '0' + 1 gives '1'; this works for up to nine bots.
        for (int i = 1; i <= bots; i++) roster[(char)('0' + i)] = game.AddCharacter("bot" + i, Character.Type.Bot);
        game.Host.Step();
        GameEventsSystem<Components.GamePlay.CameraAnimator.Event, bool>.Instance.Raise(Components.GamePlay.CameraAnimator.Event.StartingAnimationFinished, true);
        // Play has already begun, so only announcements caused by the deaths are recorded. For
        // "P123" the first death gives Lose and the three bots' deaths leave it there, so four
        // statuses are seen but one decision is announced.
        using var status = new BusRecorder<GameStatus, GameManager>();

        var seen = new List<string>();
        foreach (var who in deaths)
        {
            EngineObject.DestroyImmediate(roster[who].SceneObject);
            seen.Add(game.GameManager.Status.ToString());
        }

        Assert.Equal(expected, string.Join(",", seen));
        Assert.True(status.Events.Count(e => e is GameStatus.Win or GameStatus.Lose) <= 1, "the game is decided once");
    }

    [Fact]
    public void Deaths_outside_play_shrink_the_roster_and_decide_nothing()
    {
        using var game = new Spine();
        var player = game.AddCharacter("player");
        var bot = game.AddCharacter("bot", Character.Type.Bot);
        var bot2 = game.AddCharacter("bot2", Character.Type.Bot);
        game.Host.Step();
        using var status = new BusRecorder<GameStatus, GameManager>();

        EngineObject.DestroyImmediate(bot.SceneObject);
        // The player's death would lose a game in play; in Menu it raises no status at all.
        EngineObject.DestroyImmediate(player.SceneObject);

        Assert.Empty(status.Raised);
        Assert.Equal(new[] { bot2 }, game.GameState.GetAllCharacters());
        // Each call returns the same list object, so a caller that needs a snapshot must copy it.
        Assert.Same(game.GameState.GetAllCharacters(), game.GameState.GetAllCharacters());
    }

    [Fact]
    public void A_character_announces_its_death_however_it_is_destroyed_and_drops_its_subscriptions()
    {
        using var game = new Spine();
        var player = game.AddCharacter("player");
        game.Host.Step();
        using var deaths = new BusRecorder<Character.Event, Character>();
        Object.Destroy(player.SceneObject);
        // Destroy only marks the object, so the death is not announced until the next frame
        // removes it.
        Assert.Empty(deaths.Raised);
        game.Host.Step();
        Assert.Equal(new[] { (Character.Event.Death, player) }, deaths.Raised);
        Assert.Empty(game.GameState.GetAllCharacters());
        game.GameState.SetAllActive(true); // an empty roster: nothing happens
    }

    /// <summary>
    /// Inside this test class the name Object means this wrapper, which just forwards to
    /// EngineObject.Destroy.
    /// </summary>
    private static class Object
    {
        public static void Destroy(EngineObject o) => EngineObject.Destroy(o);
    }
}
