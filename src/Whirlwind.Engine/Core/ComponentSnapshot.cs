using System.Buffers;

namespace Whirlwind.Engine;

/// <summary>
/// A pooled copy of an object's component list, taken before a hook walk: a hook that destroys a component at once
/// (itself or a sibling) shortens the live list, which must not shift the walk past the next sibling.
/// Dispose it when the walk ends; the buffer goes back to the shared pool, so a walk allocates nothing.
/// </summary>
internal readonly struct ComponentSnapshot : IDisposable
{
    private readonly Component[] _items;

    public ComponentSnapshot(List<Component> source)
    {
        Count = source.Count;
        _items = ArrayPool<Component>.Shared.Rent(Count);
        source.CopyTo(_items);
    }

    public int Count { get; }

    public Component this[int index] => _items[index];

    public void Dispose()
    {
        // Cleared so the pool does not keep destroyed components alive.
        if (_items.Length > 0) ArrayPool<Component>.Shared.Return(_items, clearArray: true);
    }
}
