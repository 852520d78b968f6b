namespace Whirlwind.Engine;

/// <summary>
/// Append-only array of components for one hook. Destroyed entries are skipped during a pass and
/// squeezed out at the end of the frame, so iteration never allocates and additions during a pass are safe.
/// </summary>
internal sealed class TickList(HookSet hook)
{
    private Component[] _items = new Component[64];
    private int _count;
    private int _destroyed;

    public int Count => _count;

    public Component this[int index] => _items[index];

    /// <summary>The backing array; entries past <see cref="Count"/> are empty. Valid until the next <see cref="Add"/>.</summary>
    public Component[] Items => _items;

    /// <summary>Appends <paramref name="c"/> unless it is still listed from an earlier life (a recycled pooled copy keeps its place).</summary>
    public void Add(Component c)
    {
        if ((c.InTickLists & hook) != 0) return;
        c.InTickLists |= hook;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    public void NoteDestroyed() => _destroyed++;

    /// <summary>
    /// Drops destroyed entries, keeping order, once they are an eighth of the list (passes skip them meanwhile: they no
    /// longer tick). Call only between passes.
    /// </summary>
    public void Compact()
    {
        if (_destroyed == 0 || _destroyed * 8 < _count) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (!c.IsDestroyed) _items[w++] = c;
            else c.InTickLists &= ~hook;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _destroyed = 0;
    }
}
