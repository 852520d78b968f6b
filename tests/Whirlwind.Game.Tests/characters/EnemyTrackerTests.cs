/*
 * Checks which characters a bot's tracker lists, which one it offers as a target and which tornado
 * contacts it announces. Some tests move characters and let physics steps raise the contacts.
 * Others use a small radius, keep everything far off and call BotsFixture.Enter and Exit
 * themselves, which fixes the order of entries. The host is stepped once before the tracker is
 * queried, and the fixture's error log shows whether destroyed objects caused trouble.
 */
namespace Whirlwind.Game.Tests.characters;

public class EnemyTrackerTests
{
    [Fact]
    public void The_list_follows_the_trigger_contacts_and_forgets_the_dead()
    {
        using var f = new BotsFixture();
        // With a radius of 5, the character at 20 starts outside and the one at 3 starts inside.
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 5f);
        var a = f.AddCharacter("a", new Vector3(20, 0, 0));
        var b = f.AddCharacter("b", new Vector3(0, 0, 3));
        var tracker = bot.enemyTracker!;
        f.Host.Step();
        Assert.False(tracker.HasTarget(a));
        Assert.True(tracker.HasTarget(b));

        a.Transform.Position = new Vector3(3, 0, 0);
        f.Host.Step(3);
        Assert.True(tracker.HasTarget(a));

        a.Transform.Position = new Vector3(20, 0, 0);
        f.Host.Step();
        Assert.False(tracker.HasTarget(a));
        Assert.True(tracker.HasTarget(b));

        // A death inside the volume reports no exit; the death announcement alone takes the character out.
        EngineObject.DestroyImmediate(b.SceneObject);
        // No step runs between the destruction and this check, so the removal has to happen within
        // the destroy call.
        Assert.False(tracker.HasTarget(b));
        Assert.Null(tracker.SelectNearestTarget());
        // One more physics pass runs with the dead character's collider gone, and any error it
        // causes would be logged.
        f.Host.Step();
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_character_entering_twice_without_leaving_is_listed_once()
    {
        using var f = new BotsFixture();
        // At radius 0.5 a character 30 units away makes no contact, so the list changes only
        // through the calls below.
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 0.5f);
        var a = f.AddCharacter("a", new Vector3(30, 0, 0));
        var tracker = bot.enemyTracker!;
        f.Host.Step();
        var collider = a.GetComponent<CapsuleCollider>()!;

        BotsFixture.Enter(tracker, collider);
        BotsFixture.Enter(tracker, collider);
        Assert.Same(a, tracker.GetRandomTarget());
        // One exit has to undo both entries. Had the character been listed twice, a second copy
        // would remain and HasTarget would still be true.
        BotsFixture.Exit(tracker, collider);

