/*
 * Checks what a bot decides about characters and tornados, in a BotsFixture with a navigation mesh
 * and a stepped clock. During play a check every 2 seconds makes the bot attack someone within
 * tracker range, chase a roster character when nobody is in range, or roam when alone. Between
 * checks a tornado entering its tracker can make it dodge at once, and being caught stops it.
 * Tests place the characters, start play and run the clock to just before or after a check. The
 * NavAgent shows the outcome: IsStopped for standing, HasPath and Destination for walking.
 */
namespace Whirlwind.Game.Tests.characters;

public class BotCharacterTests
{
    // The first check comes one period after the first frame (which ends at 0.02 s).
    private const double FirstCheck = 2.02;

    private static NavAgent Agent(BotCharacter bot) => bot.GetComponent<NavAgent>()!;

    /// <summary>
    /// Distance on the ground plane. Height is left out, so a destination on the mesh can be
    /// compared with a character's position even if their y values differ.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_bot_is_a_bot()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero);
        Assert.Equal(Character.Type.Bot, bot.CharacterType);
        // The roster is read after a frame has run, so that the bot has had its chance to join it.
        f.Host.Step();
        Assert.Contains(bot, f.Game.GameState.GetAllCharacters());
    }

    [Fact]
    public void With_someone_in_range_it_stands_and_turns_to_face_them()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 8f);
        f.AddCharacter("player", new Vector3(5, 0, 0));
        f.StartPlay();
        var agent = Agent(bot);

        // Until the first check it has no target: it stands (nothing to walk to) and does not turn.
        f.RunUntilTime(FirstCheck - 0.04);
        Assert.True(Vector3.Dot(bot.Transform.Forward, Vector3.UnitZ) > 0.9999f, $"facing {bot.Transform.Forward}");
        // The two readings, at 1.98 s and 2.03 s, lie on either side of the check at 2.02 s, so
        // the stop below can be put down to that check.
        f.RunUntilTime(FirstCheck + 0.01);
        Assert.True(agent.IsStopped);
        Assert.False(agent.HasPath);
        Assert.False(bot.IsMoving());

        f.RunUntilTime(FirstCheck + 2);
        // A dot product above 0.99 means facing within about 8 degrees of the player, who stands
        // along +x.
        Assert.True(Vector3.Dot(bot.Transform.Forward, Vector3.UnitX) > 0.99f, $"facing {bot.Transform.Forward}");
        Assert.True(Flat(bot.Transform.Position, Vector3.Zero) < 1e-3f, "it stood still");
    }

    // A bot starting at yaw 135 attacks the one character in range and turns to face it; a target on the bot's
    // very spot gives no direction, and the bot turns to the identity rotation (facing +z), not to NaN.
    [Theory]
    [InlineData(5f, 0f, 90f)]
    [InlineData(0f, -5f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void Standing_it_turns_toward_its_target_and_to_the_identity_when_they_share_a_spot(float x, float z, float facedYaw)
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 8f, configure: b => b.Transform.Rotation = Euler.Yaw(135f));
        f.AddCharacter("player", new Vector3(x, 0, z));
        f.StartPlay();

        // Four seconds leave time for the longest turn among the rows, the 135 degrees from the
        // starting yaw back to the identity.
        f.RunUntilTime(FirstCheck + 4);

        Assert.True(Agent(bot).IsStopped, "attacking");
        // Yaw 0 faces +z, so 90 gives +x, where the target at (5, 0) stands, and 180 gives -z for
        // the target at (0, -5).
        var faced = Vector3.Transform(Vector3.UnitZ, Euler.Yaw(facedYaw));
        Assert.True(Vector3.Dot(bot.Transform.Forward, faced) > 0.999f, $"facing {bot.Transform.Forward}, wanted {faced}");
        Assert.False(float.IsNaN(bot.Transform.Rotation.W));
    }

    [Fact]
    public void With_nobody_in_range_it_chases_a_roster_character_and_re_decides_every_period()
    {
        using var f = new BotsFixture();
        // The tracker reaches 4 units and the player stands 30 away, so the check has to fall back
        // on the roster.
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 4f);
        var player = f.AddCharacter("player", new Vector3(30, 0, 0));
        f.StartPlay();
        var agent = Agent(bot);

        f.RunUntilTime(FirstCheck + 0.01);
        Assert.True(agent.HasPath);
        Assert.False(agent.IsStopped);
        Assert.True(Flat(agent.Destination, player.Transform.Position) < 1e-3f, $"destination {agent.Destination}");

        // The player moves right after the decision. The bot must keep walking to (30, 0, 0) until
        // the check at 4.02 s, and only then take the new position.
        player.Transform.Position = new Vector3(20, 0, 25);
        f.RunUntilTime(FirstCheck + 1.9);
        Assert.True(bot.IsMoving());
        Assert.True(Flat(agent.Destination, new Vector3(30, 0, 0)) < 1e-3f, "no decision between checks");
        Assert.True(bot.Transform.Position.X > 4f, $"walked toward the target: {bot.Transform.Position}");
        f.RunUntilTime(FirstCheck + 2.01);
        Assert.True(Flat(agent.Destination, player.Transform.Position) < 1e-3f, $"destination {agent.Destination}");
    }

    [Fact]
    public void Alone_it_roams_within_its_radius_with_a_new_point_every_period()
    {
        using var f = new BotsFixture();
        var start = new Vector3(5, 0, -5);
        var bot = f.AddBot("bot", start, configure: b => b.searchRandomTargetRadius = 10f);
        f.StartPlay();
        var agent = Agent(bot);

        var destinations = new List<Vector3>();
        for (int period = 0; period < 3; period++)
        {
            // Stops just short of the check, so the position read next is close to the centre from
            // which the bot draws its new point.
            f.RunUntilTime(FirstCheck + 2 * period - 0.01);
            var from = bot.Transform.Position;
            f.RunUntilTime(FirstCheck + 2 * period + 0.01);
            Assert.True(agent.HasPath, $"period {period}");
            // The jump is drawn around where the bot stood at the check, one frame's walk after the position read here.
            Assert.True(Flat(agent.Destination, from) <= 10.2f, $"period {period}: {agent.Destination} from {from}");
            destinations.Add(agent.Destination);
            // Just before the next check the destination must be unchanged: a roaming bot does not
            // pick another point on the way.
            f.RunUntilTime(FirstCheck + 2 * period + 1.95);
            Assert.Equal(destinations[^1], agent.Destination);
        }
        Assert.Equal(3, destinations.Distinct().Count());
    }

    [Fact]
    public void An_inactive_bot_decides_nothing_but_walks_on()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 8f);
        f.AddCharacter("player", new Vector3(5, 0, 0));
        var agent = Agent(bot);
        f.Host.Step();
        var facing = bot.Transform.Rotation;

        // In the menu: the checks run but take no decision.
        f.RunUntilTime(3 * FirstCheck);
        Assert.False(agent.HasPath);
        Assert.Equal(facing, bot.Transform.Rotation);

        // Play, one decision (chasing the far player), then back to the menu: the walk goes on, no new decision follows.
        BotsBus.StartingAnimationFinished();
        var player = f.Game.GameState.GetAllCharacters().First(c => c != bot);
        // Forty units is beyond the tracker's 8, so the check at 8.02 s leads to a chase and gives
        // the bot a path to keep.
        player.Transform.Position = new Vector3(40, 0, 0);
        f.Host.Step(2);
        f.RunUntilTime(4 * FirstCheck);
        Assert.True(agent.HasPath);
        var destination = agent.Destination;
        f.Game.GameManager.ResetGameState();
        // The player is moved to the opposite side, so a new decision would show up as a
        // destination at negative x.
        player.Transform.Position = new Vector3(-40, 0, 0);
        var at = bot.Transform.Position;
        // Runs to 12.58 s and so passes the checks at 10.02 and 12.02 s, neither of which may
        // change the destination.
        f.RunUntilTime(4 * FirstCheck + 4.5);
        Assert.Equal(destination, agent.Destination);
        Assert.True(bot.Transform.Position.X > at.X + 1f, "it walked on toward its old destination");
    }

    [Fact]
    public void A_target_that_dies_is_no_longer_faced_and_is_replaced_at_the_next_check()
    {
        using var f = new BotsFixture();
        // The slow turn matters: the target stands directly behind the bot, and the turn must
        // still be under way when the target is destroyed.
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 8f, configure: b => b.targetingSpeed = 0.5f);
        var target = f.AddCharacter("other bot", new Vector3(0, 0, -5), Character.Type.Bot);
        var player = f.AddCharacter("player", new Vector3(30, 0, 30));
        f.StartPlay();
        var agent = Agent(bot);
        f.RunUntilTime(FirstCheck + 0.3);
        Assert.True(agent.IsStopped);
        var turning = bot.Transform.Rotation;
        // Proves that the turn had begun; otherwise the unchanged rotation below would mean
        // nothing.
        Assert.NotEqual(Quaternion.Identity, turning);

        EngineObject.DestroyImmediate(target.SceneObject);
        f.RunUntilTime(FirstCheck + 1.9);
        // With its target gone the bot stops turning halfway, and it stays stopped until the check
        // at 4.02 s decides again.
        Assert.Equal(turning, bot.Transform.Rotation);
        Assert.True(agent.IsStopped);

        // Nobody left in range: it goes after the player.
        f.RunUntilTime(FirstCheck + 2.01);
        Assert.True(agent.HasPath);
        Assert.False(agent.IsStopped);
        Assert.True(Flat(agent.Destination, player.Transform.Position) < 1e-3f, $"destination {agent.Destination}");
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_target_caught_by_a_tornado_is_re_decided_at_the_next_check()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 8f);
        // Both other bots are in range, north at 6 units and east at 5. The farther one is chosen,
        // so north comes first; the player at (40, 0, 40) is out of reach.
        var north = f.AddCharacter("north", new Vector3(0, 0, 6), Character.Type.Bot);
        f.AddCharacter("east", new Vector3(5, 0, 0), Character.Type.Bot);
        f.AddCharacter("player", new Vector3(40, 0, 40));
        f.StartPlay();
        f.RunUntilTime(FirstCheck + 1.5);
        Assert.True(Vector3.Dot(bot.Transform.Forward, Vector3.UnitZ) > 0.99f, "faces the farthest, north");

        // Caught and pulled close, still inside the volume: no longer alive, so the next check chooses again.
        BotsBus.ItemEntersTornado(north.GetComponent<Item>()!);
        // North stays on the same bearing, so a bot that held on to it would go on facing +z.
        // Turning to +x can only come from a new choice.
        north.Transform.Position = new Vector3(0, 0, 2);
        f.RunUntilTime(FirstCheck + 2 + 1.5);

        Assert.True(Vector3.Dot(bot.Transform.Forward, Vector3.UnitX) > 0.99f, $"turned to the east: {bot.Transform.Forward}");
    }

    [Fact]
    public void A_caught_bot_stops_for_good()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero);
        f.StartPlay();
        var agent = Agent(bot);
        f.RunUntilTime(FirstCheck + 0.3);
        Assert.True(bot.IsMoving(), "roaming");

        BotsBus.ItemEntersTornado(bot.GetComponent<Item>()!);

        // The catch takes effect inside the raise: no frame runs before these checks.
        Assert.False(bot.IsAlive());
        Assert.False(agent.Enabled);
        Assert.True(agent.IsStopped);
        Assert.Equal(0f, agent.Acceleration);
        Assert.Equal(0f, agent.AngularSpeed);
        Assert.False(agent.UpdateRotation);
        Assert.False(bot.IsMoving());
        Assert.False(bot.enemyTracker!.SceneObject.ActiveSelf, "its sensing is off");
        var at = bot.Transform.Position;
        var destination = agent.Destination;

        // Neither tornados nor checks nor a new game move it again.
        var tornado = f.AddTornado(new Vector3(0, 0, -5));
        // The tornado is handed to the tracker directly, so the bot is tested against the event
        // even though its sensing is switched off.
        BotsFixture.Enter(bot.enemyTracker!, tornado.GetComponent<SphereCollider>()!);
        // Activates the characters again, as a new game would; the caught bot must not respond to
        // it.
        f.Game.GameState.SetAllActive(true);
        // Leaves room for the checks due at 4.02, 6.02 and 8.02 s, which would send a living bot
        // roaming again.
        f.RunUntilTime(FirstCheck + 8);
        Assert.Equal(at, bot.Transform.Position);
        Assert.Equal(destination, agent.Destination);
        Assert.False(agent.HasPath);
    }

    // The bot stands 10 units from a tornado heading along the given yaw, at the given angle off the tornado's path.
    // Rows off the axes put the bot on the cone's edge through rotated, rounded vectors: the edge must still not dodge.
    [Theory]
    [InlineData(90f, 0f, true)]
    [InlineData(90f, 29.9f, true)]
    [InlineData(90f, -29.9f, true)]
    [InlineData(90f, 30f, false)]
    [InlineData(90f, -30f, false)]
    [InlineData(90f, 90f, false)]
    [InlineData(90f, 180f, false)]
    [InlineData(17f, -30f, false)]
    [InlineData(-123f, -30f, false)]
    [InlineData(251f, 30f, false)]
    [InlineData(251f, -29.9f, true)]
    public void It_dodges_only_a_tornado_coming_at_it_within_the_cone(float heading, float angle, bool dodges)
    {
        using var f = new BotsFixture();
        var t = new Vector3(-10, 0, 3);
        // The bot is placed from the tornado's side: heading 90 and angle 0 give (-10, 0, 3) +
        // (10, 0, 0) = (0, 0, 3), straight ahead of it. The small tracker leaves the meeting to
        // the Enter call below.
        var bot = f.AddBot("bot", t + Vector3.Transform(Vector3.UnitZ, Euler.Yaw(heading + angle)) * 10f, trackerRadius: 0.5f);
        var tornado = f.AddTornado(t, yawDegrees: heading);
        // Play is not started and no check is due after one frame, so a path found below can come
        // only from the dodge.
        f.Host.Step();

        BotsFixture.Enter(bot.enemyTracker!, tornado.GetComponent<SphereCollider>()!);

        Assert.Equal(dodges, Agent(bot).HasPath);
    }

    [Fact]
    public void Its_own_tornado_never_makes_it_dodge()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", new Vector3(0, 0, 10), trackerRadius: 0.5f);
        // The tornado heads along +z, straight at the bot ten units away. Another owner's tornado
        // would trigger a dodge from here, so ownership is what prevents it.
        var tornado = f.AddTornado(Vector3.Zero, owner: bot);
        f.Host.Step();

        BotsFixture.Enter(bot.enemyTracker!, tornado.GetComponent<SphereCollider>()!);

        Assert.False(Agent(bot).HasPath);
    }

    // Seeds whose first draw is exactly 0.5 and the next value above it.
    [Theory]
    [InlineData(7914840, 0.5f, -1f)]
    [InlineData(24418912, 0.50000006f, 1f)]
    public void The_dodge_side_is_drawn_and_the_point_lies_beside_the_path_at_the_bots_distance(int seed, float draw, float side)
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", new Vector3(2, 0, 10), trackerRadius: 0.5f);
        var tornado = f.AddTornado(Vector3.Zero);
        f.Host.Step();

        SharedRandom.Seed(seed);
        // The side depends on this first draw: exactly 0.5 goes to -x, and the next value above it
        // goes to +x.
        Assert.Equal(draw, SharedRandom.Value);
        // The dodge point: on the tornado's path at the bot's distance, shifted 20 to the side; then a roaming jump of 20 around it.
        var dodgePoint = new Vector3(side * 20f, 0, new Vector3(2, 0, 10).Length());
        // Must be drawn after the side, because the bot takes its random values in that order and
        // the two sequences have to match.
        var candidate = dodgePoint + SharedRandom.InsideUnitSphere * 20f;
        Assert.True(NavMesh.SamplePosition(candidate, out var expected, 20f, 1));

        // The same seed rewinds the generator, so the bot draws the values that were just used to
        // work out the expected point.
        SharedRandom.Seed(seed);
        BotsFixture.Enter(bot.enemyTracker!, tornado.GetComponent<SphereCollider>()!);

        var agent = Agent(bot);
        Assert.True(agent.HasPath);
        Assert.True(Vector3.Distance(expected.Position, agent.Destination) < 1e-3f, $"{agent.Destination} vs {expected.Position}");
        // A jump of at most 20 around x = ±20 does not by itself cross to the other side of the
        // path.
        Assert.Equal(side, MathF.Sign(agent.Destination.X));
    }

    [Fact]
    public void A_dodge_drops_the_target_until_the_next_check()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 30f);
        f.AddCharacter("player", new Vector3(5, 0, 0));
        f.StartPlay();
        var agent = Agent(bot);
        f.RunUntilTime(FirstCheck + 0.1);
        Assert.True(agent.IsStopped, "attacking");

        // Sixty units behind the bot and heading for it, outside the tracker's 30, so it meets the
        // tracker through the Enter call. The bot stands straight ahead of it, well inside the
        // cone.
        var tornado = f.AddTornado(new Vector3(0, 0, -60));
        BotsFixture.Enter(bot.enemyTracker!, tornado.GetComponent<SphereCollider>()!);
        // The dodge lifts the stop at once, without waiting for a check.
        Assert.False(agent.IsStopped);
        f.RunUntilTime(FirstCheck + 1.9);
        Assert.True(bot.IsMoving(), "running off the path");

        // The next check finds no target and picks the player in range again.
        f.RunUntilTime(FirstCheck + 2.01);
        Assert.True(agent.IsStopped);
    }

    [Fact]
    public void A_chase_without_a_navigation_mesh_warns_and_changes_nothing()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 4f);
        f.AddCharacter("player", new Vector3(30, 0, 0));
        f.StartPlay();
        // Switched off after play has started and before the first check. With the player 30 units
        // away and a tracker of 4, that check decides on a chase and finds no mesh to place the
        // target on.
        f.Nav.Enabled = false;

        f.RunUntilTime(FirstCheck + 0.01);

        Assert.Contains("Can't find navmesh location for selected target", f.Log.Warnings);
        Assert.False(Agent(bot).HasPath);
        // The failed lookup must leave the agent's destination at its initial zero and not at the
        // player's position.
        Assert.Equal(Vector3.Zero, Agent(bot).Destination);
    }
}
