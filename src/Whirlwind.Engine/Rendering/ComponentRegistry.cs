namespace Whirlwind.Engine;

/// <summary>
/// The enabled, active components of one kind in one scene, kept up to date from their enable and disable hooks,
/// so the host walks them every frame without searching or allocating. Order: enabling order (swap-removal may reorder).
/// </summary>
internal sealed class ComponentRegistry<T> where T : Component
{
    private T[] _items = new T[64];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }

    public T this[int i] => _items[i];

    public ReadOnlySpan<T> AsSpan() => new(_items, 0, Count);

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _index[item] = Count;
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int at)) return;
        int last = --Count;
        if (at != last)
        {
            _items[at] = _items[last];
            _index[_items[at]] = at;
        }
        _items[last] = null!;
    }
}
