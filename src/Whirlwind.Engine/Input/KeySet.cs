namespace Whirlwind.Engine;

/// <summary>A set of keys held as bits, so an input frame is a plain value that copies and records without allocation.</summary>
public struct KeySet : IEquatable<KeySet>
{
    // Two words leave room for twice the keys there are today.
    private ulong _low;
    private ulong _high;

    /// <summary>True if <paramref name="key"/> is in the set.</summary>
    public readonly bool Contains(Key key)
    {
        int bit = (int)key;
        return bit < 64 ? (_low & (1UL << bit)) != 0 : (_high & (1UL << (bit - 64))) != 0;
    }

    /// <summary>Adds <paramref name="key"/>; true if it was not in the set.</summary>
    public bool Add(Key key)
    {
        if (Contains(key)) return false;
        int bit = (int)key;
        if (bit < 64) _low |= 1UL << bit; else _high |= 1UL << (bit - 64);
        return true;
    }

    /// <summary>Removes <paramref name="key"/>; true if it was in the set.</summary>
    public bool Remove(Key key)
    {
        if (!Contains(key)) return false;
        int bit = (int)key;
        if (bit < 64) _low &= ~(1UL << bit); else _high &= ~(1UL << (bit - 64));
        return true;
    }

    /// <summary>Empties the set.</summary>
    public void Clear() => (_low, _high) = (0, 0);

    /// <summary>True if no key is in the set.</summary>
    public readonly bool IsEmpty => (_low | _high) == 0;

    /// <inheritdoc/>
    public readonly bool Equals(KeySet other) => _low == other._low && _high == other._high;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is KeySet other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(_low, _high);
}
