/*
 * Checks the synthesis code on plain numbers, without an audio device. Filters are judged by the
 * level of a sine sent through them; noise, loops, clips and the envelope by their values. Filters
 * and noise generators carry state from sample to sample, so the tests make new ones for each
 * measurement.
 */
namespace Whirlwind.Engine.Tests.Audio;

/// <summary>The synthesis blocks: filters pass and stop what they should, loops join, clips are scaled to their peak.</summary>
public class SoundSynthTests
{
    private const int Rate = 22050;

    /// <summary>
    /// Runs half a second of sine through the filter, 11025 samples, and takes the RMS of the last
    /// 5513.
    /// </summary>
    private static float RmsThrough(Biquad filter, float frequency)
    {
        double sum = 0;
        int n = Rate / 2;
        for (int i = 0; i < n; i++)
        {
            // The argument counts cycles, not radians: at 100 Hz it reaches 1 after 220.5 samples.
            float y = filter.Process(SoundSynth.Sine(frequency * i / (double)Rate));
            if (i >= n / 2) sum += y * y; // past the filter's settling
        }
        return (float)Math.Sqrt(sum / (n - n / 2));
    }

    public static TheoryData<string, float, float> Filters => new()
    {
        // kind, a frequency it passes, one it stops
        { "low", 100f, 6000f },
        { "high", 6000f, 100f },
        { "band", 1000f, 6000f },
        { "band", 1000f, 100f },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_filter_passes_its_band_and_stops_the_rest(string kind, float passes, float stops)
    {
        // Each call builds a new filter, so what the passed tone left behind cannot colour the
        // stopped one.
        Biquad Make() => kind switch
        {
            "low" => Biquad.LowPass(1000f, 0.7f, Rate),
            "high" => Biquad.HighPass(1000f, 0.7f, Rate),
            _ => Biquad.BandPass(1000f, 3f, Rate),
        };
        float kept = RmsThrough(Make(), passes);
        float cut = RmsThrough(Make(), stops);
        Assert.InRange(kept, 0.6f, 0.75f); // a sine's RMS is 0.707
        // Under a tenth of the passed level means at least 20 dB quieter.
        Assert.True(cut < kept * 0.1f, $"{kind}-pass let {stops} Hz through at {cut} against {kept} at {passes} Hz");
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_different_for_another_and_spread_around_zero()
    {
        var a = new NoiseGenerator(5);
        var b = new NoiseGenerator(5);
        var c = new NoiseGenerator(6);
        double sum = 0;
        // The extremes start at the opposite ends of the range, so the first samples replace them.
        float min = 1, max = -1;
        bool differs = false;
        for (int i = 0; i < 20000; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            // The |= operator evaluates its right side even when differs is already true, so c
            // advances in step with a and b.
            differs |= x != c.Next();
            sum += x;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        Assert.True(differs);
        Assert.InRange(sum / 20000, -0.02, 0.02);
        Assert.True(min >= -1f && max < 1f && min < -0.99f && max > 0.99f, $"range {min}..{max}");
    }

    [Fact]
    public void A_seamless_loop_ends_where_it_begins()
    {
        // A ramp jumps from its top back to zero; made seamless, its last sample leads straight into its first.
        var ramp = new float[1000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 1000f;
        var loop = SoundSynth.MakeSeamless(ramp, 200);
        // The 200 samples of overlap are used up in the join, so 1000 become 800.
        Assert.Equal(800, loop.Length);
        Assert.True(MathF.Abs(loop[0] - loop[^1]) < 0.01f, $"join from {loop[^1]} to {loop[0]}");
        // The ramp itself climbs 0.001 a sample; the 0.01 limit leaves room for the blend but
        // would catch the raw jump from 0.999 to 0.
        for (int i = 1; i < loop.Length; i++) Assert.True(MathF.Abs(loop[i] - loop[i - 1]) < 0.01f, $"step at {i}");
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.MakeSeamless(ramp, 600));
    }

    [Fact]
    public void A_clip_is_scaled_to_its_peak_and_a_silent_buffer_is_refused()
    {
        var clip = SoundSynth.ToClip("beep", new[] { 0f, 0.25f, -0.5f, 0.1f }, 0.5f);
        // The loudest sample is already 0.5 in size, the peak asked for, so nothing is rescaled:
        // 0.25 becomes a quarter of the 16-bit range, 8192.
        Assert.Equal(new short[] { 0, 8192, -16384, 3277 }, clip.Samples);
        Assert.Equal(4f / SoundSynth.DefaultSampleRate, clip.Length, 6);
        // Silence has no peak to scale by, and the message must name the clip.
        Assert.Contains("'hush'", Assert.Throws<ArgumentException>(() => SoundSynth.ToClip("hush", new float[8], 0.5f)).Message);
    }

    /// <summary>
    /// The rise takes 0.01 s and the decay 0.5 s: 0.005 is halfway up, 0.01 is the top, and 0.51 is
    /// the end of the decay, where 60 dB down is a factor of 0.001.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.51f, 0.001f)]
    public void A_percussive_envelope_rises_then_loses_sixty_decibels_over_its_decay(float t, float expected)
        => Assert.Equal(expected, Envelope.Percussive(t, 0.01f, 0.5f), 3);
}
