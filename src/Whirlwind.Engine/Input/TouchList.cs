using System.Runtime.CompilerServices;

namespace Whirlwind.Engine;

/// <summary>The fingers on the screen in one input frame, stored inline (at most <see cref="Capacity"/>) so the frame stays a plain value.</summary>
public struct TouchList
{
    /// <summary>Most fingers one frame reports; more are dropped.</summary>
    public const int Capacity = 10;

    private Buffer _items;
    private int _count;

    [InlineArray(Capacity)]
    private struct Buffer
    {
        private Touch _first;
    }

    /// <summary>Number of fingers.</summary>
    public readonly int Count => _count;

    /// <summary>The finger at <paramref name="index"/>.</summary>
    public readonly Touch this[int index] =>
        (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds a finger; false (and nothing added) when the list is full.</summary>
    public bool Add(Touch touch)
    {
        if (_count == Capacity) return false;
        _items[_count++] = touch;
        return true;
    }

    /// <summary>Removes every finger.</summary>
    public void Clear()
    {
        _items = default;
        _count = 0;
    }
}
