using Whirlwind.Engine;

namespace Infrastructure.System;

/// <summary>
/// The typed event bus: one bus object per pair of event enumeration and payload type, handlers called in
/// the order they subscribed. A raise works on the handler list as it stood when the raise began.
/// A handler whose owner (the delegate's target) is a destroyed engine object is never called, and is dropped:
/// when a raise meets it, when its channel gets a new handler, and from every channel when a scene is disposed.
/// </summary>
public class GameEventsSystem<T, T2> where T : notnull
{
    private static GameEventsSystem<T, T2>? instance;

    /// <summary>One event value's handlers. Changed in place while no raise of it runs; during a raise a change works on a
    /// copy, so the raise keeps the list it started with and quiet subscribing and leaving allocate nothing.</summary>
    private sealed class Channel
    {
        public Action<T2>[] Handlers = Array.Empty<Action<T2>>();
        public int Count;
        public int Raising;

        // Before a change: a raise in progress holds the current array, so it gets a copy of its own to change.
        public void PrepareChange(int capacity)
        {
            if (Raising == 0 && Handlers.Length >= capacity) return;
            var next = new Action<T2>[Math.Max(capacity, Math.Max(4, Handlers.Length * (Raising == 0 ? 2 : 1)))];
            Array.Copy(Handlers, next, Count);
            Handlers = next;
        }

        public void RemoveAt(int index)
        {
            Count--;
            Array.Copy(Handlers, index + 1, Handlers, index, Count - index);
            Handlers[Count] = null!;
        }
    }

    private readonly Dictionary<T, Channel> _eventsListeners = new();

    private readonly List<T> _sweepKeys = new();

    private GameEventsSystem() => GameEventBuses.Register(DropAllGoneOwners);

    /// <summary>The channel's bus object, made on first use and kept until the program ends.</summary>
    public static GameEventsSystem<T, T2> Instance => instance ??= new GameEventsSystem<T, T2>();

    /// <summary>Adds <paramref name="subscriber"/> to the end of the list of <paramref name="eventType"/>, or with <paramref name="isSubscribing"/> false removes its last occurrence.</summary>
    public void Subscribe(T eventType, Action<T2>? subscriber, bool isSubscribing = true)
    {
        if (subscriber is null) return;
        if (!_eventsListeners.TryGetValue(eventType, out var channel)) _eventsListeners[eventType] = channel = new Channel();
        if (isSubscribing)
        {
            // Handlers of owners destroyed meanwhile leave first, so a value that is seldom raised does not hold on to
            // everything that ever subscribed to it.
            DropGoneOwners(channel);
            channel.PrepareChange(channel.Count + 1);
            channel.Handlers[channel.Count++] = subscriber;
        }
        else
        {
            int at = Array.LastIndexOf(channel.Handlers, subscriber, Math.Max(0, channel.Count - 1), channel.Count);
            if (at < 0) return;
            channel.PrepareChange(channel.Count);
            channel.RemoveAt(at);
        }
    }

    /// <summary>Removes the last occurrence of <paramref name="subscriber"/> from the list of <paramref name="eventType"/>.</summary>
    public void UnSubscribe(T eventType, Action<T2>? subscriber) => Subscribe(eventType, subscriber, false);

    /// <summary>Calls the handlers of <paramref name="eventType"/> in order with <paramref name="data"/>; a failing handler stops the raise and its error passes on.</summary>
    public void Raise(T eventType, T2 data)
    {
        if (!_eventsListeners.TryGetValue(eventType, out var channel)) return;
        var list = channel.Handlers;
        int count = channel.Count;
        bool sawGone = false;
        channel.Raising++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var handler = list[i];
                if (HasGoneOwner(handler))
                {
                    sawGone = true;
                    continue;
                }
                handler(data);
            }
        }
        finally { channel.Raising--; }
        if (sawGone) DropGoneOwners(channel);
    }

    private static void DropGoneOwners(Channel channel)
    {
        int gone = 0;
        for (int i = 0; i < channel.Count; i++)
            if (HasGoneOwner(channel.Handlers[i])) gone++;
        if (gone == 0) return;
        channel.PrepareChange(channel.Count);
        var handlers = channel.Handlers;
        int kept = 0;
        for (int i = 0; i < channel.Count; i++)
            if (!HasGoneOwner(handlers[i])) handlers[kept++] = handlers[i];
        Array.Clear(handlers, kept, channel.Count - kept);
        channel.Count = kept;
    }

    private void DropAllGoneOwners()
    {
        _sweepKeys.Clear();
        foreach (var key in _eventsListeners.Keys) _sweepKeys.Add(key);
        for (int i = 0; i < _sweepKeys.Count; i++) DropGoneOwners(_eventsListeners[_sweepKeys[i]]);
        _sweepKeys.Clear();
    }

    private static bool HasGoneOwner(Action<T2> handler) => handler.Target is EngineObject owner && !owner.IsPresent();

    /// <summary>Number of handlers now registered for <paramref name="eventType"/> (diagnostics and tests).</summary>
    public int CountOf(T eventType) => _eventsListeners.TryGetValue(eventType, out var channel) ? channel.Count : 0;
}
