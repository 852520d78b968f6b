/*
 * Checks how characters built in code react to falling, activation, movement, being caught, game
 * status changes and progress levels. Hanging prepares a character for the fall check and Posed
 * prepares three for the win and menu tests, while other tests build theirs with
 * CharactersFixture. Catches and status changes are raised straight on the shared GameEventsSystem
 * buses, so neither a tornado nor a played game is needed. Tests that activate a character step
 * the host first, because the menu of the first frame makes characters inactive.
 */
namespace Whirlwind.Game.Tests.characters;

public class CharacterTests
{
    private static readonly int IsMoving = Animator.StringToHash("IsMoving");
    private static readonly int IsWinning = Animator.StringToHash("IsWinning");

    // A character held at a height (no physics body) with the fall check at -10.
    private static Character Hanging(Spine game, float y, bool checkOn, bool active)
    {
        var c = game.AddCharacter("faller");
        c.deathFromFallingY = -10f;
        c.deathFromFallingEnabled = checkOn;
        c.Transform.Position = new Vector3(0, y, 0);
        // This step must come before SetActive, or the menu of the first frame would undo the
        // activation. The character is still inactive after it, so one placed at -500 survives
        // until the test's own step.
        game.Host.Step();
        c.SetActive(active);
        return c;
    }

    /// <summary>
    /// The comparison is strict: exactly -10 survives and -10.001 dies. The last two rows sit far
    /// below the limit but lack either the check or the activity, and each lack alone is enough to
    /// survive.
    /// </summary>
    [Theory]
    [InlineData(-10f, true, true, false)]
    [InlineData(-10.001f, true, true, true)]
    [InlineData(-500f, true, true, true)]
    [InlineData(-500f, false, true, false)]
    [InlineData(-500f, true, false, false)]
    public void A_character_dies_below_the_fall_height_only_while_active_with_the_check_on(float y, bool checkOn, bool active, bool dies)
    {
        using var game = new Spine();
        var c = Hanging(game, y, checkOn, active);
        // Recording starts after the set-up, so it covers just the step under test.
        using var deaths = new BusRecorder<Character.Event, Character>();

        game.Host.Step();

        Assert.Equal(dies, !c.IsPresent());
        // The death must be announced exactly once, and not at all when the character survives.
        Assert.Equal(dies ? 1 : 0, deaths.Raised.Count(r => r.Event == Character.Event.Death));
    }

    [Fact]
    public void An_inactive_character_below_the_fall_height_dies_once_it_becomes_active()
    {
        using var game = new Spine();
        var c = Hanging(game, -50f, checkOn: true, active: false);
        // Several steps show that being inactive holds the check back for as long as it lasts, not
        // just for one frame.
        game.Host.Step(5);
        Assert.True(c.IsPresent());
        c.SetActive(true);
        game.Host.Step();
        Assert.False(c.IsPresent());
    }

    [Fact]
    public void A_player_walking_off_the_ground_falls_and_dies_below_the_height()
    {
        using var game = new Spine();
        CharactersFixture.Ground(game.Scene, size: 6f);
        var player = CharactersFixture.Walker(game.Scene, "player", new Vector3(0, 0.02f, 0), speed: 5f);
        player.deathFromFallingY = -10f;
        player.deathFromFallingEnabled = true;
        game.Host.Step();
        player.SetActive(true);
        player.movement!.IsMovement = true;
        player.movement.MovementDirection = Vector3.UnitZ;

        bool died = game.Host.RunUntil(() => !player.IsPresent(), 10);

        Assert.True(died, "the player fell off the edge and died");
        // It died on the first frame that found it below the height, not long after.
        Assert.InRange(player.Transform.Position.Y, -10.6f, -10f);
    }

