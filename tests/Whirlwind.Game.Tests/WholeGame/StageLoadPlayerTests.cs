/*
 * Ends a round in awkward ways, by a win with the player caught in a tornado and by the lose
 * cheat, and checks that the next stage starts with a sound player. Both tests follow one path:
 * start play, end the round, tap the button on the result screen, then call
 * AssertStageHasOneLivingPlayer and AssertThePlayerPlays. That order matters, because the first
 * helper expects the player still on its start and the second drives it away. Each test keeps a
 * reference to the old player to prove that it is gone.
 */
using Components.UI.View.Panels;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>Every stage the real game scene loads, after a win or a loss or a cheat, starts with one living player and nothing of the old one.</summary>
public class StageLoadPlayerTests
{
    private static readonly Vector2 StickAt = new(640, 560);

    private static void StartGame(GameSession g)
    {
        g.Tap(g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(g.RunUntil(() => g.GameManager.Status == GameStatus.GamePlay, 10), "the camera's flight ends and play starts");
    }

    /// <summary>
    /// Inactive characters are included, so an old player that was merely switched off is found and
    /// makes Single fail.
    /// </summary>
    private static List<Character> Players(GameSession g)
        => g.Scene.FindAll<Character>(includeInactive: true).Where(c => c.CharacterType == Character.Type.Player).ToList();

    /// <summary>The stage just loaded has one player: alive, placed on the start, steered, followed and in the roster.</summary>
    private static void AssertStageHasOneLivingPlayer(GameSession g)
    {
        var player = g.Player;
        Assert.True(player.IsPresent(), "the stage has a player");
        // Being present is not enough: a player caught by a tornado still exists but does not
        // count as alive.
        Assert.True(player.IsAlive(), "the player is not held by a tornado");
        Assert.Same(player, Players(g).Single());
        Assert.Equal("Players", player.Transform.Parent!.Name);
        Assert.Same(player.Transform, g.Follow.targetTransform);
        var start = g.StageManager.GetStageTransform().Find("PlayerStart")!.Position;
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 0.1f, $"the player stands on the start, at {player.Transform.Position}");
        // The checks above must hold as soon as the stage is loaded; the roster is read one frame
        // later.
        g.Host.Step();
        Assert.Contains(player, g.One<GameState>().GetAllCharacters());
    }

    /// <summary>The player goes on from the menu into a game in which the stick moves it.</summary>
    private static void AssertThePlayerPlays(GameSession g)
    {
        StartGame(g);
        Assert.True(g.Player.IsActive);
        // The start position is read after play has begun, so the half unit demanded below comes
        // from the stick.
        var from = g.Player.Transform.Position;
        g.PointerDown(StickAt);
        g.DragTo(StickAt + new Vector2(150, 0));
        g.Host.RunFor(0.5);
        g.PointerUp();
        Assert.True(Vector3.Distance(from, g.Player.Transform.Position) > 0.5f, "the stick moves the new stage's player");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_while_a_tornado_holds_the_player_continues_to_a_stage_with_a_living_player(bool playerDiesBeforeContinue)
    {
        using var g = new GameSession("Test/Scenes/GameOneWeakBot");
        g.Host.Step();
        StartGame(g);
        var held = g.Player;
        // Single also guards the setup: with a second bot in the scene, destroying this one would
        // not end the round.
        var bot = g.Scene.FindAll<BotCharacter>().Single();

        // The bot's tornado lands on the player and catches it...
        var template = Whirlwind.Engine.Content.LoadTemplate("Templates/Tornado").GetComponent<Tornado>()!;
        // The template is the Tornado component and not its object, so Instantiate returns the
        // clone's Tornado directly.
        var tornado = EngineObject.Instantiate(template, held.Transform.Position, Quaternion.Identity, g.StageManager.GetStageTransform());
        tornado.UpdateParameters(new ProgressTornado(Vector3.One * 2f, 3f, 0f, 0f), bot);
        Assert.True(g.RunUntil(() => !held.IsAlive(), 3), "the tornado catches the player");

        // ...and the last bot dies while the player is still in the air: the round is the player's.
        EngineObject.Destroy(bot.SceneObject);
        g.Host.Step();
        Assert.Equal(GameStatus.Win, g.GameManager.Status);
        Assert.Equal(new[] { ScreenType.Completed }, g.ShownScreens());
        // The two cases differ in what the old stage holds when the button is tapped: a player
        // already dead, or one still in the tornado. Each branch confirms that its case has really
        // been reached.
        if (playerDiesBeforeContinue)
            Assert.True(g.RunUntil(() => !held.IsPresent(), 30), "the tornado lets go of the player, who dies");
        else
            Assert.True(held.IsPresent());

        g.Tap(g.ButtonOf<CompletedUIScreen>("Button"));

        Assert.Equal(new[] { ScreenType.StartMenu }, g.ShownScreens());
        Assert.Equal("Stage2", g.StageManager.GetStageTransform().SceneObject.Name);
        Assert.False(held.IsPresent(), "the held player went with its stage");
        // A new object is required, so reviving the old player and carrying it over would fail.
        Assert.NotSame(held, g.Player);
        AssertStageHasOneLivingPlayer(g);
        AssertThePlayerPlays(g);
        Assert.Empty(g.Log.Errors);
    }

    [Fact]
    public void The_lose_cheat_leaves_a_body_that_fires_nothing_and_is_gone_once_the_stage_is_loaded_again()
    {
        using var g = new GameSession();
        g.Host.Step();
        StartGame(g);
        var cheated = g.Player;
        // The body is kept separately, because the cheat removes the character component and
        // leaves its object standing.
        var body = cheated.SceneObject;
        // Compares references, so a tornado still counts as the cheated player's after that
        // component has been destroyed.
        bool FiredByTheCheated() => g.Scene.FindAll<Tornado>().Any(t => ReferenceEquals(t.owner, cheated));

        g.One<DebugUIPanel>().CheatLoseGame();
        g.Host.Step();

        Assert.Equal(GameStatus.Lose, g.GameManager.Status);
        Assert.Equal(new[] { ScreenType.Lost }, g.ShownScreens());
        Assert.False(cheated.IsPresent(), "the character component is gone");
        Assert.True(body.IsPresent(), "its body stays until the next stage");
        Assert.False(cheated.Shooter!.IsActive, "the body's launcher is disarmed");
        Assert.False(cheated.movement!.IsEnabled, "the body's legs are stopped");
        // Three seconds give a launcher that was still armed time to fire.
        g.Host.RunFor(3);
        Assert.False(FiredByTheCheated(), "the body fired a tornado after the cheat");

        g.Tap(g.ButtonOf<LostUIScreen>("Button"));

        Assert.False(body.IsPresent(), "the body is gone once the stage is loaded again");
        AssertStageHasOneLivingPlayer(g);
        AssertThePlayerPlays(g);
        // The wait is repeated in the new game, to catch a shot left over from the old player that
        // would come late.
        g.Host.RunFor(3);
        Assert.False(FiredByTheCheated(), "nothing of the cheated player fires into the new game");
        Assert.Empty(g.Log.Errors);
    }
}
