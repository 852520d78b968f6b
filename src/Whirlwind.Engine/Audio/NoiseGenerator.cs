namespace Whirlwind.Engine;

/// <summary>White noise from a small seeded generator of its own, so a sound comes out the same whatever else draws random numbers.</summary>
public struct NoiseGenerator
{
    private uint _state;

    /// <summary>A generator that starts from <paramref name="seed"/> (0 is replaced by a fixed non-zero seed).</summary>
    public NoiseGenerator(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, evenly spread in [-1, 1).</summary>
    public float Next()
    {
        // xorshift32
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
