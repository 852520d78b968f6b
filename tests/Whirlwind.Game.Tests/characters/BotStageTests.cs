/*
 * Checks the shipped bot template and the shipped stages inside a BotsArena, which takes a stage
 * template and a fixed seed. Three tests look at a single bot: the parts it is built from, what a
 * catch switches off, and how it dodges a tornado assembled by hand. The theory plays whole stages
 * to a win or a loss while the player does nothing. In its sensed cases SenseTornados must run
 * before the arena is built, because it edits the cached tornado template, and the cache is
 * cleared at the end to keep that edit out of later tests.
 */
using Components.GamePlay.Player;

namespace Whirlwind.Game.Tests.characters;

public class BotStageTests
{
    [Fact]
    public void The_shipped_bot_is_the_players_parts_with_an_agent_and_a_tracker()
    {
        using var arena = new BotsArena("Templates/Stages/Stage1", seed: 3);
        var template = Whirlwind.Engine.Content.LoadTemplate("Templates/Bot");
        arena.StartPlay();
        var bot = EngineObject.Instantiate(template, new System.Numerics.Vector3(0, 0, 5), System.Numerics.Quaternion.Identity, arena.Stages.GetChild(0))
            .GetComponent<BotCharacter>()!;
        arena.Host.Step(2);

        Assert.Equal(Character.Type.Bot, bot.CharacterType);
        Assert.Null(bot.GetComponent<CharacterMovement>());
        Assert.NotNull(bot.GetComponent<NavAgent>());
        Assert.Equal(ItemType.Enemy, bot.GetComponent<Item>()!.type);
        var tracker = bot.enemyTracker!;
        // The tracker sits on a child object of its own, so it can be deactivated after a catch
        // without deactivating the bot itself.
        Assert.NotSame(bot.SceneObject, tracker.SceneObject);
        Assert.True(tracker.Transform.IsChildOf(bot.Transform));
        Assert.True(tracker.GetComponent<SphereCollider>()!.IsTrigger);

        var shooter = bot.Shooter!;
        // Read finds the member by its name as a string, so renaming the field breaks this test at
        // run time, not at compile time.
        Assert.True(CaptureFixture.Read<bool>(shooter, "isAutomaticShootingEnabled"));
        Assert.Null(shooter.GetFieldOfView()!.GetComponent<MeshFilter>()); // the cone is not shown
        var skin = bot.GetComponent<SkinComponent>()!;
        var body = CaptureFixture.Read<MeshRenderer>(skin, "characterBodyRenderer");
        // Entry 0 is the colour the player wears, so a bot must show a different one.
        Assert.NotEqual(skin.SkinsColors[0], body.Material.GetColor(SkinComponent.ColorProperty));
        Assert.Contains(bot, arena.Roster.GetAllCharacters());
    }

    [Fact]
    public void A_caught_shipped_bot_stops_sensing()
    {
        using var arena = new BotsArena("Templates/Stages/Stage1", seed: 4);
        arena.StartPlay();
        arena.Host.Step();
        var bot = arena.Bots()[0];
        var fieldOfView = bot.Shooter!.GetFieldOfView()!;
        Assert.True(fieldOfView.SceneObject.ActiveInHierarchy);

        // Raising the event by hand stands in for a real catch, so no tornado has to reach the
        // bot.
        BotsBus.ItemEntersTornado(bot.GetComponent<Item>()!);
        arena.Host.Step();

        Assert.False(bot.GetComponent<NavAgent>()!.Enabled);
        Assert.False(bot.Shooter.Enabled);
        // The agent and the shooter are switched off as components, while the tracker and the cone
        // go inactive as whole objects, hence the two kinds of check.
        Assert.False(bot.enemyTracker!.SceneObject.ActiveInHierarchy);
        Assert.False(fieldOfView.SceneObject.ActiveInHierarchy);
        Assert.Empty(arena.Log.Errors);
    }

