/*
 * Plays whole games through a GameSession: button taps and joystick drags go in, and screens, game
 * status, analytics, reports and stored settings are checked as they come out. One test loses by
 * walking off the stage and tries again; the other wins against a bot, goes on to the next stage
 * and opens a second session on the same settings folder. Both call StartGame before
 * PushAndRelease, because the character is ready to play once the camera has handed over. The
 * steps build on one another, so the expected analytics lines depend on what was played before
 * them.
 */
namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>Whole games on the real game scene, played through the screens' buttons and the joystick.</summary>
public class WholeGameTests
{
    // A finger on the lower part of the screen, where the floating joystick takes it.
    private static readonly Vector2 StickAt = new(640, 560);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The place where the follow camera comes to rest: the player's position, plus the offset
    /// measured on the follow's first frame, plus the shift that the player's progress adds.
    /// </summary>
    private static Vector3 FollowPosition(GameSession g) => g.Player.Transform.Position + g.Follow.StartPosition + g.Follow.ShiftProgressPosition;

    /// <summary>From the start screen into play: the start button, the camera's flight, its hand-over.</summary>
    private static void StartGame(GameSession g)
    {
        // The start menu must be the one screen shown on entry. A fresh session and a retry after
        // a loss both get here in that state.
        Assert.Equal(new[] { ScreenType.StartMenu }, g.ShownScreens());
        g.Tap(g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.Equal(new[] { ScreenType.GamePlay }, g.ShownScreens());
        Assert.Equal(GameStatus.Menu, g.GameManager.Status); // play starts when the camera arrives
        Assert.True(g.CameraAnimator.IsAnimating);

        Assert.True(g.RunUntil(() => g.GameManager.Status == GameStatus.GamePlay, 10), "the camera's flight ends");
        Assert.True(g.Follow.Enabled);
        // The hand-over snaps the camera onto the follow position, so a thousandth of a unit is
        // enough here, although a flight already counts as arrived when it is almost a unit away.
        AssertNear(FollowPosition(g), g.Follow.Transform.Position);
        Assert.True(g.Player.IsActive);
    }

    private static int Tornados(GameSession g) => g.Scene.FindAll<Tornado>().Count;

    /// <summary>Both counts of characters alive (the top panel's and the players view's) against the characters in the scene.</summary>
    private static void AssertCountsMatchTheStage(GameSession g)
    {
        // The scene is counted at the moment of the call, while the panels show what was announced
        // to them, so callers step a frame first. The invariant culture keeps the expected text
        // the same on any machine.
        var alive = g.Scene.FindAll<Entitys.Character>().Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(alive, g.One<Components.UI.View.Panels.TopUIPanel>().leftEnemies!.text);
        Assert.Equal(alive, g.One<Components.UI.View.Panels.PlayersInGameView>().playersCountText!.text);
    }

    /// <summary>A short push and a release: the character moves, and letting go launches a tornado.</summary>
    private static void PushAndRelease(GameSession g, Vector2 direction)
    {
        // Only the release may launch here: the launcher's own aim is off and an earlier shot's cool-down has run out.
        var shooter = g.Player.Shooter!;
        Whirlwind.Testing.AuthoredFields.Set(shooter, "isAutomaticShootingEnabled", false);
        Assert.True(g.RunUntil(() => Whirlwind.Testing.AuthoredFields.Get<float>(shooter, "shootInterval") <= 0f, 5), "the launcher cools down");
        // Counted after the wait, because tornados can come and go while the cool-down runs and an
        // older count would say nothing about the release.
        var before = Tornados(g);
        var from = g.Player.Transform.Position;
        g.PointerDown(StickAt);
        // Screen y grows downward, so (1, 0) drags from (640, 560) to (790, 560), and (0, -1)
        // drags up to (640, 410), which sends the character away from the camera.
        g.DragTo(StickAt + direction * 150f);
        g.Host.RunFor(0.4);
        Assert.True(Vector3.Distance(from, g.Player.Transform.Position) > 0.5f, "the joystick moves the character");
        g.PointerUp();
        // No time is run between the release and this check, so the launch must have happened by
        // the time PointerUp returns.
        Assert.True(Tornados(g) > before, "releasing the joystick launches a tornado");
        // Automatic shooting is switched back on for the rest of the game, so tornados launched
        // after this point need no release of the stick.
        Whirlwind.Testing.AuthoredFields.Set(shooter, "isAutomaticShootingEnabled", true);
    }

    [Fact]
    public void A_game_lost_by_walking_off_the_edge_then_tried_again_on_the_same_stage_with_a_new_player()
    {
        using var g = new GameSession();
        g.Host.Step();
        Assert.Equal(new[] { ScreenType.StartMenu }, g.ShownScreens());
        Assert.Equal(g.One<CameraAnimator>().startingTransform!.Position, g.Follow.Transform.Position);
        // The object is kept because g.Player gives a different character after the retry, and the
        // test compares the two.
        var firstPlayer = g.Player;
        var start = g.StageManager.GetStageTransform().SceneObject.Name;
        AssertCountsMatchTheStage(g);

        StartGame(g);
        Assert.Equal(new[] { "Analytics OnGameStarted 0" }, g.AnalyticsLines());
        PushAndRelease(g, new Vector2(1, 0));

        // Run toward the camera (down on the stick) until the ground ends.
        float lowest = float.MaxValue;
        g.PointerDown(StickAt);
        g.DragTo(StickAt + new Vector2(0, 150));
        Assert.True(g.RunUntil(() =>
        {
            // The height is sampled while the character still exists, since it cannot be read once
            // the wait is over. The lowest value then tells a fall below the stage from a removal
            // on top of it.
            if (firstPlayer.IsPresent()) lowest = MathF.Min(lowest, firstPlayer.Transform.Position.Y);
            return !firstPlayer.IsPresent();
        }, 20), "the character runs off the stage and falls to its death");
        // The finger was still down when the character died, so it is lifted before the button is
        // tapped.
        g.PointerUp();

        Assert.True(lowest < -2.5f, $"the character fell (lowest {lowest})");
        Assert.Equal(GameStatus.Lose, g.GameManager.Status);
        Assert.Equal(new[] { ScreenType.Lost }, g.ShownScreens());
        // The lines add up over the whole session: a start and a lost finish here, and the second
        // start brings the count to the three expected at the end. The trailing 0 matches the
        // current level.
        Assert.Equal(new[] { "Analytics OnGameStarted 0", "Analytics OnGameFinished lose 0" }, g.AnalyticsLines());
        Assert.Equal(new[] { ("game_started", "0", false), ("game_finished", "0", false) },
            g.Reports.Reports.Select(r => (r.Event, r.Level, r.LevelCompleted)));

        g.Tap(g.ButtonOf<LostUIScreen>("Button"));

        Assert.Equal(new[] { ScreenType.StartMenu }, g.ShownScreens());
        Assert.Equal(GameStatus.Menu, g.GameManager.Status);
        var secondPlayer = g.Player;
        Assert.NotSame(firstPlayer, secondPlayer);
        Assert.True(secondPlayer.IsPresent());
        // Single throws when there is no player or more than one, so this also proves that the
        // first player did not survive the change of stage.
        Assert.Same(g.Scene.FindAll<Entitys.Character>().Single(c => c.CharacterType == Entitys.Character.Type.Player), secondPlayer);
        Assert.Equal("Players", secondPlayer.Transform.Parent!.Name);
        Assert.Same(secondPlayer.Transform, g.Follow.targetTransform);
        Assert.Equal(0, g.StageManager.CurrentLevel());
        Assert.Equal(start, g.StageManager.GetStageTransform().SceneObject.Name);
        AssertNear(g.StageManager.GetStageTransform().Find("PlayerStart")!.Position, secondPlayer.Transform.Position, 0.1f); // one physics step of gravity since
        // The default is 0 too, so this holds whether the key is missing or stored as 0. What it
        // rules out is a loss that moves the player on to another level.
        Assert.Equal(0, StoredSettings.GetInt("CurrentLevel", 0));

        g.Host.Step();
        AssertCountsMatchTheStage(g); // the old stage's bots died with it, the new ones and the new player announced themselves
        StartGame(g); // the new character plays
        PushAndRelease(g, new Vector2(0, -1));
        Assert.Equal(3, g.AnalyticsLines().Count);
        Assert.Empty(g.Log.Errors); // no hook failed along the way
    }

    [Fact]
    public void A_game_won_against_one_weak_bot_then_continued_to_the_next_stage_which_a_restart_keeps()
    {
        // Declared outside the first session's block so that the second session can open the same
        // folder after the first has been disposed.
        string folder;
        using (var g = new GameSession("Test/Scenes/GameOneWeakBot"))
        {
            folder = g.SettingsFolder;
            g.Host.Step();
            Assert.Equal("OneWeakBot", g.StageManager.GetStageTransform().SceneObject.Name);
            StartGame(g);
            var tutorial = g.One<Components.UI.View.Panels.TutorialUIPanel>();
            Assert.True(tutorial.SceneObject.ActiveInHierarchy);
            // Finishing the tutorial here is what the second session later finds stored as
            // isTutorialCompleted = 1.
            g.Tap(tutorial.Transform.Find("FinishButton")!.SceneObject.GetComponent<Button>()!);
            Assert.False(tutorial.SceneObject.ActiveInHierarchy);
            PushAndRelease(g, new Vector2(0, -1)); // up the stick, toward the bot

            Assert.True(g.RunUntil(() => g.GameManager.Status == GameStatus.Win, 40), "the player's tornados take the bot");
            Assert.Equal(new[] { ScreenType.Completed }, g.ShownScreens());
            // A bot that dies in some other way also ends the game as a win, so the score is what
            // ties this win to the player.
            Assert.True(g.Player.availableScore >= 12, "the win was the player's catch of the bot");
            Assert.Equal(g.Player.availableScore.ToString(System.Globalization.CultureInfo.InvariantCulture), g.One<Components.UI.View.Panels.TopUIPanel>().score!.text);
            Assert.False(g.Follow.Enabled);
            Assert.Equal(new[] { "Analytics OnGameStarted 0", "Analytics OnGameFinished win 0" }, g.AnalyticsLines());
            // Last skips the report sent at the start of the game. Unlike the lost game, the
            // finish here is marked as a completed level.
            Assert.Equal(("game_finished", "0", true, 1f), g.Reports.Reports.Select(r => (r.Event, r.Level, r.LevelCompleted, r.Score)).Last());

            // The starting transform's position serves as an offset here: the win view lies that
            // far from the last recorded position of the player.
            var winView = g.Follow.GetLastPositionOfTarget() + g.CameraAnimator.startingTransform!.Position;
            Assert.True(g.RunUntil(() => !g.CameraAnimator.IsAnimating, 10), "the camera reaches the win view");
            // The arrival rule accepts a camera less than one unit away, so the win view is
            // compared with that slack and not exactly.
            Assert.True(Vector3.Distance(winView, g.Follow.Transform.Position) < 1f);

            g.Tap(g.ButtonOf<CompletedUIScreen>("Button"));

            Assert.Equal(new[] { ScreenType.StartMenu }, g.ShownScreens());
            Assert.Equal(GameStatus.Menu, g.GameManager.Status);
            // Going on after a win raises the level index from 0 to 1, and index 1 is the stage
            // named Stage2.
            Assert.Equal(1, g.StageManager.CurrentLevel());
            Assert.Equal("Stage2", g.StageManager.GetStageTransform().SceneObject.Name);
            AssertNear(g.StageManager.GetStageTransform().Find("PlayerStart")!.Position, g.Player.Transform.Position, 0.1f);
            Assert.Equal(g.CameraAnimator.startingTransform.Position, g.Follow.Transform.Position);
            Assert.Empty(g.Log.Errors);
        }

        // A new run on the same stored settings.
        using (var again = new GameSession("Test/Scenes/GameOneWeakBot", settingsFolder: folder))
        {
            // The default of -1 differs from the stored value, so a key that never reached the
            // file would fail here instead of passing by chance.
            Assert.Equal(1, StoredSettings.GetInt("CurrentLevel", -1));
            Assert.Equal(1, StoredSettings.GetInt("isTutorialCompleted", -1));
            Assert.True(again.One<UIPanelManager>().IsTutorialCompleted);
            again.Host.Step();
            Assert.Equal("Stage2", again.StageManager.GetStageTransform().SceneObject.Name);
        }
    }
}
