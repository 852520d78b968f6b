namespace Whirlwind.Engine;

/// <summary>Loudness shapes over time, 0 to 1.</summary>
public static class Envelope
{
    /// <summary>A linear rise over <paramref name="attack"/> seconds, then an exponential fall that loses 60 dB in <paramref name="decay"/> seconds.</summary>
    public static float Percussive(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-6.9f * (t - attack) / MathF.Max(decay, 1e-4f));
    }

    /// <summary>Attack, decay to <paramref name="sustain"/>, hold until <paramref name="releaseAt"/>, then a linear release.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float releaseAt, float release)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        if (t >= releaseAt)
        {
            float r = (t - releaseAt) / MathF.Max(release, 1e-4f);
            level *= MathF.Max(0f, 1f - r);
        }
        return level;
    }
}
