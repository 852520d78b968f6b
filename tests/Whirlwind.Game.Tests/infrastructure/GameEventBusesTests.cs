/*
 * Checks that an event bus lets go of handlers whose owning component has been destroyed, even
 * when no event is raised. One test disposes a whole scene, the other destroys one object and then
 * subscribes a new handler. Both read CountOf before raising, so the raise cannot be what removed
 * the dead handlers, and then raise once to check the order of those left. The living handlers are
 * unsubscribed at the end because the buses outlast the tests.
 */
namespace Whirlwind.Game.Tests.infrastructure;

/// <summary>Handlers of destroyed owners leave the buses without a raise, so nothing gone is kept alive by them.</summary>
public class GameEventBusesTests
{
    // Channels of their own: bus objects live for the whole run.
    public enum Note { A, B }
    private sealed record Q1(int N);
    private sealed record Q2(int N);
    private sealed record Q3(int N);

    /// <summary>
    /// Its handlers are instance methods, so each delegate's target is the component itself, which
    /// ties the handler to an object that can be destroyed. A lambda such as plain has no such
    /// owner.
    /// </summary>
    private sealed class Hearer : Component
    {
        public List<string> Calls = new();
        public void HearQ1(Q1 q) => Calls.Add($"{Name}:{q.N}");
        public void HearQ2(Q2 q) => Calls.Add($"{Name}:{q.N}");
        public void HearQ3(Q3 q) => Calls.Add($"{Name}:{q.N}");
    }

    private static Hearer Make(Scene scene, string name, List<string> calls)
    {
        var h = scene.CreateObject(name).AddComponent<Hearer>();
        // The hearers of a test write to one shared list, so the order of calls across them can be
        // compared as one sequence.
        h.Calls = calls;
        return h;
    }

    [Fact]
    public void Disposing_a_scene_drops_its_handlers_from_every_channel_and_keeps_everyone_elses_in_order()
    {
        var calls = new List<string>();
        var q1 = GameEventsSystem<Note, Q1>.Instance;
        var q2 = GameEventsSystem<Note, Q2>.Instance;
        using var staying = new Scene("staying");
        var early = Make(staying, "early", calls);
        var disposed = new Scene("disposed");
        var gone = Make(disposed, "gone", calls);
        Scene.Active = staying;
        var late = Make(staying, "late", calls);
        Action<Q1> plain = q => calls.Add($"plain:{q.N}");

        q1.Subscribe(Note.A, early.HearQ1);
        q1.Subscribe(Note.A, gone.HearQ1);
        q1.Subscribe(Note.A, plain);
        q1.Subscribe(Note.A, late.HearQ1);
        q2.Subscribe(Note.B, gone.HearQ2); // a value nobody raises: only a sweep can let go of it
        q2.Subscribe(Note.B, gone.HearQ2);

        disposed.Dispose();

        Assert.Equal(3, q1.CountOf(Note.A));
        Assert.Equal(0, q2.CountOf(Note.B));
        q1.Raise(Note.A, new Q1(1));
        Assert.Equal(new[] { "early:1", "plain:1", "late:1" }, calls);

        q1.UnSubscribe(Note.A, early.HearQ1);
        q1.UnSubscribe(Note.A, plain);
        q1.UnSubscribe(Note.A, late.HearQ1);
    }

    [Fact]
    public void A_new_handler_pushes_out_the_handlers_of_owners_destroyed_since_and_joins_at_the_end()
    {
        var calls = new List<string>();
        var bus = GameEventsSystem<Note, Q3>.Instance;
        using var scene = new Scene();
        var a = Make(scene, "a", calls);
        var b = Make(scene, "b", calls);
        var c = Make(scene, "c", calls);
        bus.Subscribe(Note.A, a.HearQ3);
        bus.Subscribe(Note.A, b.HearQ3);
        // The second entry for a stands behind b, so the sweep has to remove more than the first
        // match: a, b, a becomes b, and c then joins behind it, which gives a count of 2.
        bus.Subscribe(Note.A, a.HearQ3);

        EngineObject.DestroyImmediate(a.SceneObject);
        bus.Subscribe(Note.A, c.HearQ3);

        Assert.Equal(2, bus.CountOf(Note.A));
        bus.Raise(Note.A, new Q3(1));
        Assert.Equal(new[] { "b:1", "c:1" }, calls);
        bus.UnSubscribe(Note.A, b.HearQ3);
        bus.UnSubscribe(Note.A, c.HearQ3);
    }
}
