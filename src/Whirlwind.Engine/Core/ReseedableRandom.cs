namespace Whirlwind.Engine;

/// <summary>
/// The same numbers as <see cref="System.Random"/> made with the same seed (its subtractive generator), but able to start
/// over from a new seed in place, so a recycled effect draws a fresh sequence without allocating a new generator.
/// </summary>
public sealed class ReseedableRandom
{
    private const int SeedBase = 161803398;
    private readonly int[] _state = new int[56];
    private int _next;
    private int _nextPrime;

    /// <summary>A generator started from <paramref name="seed"/>.</summary>
    public ReseedableRandom(int seed) => Reseed(seed);

    /// <summary>Starts over as a new generator of <paramref name="seed"/> would.</summary>
    public void Reseed(int seed)
    {
        var s = _state;
        Array.Clear(s);
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = SeedBase - subtraction;
        s[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        }
        _next = 0;
        _nextPrime = 21;
    }

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble() => Sample() * (1.0 / int.MaxValue);

    private int Sample()
    {
        int next = _next + 1;
        if (next >= 56) next = 1;
        int nextPrime = _nextPrime + 1;
        if (nextPrime >= 56) nextPrime = 1;
        int value = _state[next] - _state[nextPrime];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _state[next] = value;
        _next = next;
        _nextPrime = nextPrime;
        return value;
    }
}
