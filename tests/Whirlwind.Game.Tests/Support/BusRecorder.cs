/*
 * Subscribes a handler for each enum value to one bus channel, lists the raises in order of
 * arrival, and unsubscribes on disposal.
 */
namespace Whirlwind.Game.Tests.Support;

/// <summary>Records raises on one channel until disposed.</summary>
public sealed class BusRecorder<T, T2> : IDisposable where T : struct, Enum
{
    private readonly T[] _values;
    public List<(T Event, T2 Payload)> Raised { get; } = new();

    public BusRecorder()
    {
        _values = Enum.GetValues<T>();
        foreach (var v in _values) GameEventsSystem<T, T2>.Instance.Subscribe(v, Handler(v));
    }

    /// <summary>
    /// Keeps each delegate so that Dispose hands back the instance that was subscribed. Field
    /// initializers run before the constructor body, so the dictionary exists there.
    /// </summary>
    private readonly Dictionary<T, Action<T2>> _handlers = new();
    private Action<T2> Handler(T value) => _handlers.TryGetValue(value, out var h) ? h : _handlers[value] = p => Raised.Add((value, p));

    public List<T> Events => Raised.Select(r => r.Event).ToList();

    public void Dispose()
    {
        foreach (var v in _values) GameEventsSystem<T, T2>.Instance.UnSubscribe(v, _handlers[v]);
    }
}