    [Fact]
    public void A_shipped_bot_senses_a_tornado_coming_at_it_and_runs_off_its_path()
    {
        using var arena = new BotsArena("Templates/Stages/Stage1", seed: 5);
        arena.Host.Step(2); // in the menu the bots stand idle; dodging does not depend on play
        var bot = arena.Bots()[0];
        var at = bot.Transform.Position;
        // The heading runs from the bot to the stage centre with height dropped, and the start
        // lies 16 units behind the bot on that line. A bot at (6, 0, 8) gives heading (-0.6, 0,
        // -0.8) and start (15.6, 0, 20.8). A bot exactly above the centre would have no direction
        // to normalize.
        var heading = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-at.X, 0, -at.Z));
        var start = at - heading * 16f;
        // A tornado on the bot's line, 16 units off, with a trigger on its root where the tracker can sense it.
        var root = new SceneObject("Tornado") { Layer = (int)Constants.LayerConstants.Tornado };
        root.Transform.Position = start;
        root.Transform.Rotation = Transform.LookRotation(heading, System.Numerics.Vector3.UnitY);
        var tornado = root.AddComponent<Tornado>();
        CaptureFixture.Author(tornado, "speed", 6f);
        var sphere = root.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 1.2f;
        arena.Scene.Add(root, arena.Stages.GetChild(0));
        var agent = bot.GetComponent<NavAgent>()!;
        // A bot that already had a path would satisfy the wait below at once, without noticing
        // anything.
        Assert.False(agent.HasPath);

        // At 6 units a second the 16 units take about 2.7 seconds, so the 2.5 second limit demands
        // a reaction before the tornado's root arrives.
        Assert.True(arena.Host.RunUntil(() => agent.HasPath, maxSeconds: 2.5), "the bot noticed the tornado");
        arena.Host.RunFor(1.5);

        var fromPath = bot.Transform.Position - start;
        // Taking away the part of the offset that lies along the heading leaves the sideways
        // distance. With heading (0, 0, 1) and offset (3, 0, 16) the dot product is 16, the rest
        // is (3, 0, 0), and the length 3 passes the limit of 2.
        var lateral = (fromPath - heading * System.Numerics.Vector3.Dot(fromPath, heading)).Length();
        Assert.True(lateral > 2f, $"{lateral:F2} units off the tornado's path");
        Assert.Empty(arena.Log.Errors);
    }

    // With "sensed", the shipped tornado also carries a trigger on its root, where trackers sense it, so bots dodge.
    [Theory]
    [InlineData(1, 11, false)]
    [InlineData(2, 12, false)]
    [InlineData(3, 13, false)]
    [InlineData(4, 14, false)]
    [InlineData(5, 15, false)]
    [InlineData(1, 21, true)]
    [InlineData(3, 23, true)]
    [InlineData(5, 25, true)]
    public void A_stage_with_the_player_standing_still_ends_and_is_announced_once(int stage, int seed, bool sensed)
    {
        if (sensed) SenseTornados();
        using var arena = new BotsArena($"Templates/Stages/Stage{stage}", seed);
        var caught = new Caught();
        GameEventsSystem<BaseRadius.Event, Item>.Instance.Subscribe(BaseRadius.Event.ItemEntersTornado, caught.Record);
        try
        {
            arena.StartPlay();
            int bots = arena.Bots().Count;
            Assert.True(bots >= 3, $"stage {stage} has {bots} bots");
            int sensedOthers = 0;
            foreach (var b in arena.Bots())
            {
                var me = b;
                // Detections of the bot's own tornado are left out, so the count proves that bots
                // notice tornados launched by somebody else.
                b.enemyTracker!.OnTornadoDetected += t => { if (!ReferenceEquals(t.owner, me)) sensedOthers++; };
            }

            bool ended = arena.Host.RunUntil(() => arena.Game.Status is GameStatus.Win or GameStatus.Lose, maxSeconds: 180);
            Assert.True(ended, $"still {arena.Game.Status} after 180 s with {arena.Bots().Count} bots left");
            // The extra five seconds give a second announcement time to appear, which
            // Assert.Single would then catch.
            arena.Host.RunFor(5);

            Assert.Single(arena.Status.Events, e => e is GameStatus.Win or GameStatus.Lose);
            // The status is read after those five seconds, so a result that flipped after being
            // announced fails here.
            Assert.Equal(arena.Game.Status, arena.Status.Events.Last(e => e is GameStatus.Win or GameStatus.Lose));
            Assert.True(caught.ByBots > 0, "bots caught somebody");
            if (sensed) Assert.True(sensedOthers > 0, "bots sensed tornados of others");
            Assert.Empty(arena.Log.Errors);
        }
        finally
        {
            // The bus instance is static and outlives the test, so the handler is removed even
            // when an assertion throws. This delegate equals the subscribed one because target and
            // method are the same.
            GameEventsSystem<BaseRadius.Event, Item>.Instance.UnSubscribe(BaseRadius.Event.ItemEntersTornado, caught.Record);
            // Templates are cached: drop the changed tornado (and everything that refers to it) for the tests that follow.
            if (sensed) Whirlwind.Engine.Content.ClearCache();
        }
    }

    private static void SenseTornados()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content");
        if (Whirlwind.Engine.Content.Root != shipped) Whirlwind.Engine.Content.Root = shipped;
        Whirlwind.Engine.Content.ClearCache();
        var tornado = Whirlwind.Engine.Content.LoadTemplate("Templates/Tornado");
        // A tornado template that already has a collider is left as it is.
        if (tornado.GetComponent<Collider>().IsPresent()) return;
        var sphere = tornado.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        // Centre height and radius are both 1.2, so the sphere reaches from the root's own level
        // up to 2.4 above it.
        sphere.center = new System.Numerics.Vector3(0, 1.2f, 0);
        sphere.radius = 1.2f;
    }

    /// <summary>Counts the characters caught by tornados that bots launched.</summary>
    private sealed class Caught
    {
        public int ByBots;

        public void Record(Item item)
        {
            // Items that are not characters are ignored, and the parent check is what allows the
            // Parent! below.
            if (!item.GetComponent<Character>().IsPresent() || !item.Transform.Parent.IsPresent()) return;
            // A caught item hangs below the radius of the tornado that caught it.
            var tornado = item.Transform.Parent!.SceneObject.GetComponentInParent<Tornado>();
            if (tornado.IsPresent() && tornado!.owner is BotCharacter) ByBots++;
        }
    }
}
