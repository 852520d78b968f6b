/*
 * Checks how StageManager picks, loads, stores and replaces stages, with a new CharactersFixture
 * rig for each test. The usual path is to build the rig, step the host once so that the first
 * stage is up, then raise a screen event through Win or Retry. Those events travel over a static
 * bus and the load runs inside the Raise call, so asserts straight after it see the new stage
 * before another frame has run. What belongs to the next frame, such as new bots joining the
 * roster, needs a further step first.
 */
using System.Reflection;

namespace Whirlwind.Game.Tests.managers;

public class StageManagerTests
{
    /// <summary>
    /// The bus is a static instance, so a rig must be alive for this to reach a StageManager. What
    /// a handler throws comes back out of the call, which the test of the missing start position
    /// relies on.
    /// </summary>
    private static void Win() => GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.Raise(CompletedUIScreen.Event.ContinueGameClicked, true);
    private static void Retry() => GameEventsSystem<LostUIScreen.Event, bool>.Instance.Raise(LostUIScreen.Event.PlayAgainClicked, true);

    [Fact]
    public void Wins_cycle_through_the_templates_and_store_the_next_index()
    {
        using var rig = new CharactersFixture(templates: 3);
        rig.Host.Step();
        var played = new List<string> { rig.CurrentStageName };
        var stored = new List<int>();
        // The stored number is the index before wrapping: from stage 2 a win stores 3 and plays 3
        // mod 3 = Stage0, and the next win counts on from the wrapped 0 and stores 1. It takes
        // four wins to see both the wrap and the count after it.
        for (int win = 0; win < 4; win++)
        {
            Win();
            played.Add(rig.CurrentStageName);
            stored.Add(StoredSettings.GetInt("CurrentLevel", -99));
            rig.Host.Step();
        }

        Assert.Equal(new[] { "Stage0", "Stage1", "Stage2", "Stage0", "Stage1" }, played);
        Assert.Equal(new[] { 1, 2, 3, 1 }, stored);
        Assert.Equal(1, rig.Stages.CurrentLevel());
        Assert.Equal(1, rig.StageContainer.ChildCount);
    }

    // A stored index beyond the list wraps; a negative one (a damaged save) starts the first stage with a warning.
    [Theory]
    [InlineData(null, "Stage0", 0, false)]
    [InlineData(2, "Stage2", 2, false)]
    [InlineData(7, "Stage1", 1, false)]
    [InlineData(-1, "Stage0", 0, true)]
    [InlineData(-7, "Stage0", 0, true)]
    public void The_stored_index_picks_the_first_stage(int? stored, string expectedStage, int expectedIndex, bool warned)
    {
        using var rig = new CharactersFixture(templates: 3, storedLevel: stored);
        rig.Host.Step();

        Assert.Equal(expectedStage, rig.CurrentStageName);
        Assert.Equal(expectedIndex, rig.Stages.CurrentLevel());
        Assert.Empty(rig.Game.Log.Errors);
        // The warning must name both the manager and the setting. In the rows with false no such
        // warning may exist, so wrapping 7 to 7 mod 3 = 1 has to stay silent.
        Assert.Equal(warned, rig.Game.Log.Warnings.Any(w => w.StartsWith("StageManager:") && w.Contains("CurrentLevel")));
        Assert.Equal(rig.Stages.GetStageTransform().Find("PlayerStart")!.Position, rig.Player.Transform.Position);
    }

    [Fact]
    public void After_a_negative_start_the_next_win_stores_one()
    {
        // Minus four is replaced by stage 0 rather than counted on from, so the win stores 0 + 1 =
        // 1 and not -3.
        using var rig = new CharactersFixture(templates: 3, storedLevel: -4);
        rig.Host.Step();
        Win();
        Assert.Equal("Stage1", rig.CurrentStageName);
        Assert.Equal(1, StoredSettings.GetInt("CurrentLevel", -99));
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(-20, 3)]
    public void Loading_a_negative_index_is_refused(int index, int templates)
    {
        using var rig = new CharactersFixture(templates: templates);
        rig.Host.Step();
        var before = rig.Stages.GetStageTransform();
        // LoadStage is not public and is found by name, so renaming it makes GetMethod return null
        // and breaks this test at run time, not at build time.
        var load = typeof(StageManager).GetMethod("LoadStage", BindingFlags.Instance | BindingFlags.NonPublic)!;

        // Reflection wraps what the method throws in a TargetInvocationException, so the refusal
        // itself is the inner exception.
        var e = Assert.Throws<TargetInvocationException>(() => load.Invoke(rig.Stages, new object[] { index }));

        var refused = Assert.IsType<ArgumentException>(e.InnerException);
        Assert.Equal($"StageManager: Invalid stage number. You load stage:{index}, available stages: {templates}", refused.Message);
        // The index has to be checked before the old stage is torn down, or a refused load would
        // leave no stage to play.
        Assert.Same(before, rig.Stages.GetStageTransform());
        Assert.True(before.IsPresent());
    }

