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

    // Each list is replaced, never changed in place, so a raise in progress keeps its own snapshot for free.
    private readonly Dictionary<T, Action<T2>[]> _eventsListeners = new();

    private readonly List<T> _sweepKeys = new();

    private GameEventsSystem() => GameEventBuses.Register(DropAllGoneOwners);

    /// <summary>The channel's bus object, made on first use and kept until the program ends.</summary>
    public static GameEventsSystem<T, T2> Instance => instance ??= new GameEventsSystem<T, T2>();

    /// <summary>Adds <paramref name="subscriber"/> to the end of the list of <paramref name="eventType"/>, or with <paramref name="isSubscribing"/> false removes its last occurrence.</summary>
    public void Subscribe(T eventType, Action<T2>? subscriber, bool isSubscribing = true)
    {
        if (subscriber is null) return;
        if (!_eventsListeners.TryGetValue(eventType, out var list)) list = Array.Empty<Action<T2>>();
        if (isSubscribing)
        {
            // The copy leaves out handlers of owners destroyed meanwhile, so a value that is seldom raised
            // does not hold on to everything that ever subscribed to it.
            int gone = CountGoneOwners(list);
            var grown = new Action<T2>[list.Length - gone + 1];
            int at = 0;
            for (int i = 0; i < list.Length; i++)
                if (!HasGoneOwner(list[i])) grown[at++] = list[i];
            grown[at] = subscriber;
            list = grown;
        }
        else
        {
            int at = Array.LastIndexOf(list, subscriber);
            if (at >= 0) list = Without(list, at);
        }
        _eventsListeners[eventType] = list;
    }

    /// <summary>Removes the last occurrence of <paramref name="subscriber"/> from the list of <paramref name="eventType"/>.</summary>
    public void UnSubscribe(T eventType, Action<T2>? subscriber) => Subscribe(eventType, subscriber, false);

    /// <summary>Calls the handlers of <paramref name="eventType"/> in order with <paramref name="data"/>; a failing handler stops the raise and its error passes on.</summary>
    public void Raise(T eventType, T2 data)
    {
        if (!_eventsListeners.TryGetValue(eventType, out var list)) return;
        bool sawGone = false;
        for (int i = 0; i < list.Length; i++)
        {
            var handler = list[i];
            if (HasGoneOwner(handler))
            {
                sawGone = true;
                continue;
            }
            handler(data);
        }
        if (sawGone) DropGoneOwners(eventType);
    }

    private void DropGoneOwners(T eventType)
    {
        var current = _eventsListeners[eventType];
        int gone = CountGoneOwners(current);
        if (gone == 0) return;
        var kept = new Action<T2>[current.Length - gone];
        int at = 0;
        for (int i = 0; i < current.Length; i++)
            if (!HasGoneOwner(current[i])) kept[at++] = current[i];
        _eventsListeners[eventType] = kept;
    }

    private void DropAllGoneOwners()
    {
        // Keys first: the lists are replaced while the sweep goes.
        _sweepKeys.Clear();
        foreach (var key in _eventsListeners.Keys) _sweepKeys.Add(key);
        for (int i = 0; i < _sweepKeys.Count; i++) DropGoneOwners(_sweepKeys[i]);
        _sweepKeys.Clear();
    }

    private static bool HasGoneOwner(Action<T2> handler) => handler.Target is EngineObject owner && !owner.IsPresent();

    private static int CountGoneOwners(Action<T2>[] list)
    {
        int gone = 0;
        for (int i = 0; i < list.Length; i++)
            if (HasGoneOwner(list[i])) gone++;
        return gone;
    }

    private static Action<T2>[] Without(Action<T2>[] list, int index)
    {
        var shrunk = new Action<T2>[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, index);
        Array.Copy(list, index + 1, shrunk, index, list.Length - index - 1);
        return shrunk;
    }

    /// <summary>Number of handlers now registered for <paramref name="eventType"/> (diagnostics and tests).</summary>
    public int CountOf(T eventType) => _eventsListeners.TryGetValue(eventType, out var list) ? list.Length : 0;
}
