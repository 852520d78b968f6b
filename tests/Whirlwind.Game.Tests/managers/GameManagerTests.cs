/*
 * Checks how the game manager moves between Menu, GamePlay, Win and Lose, and how it picks enemies
 * from the roster. Characters join the roster on their first frame, so tests step the host before
 * relying on it. Status changes travel over a static event bus; a BusRecorder hears only what is
 * raised after its creation, so where it is created decides which announcements a test counts.
 */
namespace Whirlwind.Game.Tests.managers;

public class GameManagerTests
{
    [Fact]
    public void The_first_frame_announces_Menu_once_and_deactivates_every_character()
    {
        using var game = new Spine();
        var player = game.AddCharacter("player");
        var bot = game.AddCharacter("bot", Character.Type.Bot);
        // Created before the first step, so the opening Menu announcement is caught.
        using var status = new BusRecorder<GameStatus, GameManager>();

        Assert.Equal(GameStatus.Menu, game.GameManager.Status);
        Assert.Empty(status.Raised); // only the field default so far

        game.Host.Step();
        Assert.Equal(new[] { GameStatus.Menu }, status.Events);
        Assert.Equal(new[] { player, bot }, game.GameState.GetAllCharacters());
        Assert.False(player.IsActive);
        Assert.Contains($"Character:{player.uuid}, set active:False", game.Log.Infos);

        game.Host.Step(5);
        Assert.Single(status.Raised);
    }

    [Fact]
    public void The_road_of_a_game_goes_menu_play_win_and_back_to_menu()
    {
        using var game = new Spine();
        var player = game.AddCharacter("player");
        var bot = game.AddCharacter("bot", Character.Type.Bot);
        game.Host.Step();
        // Created after the first step, so the opening Menu is left out and the Menu expected at
        // the end can only come from the continue click.
        using var status = new BusRecorder<GameStatus, GameManager>();

        GameEventsSystem<CameraAnimator.Event, bool>.Instance.Raise(CameraAnimator.Event.StartingAnimationFinished, true);
        Assert.Equal(GameStatus.GamePlay, game.GameManager.Status);
        Assert.True(game.GameManager.IsGamePlay());
        Assert.True(player.IsActive && bot.IsActive);
        Assert.True(player.Shooter!.IsActive);

        // This is the only bot, so the player is the last one standing and the win follows at
        // once.
        Whirlwind.Engine.EngineObject.DestroyImmediate(bot.SceneObject);
        Assert.Equal(GameStatus.Win, game.GameManager.Status);
        Assert.False(player.IsActive);

        GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.Raise(CompletedUIScreen.Event.ContinueGameClicked, true);
        Assert.Equal(new[] { GameStatus.GamePlay, GameStatus.Win, GameStatus.Menu }, status.Events);
        Assert.All(status.Raised, r => Assert.Same(game.GameManager, r.Payload));
    }

    [Theory]
    [InlineData(GameStatus.Menu)]
    [InlineData(GameStatus.Win)]
    [InlineData(GameStatus.Lose)]
    public void Win_and_loss_reports_outside_play_change_nothing(GameStatus start)
    {
        using var game = new Spine();
        var player = game.AddCharacter("player");
        game.Host.Step();
        // Done before the recorder exists, so an announcement of the starting status itself cannot
        // be mistaken for a reaction to the reports below.
        game.GameManager.SetStatus(start);
        using var status = new BusRecorder<GameStatus, GameManager>();

        game.GameManager.PlayerWon(player);
        game.GameManager.PlayerLost();

        Assert.Empty(status.Raised);
        Assert.Equal(start, game.GameManager.Status);
    }

    [Fact]
    public void Writing_the_same_status_announces_it_again_and_a_loss_announces_after_deactivating()
    {
        using var game = new Spine();
        var player = game.AddCharacter("player");
        game.Host.Step();
        using var status = new BusRecorder<GameStatus, GameManager>();
        // Menu is already the current status, yet both writes are announced: the setter does not
        // filter out equal values.
        game.GameManager.Status = GameStatus.Menu;
        game.GameManager.Status = GameStatus.Menu;
        Assert.Equal(new[] { GameStatus.Menu, GameStatus.Menu }, status.Events);

        game.GameManager.Status = GameStatus.GamePlay;
        player.SetActive(true);
        // Starts as true so that a false at the end proves two things: the handler ran, and the
        // player was already inactive when it did.
        bool activeWhenLoseHeard = true;
        Action<GameManager> onLose = _ => activeWhenLoseHeard = player.IsActive;
        GameEventsSystem<GameStatus, GameManager>.Instance.Subscribe(GameStatus.Lose, onLose);
        game.GameManager.PlayerLost();
        // The bus is shared through a static Instance, so this handler would otherwise stay
        // subscribed after the test.
        GameEventsSystem<GameStatus, GameManager>.Instance.UnSubscribe(GameStatus.Lose, onLose);
        Assert.False(activeWhenLoseHeard);
    }

    [Fact]
    public void A_random_enemy_is_another_character_and_the_roster_stays_shuffled()
    {
        using var game = new Spine();
        var a = game.AddCharacter("a");
        var only = game.GameManager;
        game.Host.Step();
        // With the asker alone in the roster there is nobody to pick, and the answer is null.
        Assert.Null(only.GetRandomEnemyForCharacter(a));

        var b = game.AddCharacter("b", Character.Type.Bot);
        game.Host.Step();
        // Only two characters are in the roster, so repeated draws must keep giving the other one
        // and never the asker.
        for (int i = 0; i < 10; i++) Assert.Same(b, only.GetRandomEnemyForCharacter(a));

        for (int i = 0; i < 6; i++) game.AddCharacter("c" + i, Character.Type.Bot);
        game.Host.Step();
        // Copied because the roster is handed out as the same list each time; without ToList the
        // comparison below would set the shuffled list against itself.
        var before = game.GameState.GetAllCharacters().ToList();
        var stranger = game.AddCharacter("stranger", Character.Type.Bot); // not in the roster until its first frame
        var picked = only.GetRandomEnemyForCharacter(stranger);
        // The stranger is not in the roster and so cannot be skipped over, which makes the pick
        // the first entry after the shuffle.
        Assert.Same(game.GameState.GetAllCharacters()[0], picked);
        Assert.NotEqual(before, game.GameState.GetAllCharacters());
        // The roster holds a, b and c0 to c5, so the count stays 8: shuffling loses nobody and
        // asking does not enrol the stranger.
        Assert.Equal(before.Count + 0, game.GameManager.GetCharactersNumber());
    }
}
