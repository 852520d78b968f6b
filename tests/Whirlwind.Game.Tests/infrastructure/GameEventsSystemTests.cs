/*
 * Pins down the contract of GameEventsSystem: one shared instance per pair of enumeration and
 * payload type, handlers kept in a list per enumeration value and called in the order they joined.
 * The tests cover duplicates, changes made during a raise, nested raises, throwing handlers,
 * destroyed owners and allocation. Handlers mostly append to a list of strings, and that list is
 * compared with the expected sequence. As a bus outlives its test, each test unsubscribes what is
 * still registered before it ends.
 */
namespace Whirlwind.Game.Tests.infrastructure;

public class GameEventsSystemTests
{
    // Each test uses channels of its own (a fresh payload type), because bus objects live for the whole run.
    public enum Ping { A, B }
    private sealed record P1(int N);
    private sealed record P2(int N);
    private sealed record P3(int N);
    private sealed record P4(int N);
    private sealed record P5(int N);
    private sealed record P6(int N);
    private sealed record P7(int N);

    /// <summary>
    /// Heard is an instance method, so a subscription to it belongs to this component and should
    /// end when its object is destroyed.
    /// </summary>
    private sealed class Listener : Component
    {
        public List<string> Calls = new();
        public void Heard(P6 p) => Calls.Add($"{Name}:{p.N}");
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_twice_when_subscribed_twice()
    {
        var bus = GameEventsSystem<Ping, P1>.Instance;
        Assert.Same(bus, GameEventsSystem<Ping, P1>.Instance);
        var calls = new List<string>();
        Action<P1> first = p => calls.Add("first" + p.N), second = p => calls.Add("second" + p.N);

        bus.Raise(Ping.A, new P1(0)); // nobody yet: nothing happens
        bus.Subscribe(Ping.A, first);
        bus.Subscribe(Ping.A, second);
        bus.Subscribe(Ping.A, first);
        bus.Raise(Ping.A, new P1(1));
        // The list is first, second, first. Taking the later one away leaves first, second, so the
        // next raise gives first2 before second2; removing the earlier one would turn them round.
        bus.UnSubscribe(Ping.A, first); // removes the later of the two
        bus.Raise(Ping.A, new P1(2));
        // The handlers are registered for A only, so a raise of B on the same bus adds nothing to
        // the calls.
        bus.Raise(Ping.B, new P1(3));
        bus.UnSubscribe(Ping.A, first);
        bus.UnSubscribe(Ping.A, second);
        bus.UnSubscribe(Ping.A, second); // not registered: no change
        bus.Raise(Ping.A, new P1(4));
        // Subscribing null must be accepted without an exception; no raise follows it.
        bus.Subscribe(Ping.A, null);

        Assert.Equal(new[] { "first1", "second1", "first1", "first2", "second2" }, calls);
    }

    [Fact]
    public void A_raise_keeps_the_list_it_started_with()
    {
        var bus = GameEventsSystem<Ping, P2>.Instance;
        var calls = new List<string>();
        Action<P2>? late = null, victim = null, remover = null;
        late = _ => calls.Add("late");
        victim = _ => calls.Add("victim");
        // While the raise is under way this takes out victim, which has not run yet, and adds
        // late. The running raise must still call victim and must not call late; both changes show
        // only in the next one.
        remover = _ => { calls.Add("remover"); bus.UnSubscribe(Ping.A, victim); bus.Subscribe(Ping.A, late); };
        bus.Subscribe(Ping.A, remover);
        bus.Subscribe(Ping.A, victim);

        bus.Raise(Ping.A, new P2(1));
        Assert.Equal(new[] { "remover", "victim" }, calls);
        calls.Clear();
        bus.UnSubscribe(Ping.A, remover);
        bus.Raise(Ping.A, new P2(2));
        Assert.Equal(new[] { "late" }, calls);
        bus.UnSubscribe(Ping.A, late);
    }

    [Fact]
    public void Raises_nest_and_a_failing_handler_stops_the_raise_and_reaches_the_raiser()
    {
        var outer = GameEventsSystem<Ping, P3>.Instance;
        var inner = GameEventsSystem<Ping, P4>.Instance;
        var calls = new List<string>();
        Action<P4> innerHandler = p => calls.Add("inner" + p.N);
        // The inner raise runs to its end inside this handler, so inner7 is recorded before the
        // outer raise moves on to the failing handler.
        Action<P3> nesting = p => { calls.Add("outer"); inner.Raise(Ping.A, new P4(p.N)); };
        Action<P3> failing = _ => throw new InvalidOperationException("handler failed");
        Action<P3> never = _ => calls.Add("never");
        inner.Subscribe(Ping.A, innerHandler);
        outer.Subscribe(Ping.A, nesting);
        outer.Subscribe(Ping.A, failing);
        outer.Subscribe(Ping.A, never);

        // Throws accepts only this exact exception type, so the handler's exception must arrive
        // unwrapped. The handler called never stands behind the failing one and is not reached.
        var e = Assert.Throws<InvalidOperationException>(() => outer.Raise(Ping.A, new P3(7)));
        Assert.Equal("handler failed", e.Message);
        Assert.Equal(new[] { "outer", "inner7" }, calls);
        // Unsubscribing also has to work after a raise that was cut short by an exception.
        foreach (var h in new[] { nesting, failing, never }) outer.UnSubscribe(Ping.A, h);
        inner.UnSubscribe(Ping.A, innerHandler);
    }

