namespace Whirlwind.Engine;

/// <summary>
/// The layer collision matrix shared by every physics world: which object layers make contacts and trigger each other.
/// All layers collide by default.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Bit b of Masks[a] set means layers a and b collide. Read by the broad phase on every pair.</summary>
    internal static readonly uint[] Masks = NewMasks();

    /// <summary>Grows on every change, so worlds can drop contacts that the new matrix forbids.</summary>
    internal static int Version { get; private set; }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> collide or pass through each other (both ways).</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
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
        Version++;
    }

    /// <summary>True when objects on layers <paramref name="a"/> and <paramref name="b"/> make contacts and trigger each other.</summary>
    public static bool Collide(int a, int b) => (Masks[a] & (1u << b)) != 0;

    /// <summary>Makes every layer collide with every other again.</summary>
    public static void Reset()
    {
        Array.Fill(Masks, ~0u);
        Version++;
    }

    private static uint[] NewMasks()
    {
        var masks = new uint[32];
        Array.Fill(masks, ~0u);
        return masks;
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0–31.");
    }
}
