namespace Whirlwind.Engine;

/// <summary>A named sound as 16-bit mono samples; the game makes it, the host uploads it once and plays it by name.</summary>
public sealed class SoundClip
{
    /// <summary>Makes a clip of <paramref name="samples"/> at <paramref name="sampleRate"/> samples per second.</summary>
    public SoundClip(string name, short[] samples, int sampleRate, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"Sound '{name}' has no samples.", nameof(samples));
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), FormattableString.Invariant($"Sound '{name}': sample rate {sampleRate} is below 8000."));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    /// <summary>The name the game plays it by.</summary>
    public string Name { get; }

    /// <summary>The samples, mono, full scale ±32767.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>True for a sound that repeats without a seam (wind, music).</summary>
    public bool Loop { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
