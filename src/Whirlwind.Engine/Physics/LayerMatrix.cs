namespace Whirlwind.Engine;

/// <summary>
/// One physics world's layer collision matrix: which object layers make contacts and trigger each other.
/// All layers collide until told otherwise.
/// </summary>
public sealed class LayerMatrix
{
    /// <summary>Bit b of Masks[a] set means layers a and b collide. Read by the broad phase on every pair.</summary>
    internal readonly uint[] Masks = NewMasks();

    /// <summary>Grows on every change, so the world can drop contacts that the new matrix forbids.</summary>
    internal int Version { get; private set; }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> collide or pass through each other (both ways).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        uint before = Masks[a];
        if (collide)
        {
            Masks[a] |= 1u << b;
            Masks[b] |= 1u << a;
        }
        else
        {
            Masks[a] &= ~(1u << b);
            Masks[b] &= ~(1u << a);
        }
        if (Masks[a] != before) Version++;
    }

    /// <summary>True when objects on layers <paramref name="a"/> and <paramref name="b"/> make contacts and trigger each other.</summary>
    public bool Collide(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return Allows(a, b);
    }

    /// <summary>Makes every layer collide with every other again.</summary>
    public void Reset()
    {
        Array.Fill(Masks, ~0u);
        Version++;
    }

    /// <summary>The unchecked test for the per-step loops (layers are always 0–31 there).</summary>
    internal bool Allows(int a, int b) => (Masks[a] & (1u << b)) != 0;

    private static uint[] NewMasks()
    {
        var masks = new uint[32];
        Array.Fill(masks, ~0u);
        return masks;
    }

    private static void Check(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, FormattableString.Invariant($"Layer matrix: layer {layer} is outside 0–31."));
    }
}