    [Fact]
    public void SetActive_logs_and_switches_the_shooter_and_the_movement()
    {
        using var game = new Spine();
        var c = CharactersFixture.Walker(game.Scene, "walker", Vector3.Zero);
        game.Host.Step();
        game.Log.Sink.Clear(); // the first frame's menu made every character inactive

        c.SetActive(true);
        Assert.True(c.IsActive && c.Shooter!.IsActive && c.movement!.IsEnabled);
        // Enabled is turned off by hand to show that SetActive changes the shooter's IsActive flag
        // without touching this switch.
        c.Shooter.Enabled = false;
        c.SetActive(false);
        // The repeated call changes nothing but is still logged, which is why three lines are
        // expected below.
        c.SetActive(false);

        Assert.False(c.IsActive || c.Shooter.IsActive || c.movement.IsEnabled);
        Assert.False(c.Shooter.Enabled); // the component's own switch is left alone
        // Filtering by uuid keeps log lines of other characters out of the comparison.
        var lines = game.Log.Infos.Where(l => l.StartsWith("Character:" + c.uuid)).ToList();
        Assert.Equal(new[] { $"Character:{c.uuid}, set active:True", $"Character:{c.uuid}, set active:False", $"Character:{c.uuid}, set active:False" }, lines);
    }

    [Fact]
    public void The_animator_shows_moving_only_while_the_active_character_moves()
    {
        using var game = new Spine();
        CharactersFixture.Ground(game.Scene);
        var c = CharactersFixture.Walker(game.Scene, "walker", new Vector3(0, 0.02f, 0));
        var animator = c.GetComponent<Animator>()!;
        game.Host.Step();
        // Movement is requested while the character is still inactive, so the first check isolates
        // the effect of the active flag.
        c.movement!.IsMovement = true;
        c.movement.MovementDirection = Vector3.UnitX;
        game.Host.Step();
        Assert.False(animator.GetBool(IsMoving)); // inactive: the tick does nothing

        c.SetActive(true);
        game.Host.Step();
        Assert.True(animator.GetBool(IsMoving));

        c.movement.IsMovement = false;
        game.Host.Step();
        Assert.False(animator.GetBool(IsMoving));
    }

    [Fact]
    public void Being_caught_stops_the_character_and_its_shooter_and_other_catches_leave_it_alone()
    {
        using var game = new Spine();
        CharactersFixture.Ground(game.Scene);
        var c = CharactersFixture.Walker(game.Scene, "caught", new Vector3(0, 0.02f, 0));
        // The second character is the control: the catch goes out on a shared bus, and only the
        // owner of the raised item may react.
        var other = CharactersFixture.Walker(game.Scene, "other", new Vector3(5, 0.02f, 0));
        game.Host.Step();
        foreach (var w in new[] { c, other })
        {
            w.SetActive(true);
            w.movement!.IsMovement = true;
            w.movement.MovementDirection = Vector3.UnitZ;
        }
        // Ten steps of walking give the body a velocity to lose, and the spin is set by hand, so
        // the zero checks below have something to prove.
        game.Host.Step(10);
        var body = c.GetComponent<Rigidbody>()!;
        body.AngularVelocity = new Vector3(0, 2, 0);

        GameEventsSystem<BaseRadius.Event, Item>.Instance.Raise(BaseRadius.Event.ItemEntersTornado, c.GetComponent<Item>()!);

        // No step runs between the raise and these checks, so the reaction has to happen inside
        // the event handler itself.
        Assert.False(c.IsAlive());
        Assert.True(c.isInTornado);
        Assert.False(c.Shooter!.Enabled);
        Assert.True(c.Shooter.IsActive); // the flag is the play state's; only the component is switched off
        // Two separate flags: the movement component stays enabled, and only the request to move
        // is cleared.
        Assert.True(c.movement!.IsEnabled);
        Assert.False(c.movement.IsMovement);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        Assert.True(other.IsAlive());
        Assert.True(other.Shooter!.Enabled);
        Assert.True(other.movement!.IsMovement);
    }

