using Entitys;
using Whirlwind.Engine;

/// <summary>
/// A hash of where every character and item stands, taken once per interval of game time: two seeded games with the
/// same input played the same when their hashes agree (tests, benchmarks and replays compare them).
/// </summary>
public sealed class WorldHash
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    private readonly List<ulong> _samples = new();
    private double _nextSample;

    /// <summary>Samples every <paramref name="intervalSeconds"/> of game time, the first at time zero.</summary>
    public WorldHash(double intervalSeconds = 1.0)
    {
        if (!(intervalSeconds > 0.0)) throw new ArgumentOutOfRangeException(nameof(intervalSeconds), intervalSeconds, "WorldHash: the sampling interval must be positive.");
        IntervalSeconds = intervalSeconds;
    }

    /// <summary>Game seconds between samples.</summary>
    public double IntervalSeconds { get; }

    /// <summary>The hash of each sample taken so far, in order.</summary>
    public IReadOnlyList<ulong> Samples => _samples;

    /// <summary>All samples folded into one number.</summary>
    public ulong Value
    {
        get
        {
            ulong h = FnvOffset;
            for (int i = 0; i < _samples.Count; i++) h = Mix(h, _samples[i]);
            return h;
        }
    }

    /// <summary>Call once per frame: takes a sample for every interval boundary the scene's clock has passed.</summary>
    public void Observe(Scene scene)
    {
        while (scene.Elapsed >= _nextSample)
        {
            _samples.Add(Of(scene));
            _nextSample += IntervalSeconds;
        }
    }

    /// <summary>The hash of every active character's and item's world position now, in creation order.</summary>
    public static ulong Of(Scene scene)
    {
        ulong h = FnvOffset;
        var characters = scene.FindAll<Character>();
        h = Mix(h, (ulong)characters.Count);
        for (int i = 0; i < characters.Count; i++) h = MixPosition(h, characters[i].Transform);
        var items = scene.FindAll<Item>();
        h = Mix(h, (ulong)items.Count);
        for (int i = 0; i < items.Count; i++) h = MixPosition(h, items[i].Transform);
        return h;
    }

    private static ulong MixPosition(ulong h, Transform t)
    {
        var p = t.Position;
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
    }

    // FNV-1a over the eight bytes of the value.
    private static ulong Mix(ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (value >> (8 * i)) & 0xFF;
            h *= FnvPrime;
        }
        return h;
    }
}