    [Fact]
    public void A_retry_makes_a_new_player_and_reloads_the_same_stage()
    {
        using var rig = new CharactersFixture(templates: 3, storedLevel: 1);
        rig.Host.Step();
        var oldPlayer = rig.Player;
        var oldStage = rig.Stages.GetStageTransform();
        EngineObject.Destroy(oldPlayer.SceneObject); // the loss
        rig.Host.Step();

        Retry();

        var player = rig.Player;
        Assert.NotSame(oldPlayer, player);
        Assert.Same(rig.PlayersContainer, player.Transform.Parent);
        // A retry makes a new character object, so the holders of the old one must be pointed at
        // it: the input's character and movement, and the follow target. One left out would keep a
        // reference to a destroyed player.
        Assert.Same(player, rig.Input.Get<Character>("_character"));
        Assert.Same(player.movement, rig.Input.characterMovement);
        Assert.Same(player.Transform, rig.Follow.targetTransform);
        Assert.False(oldStage.IsPresent());
        Assert.Equal("Stage1", rig.CurrentStageName);
        Assert.Equal(1, rig.Stages.CurrentLevel());
        Assert.Equal(1, StoredSettings.GetInt("CurrentLevel", -99));
        Assert.Equal(rig.Stages.GetStageTransform().Find("PlayerStart")!.Position, player.Transform.Position);

        rig.Host.Step();
        Assert.Contains(player, rig.Game.GameState.GetAllCharacters());
    }

    [Fact]
    public void Every_load_resets_the_players_score_and_gives_it_the_first_level()
    {
        using var rig = new CharactersFixture(templates: 2);
        using var views = new BusRecorder<Character.Event, ProgressPlayer>();
        rig.Host.Step();
        var first = ProgressManager.setting!.progressLavelData[0];
        var last = ProgressManager.setting.progressLavelData[^1];

        // The retry case uses DestroyImmediate because no frame runs before Retry in which a
        // deferred Destroy could finish. The player is read from the rig again after each load,
        // since a retry replaces it.
        foreach (var next in new Action[] { Win, () => { EngineObject.DestroyImmediate(rig.Player.SceneObject); Retry(); } })
        {
            // The player is first put past the last level's score and given that level, so the
            // zero score and first-level values below must come from the load. Clearing the
            // recorder drops whatever this preparation raised.
            rig.Player.availableScore = last.score + 5;
            ProgressManager.I.UpdateProgress(rig.Player, last);
            views.Raised.Clear();

            next();

            Assert.Equal(0, rig.Player.availableScore);
            var parameters = rig.Player.Shooter!.Get<ProgressTornado>("tornadoParameters");
            Assert.Equal(first.tornadoSettings.scale, parameters.scale);
            Assert.Equal(first.tornadoSettings.speed, parameters.speed);
            Assert.Equal(first.playerSettings, Assert.Single(views.Raised).Payload);
            rig.Host.Step();
        }
    }

    [Fact]
    public void The_old_stages_bots_die_during_the_load_before_the_new_ones_arrive()
    {
        using var rig = new CharactersFixture(templates: 2, botsPerStage: 2);
        rig.Host.Step();
        // Taken before the win, because the old stage can no longer be searched for its bots once
        // it has been replaced.
        var oldBots = rig.Stages.GetStageTransform().SceneObject.GetComponentsInChildren<Character>();
        Assert.Equal(3, rig.Game.GameState.GetAllCharacters().Count);
        // Recording starts after the first stage's arrivals, so the win adds just the two deaths,
        // and the two respawns follow with the next step.
        using var roster = new BusRecorder<Character.Event, Character>();

        Win();

        Assert.Equal(oldBots.Select(b => (Character.Event.Death, b)), roster.Raised);
        Assert.Equal(new[] { rig.Player }, rig.Game.GameState.GetAllCharacters());
        rig.Host.Step();
        var newBots = rig.Stages.GetStageTransform().SceneObject.GetComponentsInChildren<Character>();
        Assert.Equal(oldBots.Select(b => (Character.Event.Death, b)).Concat(newBots.Select(b => (Character.Event.Respawn, b))), roster.Raised);
        Assert.Equal(3, rig.Game.GameState.GetAllCharacters().Count);
    }

    [Fact]
    public void What_the_author_left_in_the_container_is_gone_after_the_first_frame()
    {
        using var rig = new CharactersFixture(templates: 1, leftInContainer: 2);
        rig.Host.Step();
        Assert.Equal(1, rig.StageContainer.ChildCount);
        Assert.Equal("Stage0", rig.StageContainer.GetChild(0).Name);
    }

    [Fact]
    public void A_stage_manager_without_stages_fails_its_set_up()
    {
        // No step is needed: the set-up fails while the rig is being built, and shows as a logged
        // error rather than an exception.
        using var rig = new CharactersFixture(templates: 0);
        Assert.Contains(rig.Game.Log.Errors, e => e.Contains("Although one stage in the StageManager must be initialized"));
        Assert.False(StageManager.Exists);
    }

    [Fact]
    public void A_stage_without_a_start_position_fails_to_load_and_leaves_the_player_where_it_was()
    {
        // Stage0 has a start and Stage1 has none, so the first load succeeds and the win is what
        // meets the gap.
        using var rig = new CharactersFixture(templates: 2,
            stageFactory: i => CharactersFixture.StagePrototype("Stage" + i, new System.Numerics.Vector3(0, 0.5f, -3), bots: 0, withStart: i == 0));
        rig.Host.Step();
        var at = rig.Player.Transform.Position;
        Assert.Empty(rig.Game.Log.Errors);

        Assert.Throws<NullReferenceException>(Win);

        Assert.Contains(rig.Game.Log.Errors, e => e.Contains("Stage: Loading stage has no player position set ."));
        Assert.Equal(at, rig.Player.Transform.Position);
        Assert.Equal(1, rig.Stages.CurrentLevel()); // the win's step forward, which the failed load did not get to overwrite
        Assert.Equal("Stage1", rig.CurrentStageName);
    }
}