    /// <summary>
    /// Starts three characters at yaw 30, steps once so that this counts as their starting
    /// rotation, then turns them to 120 and sets the win pose. A character that was reset therefore
    /// reads 30 and an untouched one 120. The caller must dispose the returned game.
    /// </summary>
    private static (Spine game, Character player, Character bot, Character bare) Posed()
    {
        var game = new Spine();
        CharactersFixture.Ground(game.Scene);
        var player = CharactersFixture.Walker(game.Scene, "player", new Vector3(0, 0.02f, 0), yaw: 30f);
        var bot = CharactersFixture.Walker(game.Scene, "bot", new Vector3(4, 0.02f, 0), yaw: 30f, bot: true);
        // A character without a movement component (a bot on a navigation agent).
        var bare = game.AddCharacter("bare");
        bare.SceneObject.AddComponent<Animator>();
        // The rotation is set before the first step, so this character has the same starting yaw
        // as the other two.
        bare.Transform.Rotation = Euler.Yaw(30f);
        game.Host.Step();
        foreach (var c in new[] { player, bot, bare })
        {
            c.Transform.Rotation = Euler.Yaw(120f);
            c.GetComponent<Animator>()!.SetBool(IsWinning, true);
        }
        return (game, player, bot, bare);
    }

    private static float Yaw(Character c) => c.Transform.EulerAngles.Y;

    [Fact]
    public void A_win_turns_only_the_player_back_to_its_starting_rotation_with_the_win_pose()
    {
        var (game, player, bot, _) = Posed();
        using var scene = game;
        // The pose is cleared first, so finding it set afterwards would mean that the win had
        // reached the bot.
        bot.GetComponent<Animator>()!.SetBool(IsWinning, false);

        // The payload is null, so handlers of the win must manage without a GameManager.
        GameEventsSystem<GameStatus, GameManager>.Instance.Raise(GameStatus.Win, null!);

        Assert.Equal(30f, Yaw(player), 2);
        Assert.True(player.GetComponent<Animator>()!.GetBool(IsWinning));
        Assert.Equal(120f, Yaw(bot), 2);
        Assert.False(bot.GetComponent<Animator>()!.GetBool(IsWinning));
    }

    [Fact]
    public void The_menu_resets_characters_with_a_movement_and_an_animator_and_nothing_else()
    {
        var (game, player, bot, bare) = Posed();
        using var scene = game;
        player.SetActive(true);
        bot.SetActive(true);

        GameEventsSystem<GameStatus, GameManager>.Instance.Raise(GameStatus.Menu, game.GameManager);

        foreach (var c in new[] { player, bot })
        {
            Assert.Equal(30f, Yaw(c), 2);
            Assert.False(c.GetComponent<Animator>()!.GetBool(IsWinning));
            Assert.False(c.movement!.IsEnabled);
            Assert.True(c.IsActive); // the menu's own deactivation comes from the roster, not from here
        }
        // Without a movement component the reset passes this character by, even though it has an
        // animator: both the yaw of 120 and the pose stay.
        Assert.Equal(120f, Yaw(bare), 2);
        Assert.True(bare.GetComponent<Animator>()!.GetBool(IsWinning));
    }

    [Fact]
    public void A_progress_level_reaches_every_characters_shooter_and_only_the_players_display()
    {
        using var rig = new CharactersFixture(templates: 1, botsPerStage: 1);
        using var views = new BusRecorder<Character.Event, ProgressPlayer>();
        rig.Host.Step();
        var bot = rig.Stages.GetStageTransform().SceneObject.GetComponentInChildren<Character>()!;
        // The last level of the list is used for both the bot and the player.
        var level = ProgressManager.setting!.progressLavelData[^1];
        // Whatever was raised while the scene started is dropped, so the counts below belong to
        // the two UpdateProgress calls.
        views.Raised.Clear();

        bot.UpdateProgress(level);
        Assert.Empty(views.Raised);
        rig.Player.UpdateProgress(level);
        Assert.Equal(level.playerSettings, Assert.Single(views.Raised).Payload);

        foreach (var c in new[] { bot, rig.Player })
        {
            var kept = c.Shooter!.Get<ProgressTornado>("tornadoParameters");
            // The shooter must hold its own copy with equal values. If it kept the level's object,
            // a change to one character's tornado would reach the shared settings and everyone
            // using them.
            Assert.NotSame(level.tornadoSettings, kept);
            Assert.Equal(level.tornadoSettings.radius, kept.radius);
        }
    }
}
