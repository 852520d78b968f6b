namespace Whirlwind.Engine;

/// <summary>Building blocks for sounds made in code: buffers, oscillators, loop seams and the conversion to a clip.</summary>
public static class SoundSynth
{
    /// <summary>The sample rate game sounds are made at: plenty for effects, small in memory.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(float seconds, int sampleRate = DefaultSampleRate)
        => new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];

    /// <summary>A sine wave at phase <paramref name="phase"/> in turns.</summary>
    public static float Sine(double phase) => (float)Math.Sin(phase * 2.0 * Math.PI);

    /// <summary>A triangle wave at phase <paramref name="phase"/> in turns.</summary>
    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
    }

    /// <summary>A square wave at phase <paramref name="phase"/> in turns with the given duty cycle.</summary>
    public static float Square(double phase, double duty = 0.5)
    {
        double p = phase - Math.Floor(phase);
        return p < duty ? 1f : -1f;
    }

    /// <summary>Frequency in hertz of a MIDI note number (69 is the A at 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>
    /// Lets the end of <paramref name="buffer"/> flow into its start: the last <paramref name="overlap"/> samples are
    /// cross-faded into the first ones and cut off, so playing the result on repeat has no click.
    /// </summary>
    public static float[] MakeSeamless(float[] buffer, int overlap)
    {
        if (overlap <= 0 || overlap * 2 > buffer.Length) throw new ArgumentOutOfRangeException(nameof(overlap), FormattableString.Invariant($"An overlap of {overlap} samples does not fit a buffer of {buffer.Length}."));
        int length = buffer.Length - overlap;
        var result = new float[length];
        Array.Copy(buffer, result, length);
        for (int i = 0; i < overlap; i++)
        {
            float t = (i + 0.5f) / overlap;
            // Equal-power fade: the noise keeps its loudness through the join.
            result[i] = buffer[length + i] * MathF.Cos(t * MathF.PI / 2f) + buffer[i] * MathF.Sin(t * MathF.PI / 2f);
        }
        return result;
    }

    /// <summary>Short fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buffer, int sampleRate, float seconds = 0.004f)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }
    }

    /// <summary>Scales <paramref name="buffer"/> so that its loudest sample is <paramref name="peak"/> of full scale and makes a clip of it.</summary>
    public static SoundClip ToClip(string name, float[] buffer, float peak, bool loop = false, int sampleRate = DefaultSampleRate)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max <= 0f || float.IsNaN(max)) throw new ArgumentException($"Sound '{name}' came out silent or not a number.", nameof(buffer));
        float gain = Math.Clamp(peak, 0f, 1f) / max;
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) samples[i] = (short)MathF.Round(Math.Clamp(buffer[i] * gain, -1f, 1f) * 32767f);
        return new SoundClip(name, samples, sampleRate, loop);
    }
}