    [Fact]
    public void Channels_with_the_same_enumeration_and_other_payloads_are_separate()
    {
        var calls = new List<string>();
        Action<P5> five = _ => calls.Add("five");
        GameEventsSystem<Ping, P5>.Instance.Subscribe(Ping.A, five);
        // Same enumeration value but another payload type, hence another bus, so five is not
        // called.
        GameEventsSystem<Ping, P1>.Instance.Raise(Ping.A, new P1(0));
        Assert.Empty(calls);
        GameEventsSystem<Ping, P5>.Instance.Raise(Ping.A, new P5(0));
        Assert.Single(calls);
        GameEventsSystem<Ping, P5>.Instance.UnSubscribe(Ping.A, five);
    }

    [Fact]
    public void A_destroyed_owner_is_never_called_and_living_owners_keep_their_order()
    {
        using var scene = new Scene();
        var bus = GameEventsSystem<Ping, P6>.Instance;
        var shared = new List<string>();
        Listener Make(string name)
        {
            var l = scene.CreateObject(name).AddComponent<Listener>();
            l.Calls = shared;
            return l;
        }
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // The killer destroys c while the raise runs, before c's turn: c must not hear it.
        Action<P6> killer = _ => EngineObject.DestroyImmediate(c.SceneObject);
        bus.Subscribe(Ping.A, a.Heard);
        bus.Subscribe(Ping.A, killer);
        bus.Subscribe(Ping.A, c.Heard);
        bus.Subscribe(Ping.A, b.Heard);

        // The first raise gives a:1, then killer destroys c, c is passed over and b:1 follows.
        // Before the second raise a is destroyed too, so only killer and b are left to run and b:2
        // is the last entry.
        bus.Raise(Ping.A, new P6(1));
        EngineObject.DestroyImmediate(a.SceneObject);
        bus.Raise(Ping.A, new P6(2));

        Assert.Equal(new[] { "a:1", "b:1", "b:2" }, shared);
        bus.UnSubscribe(Ping.A, killer);
        Assert.Equal(1, bus.CountOf(Ping.A)); // the gone owners were dropped from the list
        bus.UnSubscribe(Ping.A, b.Heard);
    }

    [Fact]
    public void Joining_and_leaving_outside_a_raise_allocate_nothing_once_the_channel_has_room_and_keep_the_order()
    {
        var bus = GameEventsSystem<Ping, P7>.Instance;
        // Room for 16 entries is more than the test adds, so the list does not grow inside the
        // measured stretch and spoil the count.
        var calls = new List<string>(16);
        Action<P7> a = _ => calls.Add("a"), b = _ => calls.Add("b"), c = _ => calls.Add("c");
        bus.Subscribe(Ping.A, a);
        bus.Subscribe(Ping.A, b);
        bus.Subscribe(Ping.A, c);
        // The payload is made once, ahead of the measurement, because creating a record allocates.
        var raise = new P7(1);
        bus.Raise(Ping.A, raise);
        // Once round first: the runtime makes its comparer for the handler type on the first look-up.
        bus.UnSubscribe(Ping.A, c);
        bus.Subscribe(Ping.A, c);

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it. From a, b, c the measured steps lead to a, c, then a, c, b and finally c, b.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bus.UnSubscribe(Ping.A, b);
        bus.Raise(Ping.A, raise);
        bus.Subscribe(Ping.A, b);
        bus.UnSubscribe(Ping.A, a);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Drops the entries of the earlier raises, so the comparison sees the final order alone.
        calls.Clear();
        bus.Raise(Ping.A, raise);

        Assert.Equal(0, bytes);
        Assert.Equal(new[] { "c", "b" }, calls);
        Assert.Equal(2, bus.CountOf(Ping.A));
        bus.UnSubscribe(Ping.A, b);
        bus.UnSubscribe(Ping.A, c);
        Assert.Equal(0, bus.CountOf(Ping.A));
    }
}