        Assert.False(tracker.HasTarget(a));
        Assert.Null(tracker.GetRandomTarget());
    }

    [Fact]
    public void An_empty_tracker_has_nothing_to_offer()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero);
        var other = f.AddCharacter("far", new Vector3(40, 0, 0));
        f.Host.Step();
        var tracker = bot.enemyTracker!;
        Assert.Null(tracker.SelectNearestTarget());
        Assert.Null(tracker.GetRandomTarget());
        Assert.False(tracker.HasTarget(other));
    }

    // Characters enter in the order given, at the given distances; the choice is the index of the one returned.
    [Theory]
    [InlineData("5,9", 1)]
    [InlineData("9,5", 0)]
    [InlineData("7,7", 0)]
    [InlineData("3,7,7", 1)]
    [InlineData("7,3,7", 0)]
    [InlineData("4", 0)]
    public void The_chosen_target_is_the_farthest_and_the_first_listed_of_equals(string distances, int chosen)
    {
        using var f = new BotsFixture();
        // The bot stands off the origin, so distances from the tracker differ from distances from
        // the world's origin.
        var bot = f.AddBot("bot", new Vector3(1, 0, 2), trackerRadius: 0.5f);
        var tracker = bot.enemyTracker!;
        var ds = distances.Split(',').Select(float.Parse).ToArray();
        var characters = new Character[ds.Length];
        for (int i = 0; i < ds.Length; i++)
        {
            // Far away while the physics pass runs, so only the calls below list them.
            characters[i] = f.AddCharacter("c" + i, new Vector3(-40, 0, -40 + 3 * i));
        }
        f.Host.Step();
        for (int i = 0; i < ds.Length; i++)
        {
            // Spread round the tracker so that none stands in the way of another; the distance is what counts.
            var direction = Vector3.Transform(Vector3.UnitZ, Euler.Yaw(i * 100f));
            // The entry comes first and the move after it, with no step in between. The choice
            // must therefore use positions at the time of the query: at entry, index 0 is the
            // farthest in each case, yet "5,9" expects index 1.
            BotsFixture.Enter(tracker, characters[i].GetComponent<CapsuleCollider>()!);
            characters[i].Transform.Position = tracker.Transform.Position + direction * ds[i];
        }

        // SelectNearestTarget is expected to return the farthest listed character. For "3,7,7" the
        // 7 at index 1 beats 3, and the equal 7 at index 2 does not replace it.
        Assert.Same(characters[chosen], tracker.SelectNearestTarget());
    }

    [Fact]
    public void A_random_target_is_never_the_last_listed_unless_it_is_the_only_one()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 0.5f);
        var tracker = bot.enemyTracker!;
        var a = f.AddCharacter("a", new Vector3(40, 0, 0));
        var b = f.AddCharacter("b", new Vector3(40, 0, 5));
        var c = f.AddCharacter("c", new Vector3(40, 0, 10));
        f.Host.Step();

        BotsFixture.Enter(tracker, a.GetComponent<CapsuleCollider>()!);
        Assert.Same(a, tracker.GetRandomTarget());

        BotsFixture.Enter(tracker, b.GetComponent<CapsuleCollider>()!);
        BotsFixture.Enter(tracker, c.GetComponent<CapsuleCollider>()!);
        var drawn = new HashSet<Character>();
        // Three are listed, and only the first two may come up. If those are drawn about equally
        // often, 200 draws make missing one of them practically impossible, and a drawn c would
        // break the set comparison.
        for (int i = 0; i < 200; i++) drawn.Add(tracker.GetRandomTarget()!);
        Assert.True(drawn.SetEquals(new[] { a, b }), "draws: " + string.Join(",", drawn.Select(d => d.Name)));
    }

    [Fact]
    public void Every_tornado_entry_is_told_and_only_what_the_collider_itself_carries_counts()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero, trackerRadius: 0.5f);
        var tracker = bot.enemyTracker!;
        // This tornado belongs to the tracking bot itself, and its entry is still expected to be
        // announced.
        var own = f.AddTornado(new Vector3(30, 0, 0), owner: bot);
        var other = f.AddTornado(new Vector3(-30, 0, 0));
        // A collider on a child of a tornado, and one on a child of a character: neither object carries the component.
        var tornadoPart = new SceneObject("Part");
        tornadoPart.AddComponent<BoxCollider>().isTrigger = true;
        f.Scene.Add(tornadoPart, other.Transform);
        var character = f.AddCharacter("c", new Vector3(0, 0, 30));
        var limb = new SceneObject("Limb");
        limb.AddComponent<BoxCollider>();
        f.Scene.Add(limb, character.Transform);
        f.Host.Step();
        var told = new List<Tornado>();
        // Subscribing after the step leaves only the entries made by hand in the list.
        tracker.OnTornadoDetected += told.Add;

        BotsFixture.Enter(tracker, own.GetComponent<SphereCollider>()!);
        BotsFixture.Enter(tracker, other.GetComponent<SphereCollider>()!);
        BotsFixture.Enter(tracker, other.GetComponent<SphereCollider>()!);
        BotsFixture.Enter(tracker, tornadoPart.GetComponent<BoxCollider>()!);
        BotsFixture.Enter(tracker, limb.GetComponent<BoxCollider>()!);

        // The order and the repeat both matter: the second entry of the same tornado is told
        // again, while the part and the limb add nothing.
        Assert.Equal(new[] { own, other, other }, told);
        // The limb's parent is a character, but an entry by the limb's collider must not list it.
        Assert.False(tracker.HasTarget(character));
    }

    [Fact]
    public void A_destroyed_tracker_stops_listening_for_deaths()
    {
        using var f = new BotsFixture();
        var bot = f.AddBot("bot", Vector3.Zero);
        var a = f.AddCharacter("a", new Vector3(40, 0, 0));
        f.Host.Step();
        // The event system is one shared instance that can hold other listeners, so the test
        // compares counts before and after instead of expecting a fixed number.
        var deaths = GameEventsSystem<Character.Event, Character>.Instance;
        int listening = deaths.CountOf(Character.Event.Death);

        EngineObject.DestroyImmediate(bot.enemyTracker!.SceneObject);
        // The subscription has to be gone as soon as the destroy call returns, before another
        // frame runs.
        Assert.Equal(listening - 1, deaths.CountOf(Character.Event.Death));
        // This death is announced after the tracker is gone. A handler still attached to it could
        // fail here, which the error log would show.
        EngineObject.DestroyImmediate(a.SceneObject);
        f.Host.Step(3);
        Assert.Empty(f.Log.Errors);
    }
}
