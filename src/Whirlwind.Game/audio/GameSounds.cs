using Whirlwind.Engine;

namespace Audio;

/// <summary>
/// The game's sounds, all made here from noise, oscillators, filters and envelopes (nothing is read from files).
/// Built once per process; every recipe is seeded so it comes out the same every time.
/// </summary>
public static class GameSounds
{
    public const string Launch = "launch";
    public const string Catch = "catch";
    public const string DestroyCrate = "destroy_crate";
    public const string DestroyBuilding = "destroy_building";
    public const string DestroyCharacter = "destroy_character";
    public const string LevelUp = "level_up";
    public const string PlayerCaught = "player_caught";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Button = "button";
    public const string Wind = "wind";
    public const string Music = "music";

    private const int Rate = SoundSynth.DefaultSampleRate;
    private static readonly Lazy<SoundBank> Built = new(Build);

    /// <summary>Every sound of the game.</summary>
    public static SoundBank Bank => Built.Value;

    private static SoundBank Build() => new SoundBank()
        .Add(MakeLaunch())
        .Add(MakeCatch())
        .Add(MakeDestroyCrate())
        .Add(MakeDestroyBuilding())
        .Add(MakeDestroyCharacter())
        .Add(MakeLevelUp())
        .Add(MakePlayerCaught())
        .Add(MakeWin())
        .Add(MakeLose())
        .Add(MakeButton())
        .Add(MakeWind())
        .Add(MakeMusic());

    // A rushing whoosh: noise through a band-pass that sweeps up as the tornado spins up, over a soft low thump.
    private static SoundClip MakeLaunch()
    {
        var b = SoundSynth.Buffer(0.55f);
        var noise = new NoiseGenerator(11);
        var band = new Biquad();
        double thump = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            band.SetBandPass(300f + 1700f * MathF.Min(t / 0.35f, 1f), 1.4f, Rate);
            float whoosh = band.Process(noise.Next()) * Envelope.Percussive(t, 0.08f, 0.5f);
            thump += (90f - 40f * t) / Rate;
            b[i] = whoosh + 0.5f * SoundSynth.Sine(thump) * Envelope.Percussive(t, 0.005f, 0.18f);
        }
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(Launch, b, 0.8f);
    }

    // A quick rising swoop with a breath of air: something lifted off the ground.
    private static SoundClip MakeCatch()
    {
        var b = SoundSynth.Buffer(0.24f);
        var noise = new NoiseGenerator(23);
        var air = Biquad.HighPass(2500f, 0.7f, Rate);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (420f + 900f * t / 0.24f) / Rate;
            float env = Envelope.Percussive(t, 0.01f, 0.2f);
            b[i] = (SoundSynth.Sine(phase) + 0.25f * SoundSynth.Triangle(phase * 2)) * env + 0.3f * air.Process(noise.Next()) * env;
        }
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(Catch, b, 0.7f);
    }

    // Splintering wood: three short band-passed cracks over a dull thud.
    private static SoundClip MakeDestroyCrate()
    {
        var b = SoundSynth.Buffer(0.4f);
        var noise = new NoiseGenerator(37);
        var crack = Biquad.BandPass(1100f, 2.5f, Rate);
        float[] cracks = { 0f, 0.035f, 0.08f };
        double thud = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float env = 0f;
            for (int k = 0; k < cracks.Length; k++) env += Envelope.Percussive(t - cracks[k], 0.001f, 0.07f) * (1f - 0.25f * k);
            thud += (140f - 80f * t) / Rate;
            b[i] = crack.Process(noise.Next()) * env * 1.6f + 0.6f * SoundSynth.Sine(thud) * Envelope.Percussive(t, 0.002f, 0.2f);
        }
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(DestroyCrate, b, 0.8f);
    }

    // Masonry coming down: a low rumble with a scatter of debris grains and a deep thump.
    private static SoundClip MakeDestroyBuilding()
    {
        var b = SoundSynth.Buffer(0.9f);
        var noise = new NoiseGenerator(41);
        var grains = new NoiseGenerator(43);
        var rumble = Biquad.LowPass(380f, 0.9f, Rate);
        var grit = Biquad.BandPass(2200f, 3f, Rate);
        double thump = 0;
        float grain = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            // A new grain now and then, thinning out as the dust settles.
            if (grains.Next() > 1f - 0.004f * (1f - t / 0.9f)) grain = 1f;
            grain *= 0.995f;
            thump += 55f / Rate;
            b[i] = 1.8f * rumble.Process(n) * Envelope.Percussive(t, 0.02f, 0.85f)
                 + 0.6f * grit.Process(n) * grain
                 + 0.7f * SoundSynth.Sine(thump) * Envelope.Percussive(t, 0.004f, 0.35f);
        }
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(DestroyBuilding, b, 0.85f);
    }

    // A cartoon pop: a fast pitch drop with a puff of air.
    private static SoundClip MakeDestroyCharacter()
    {
        var b = SoundSynth.Buffer(0.3f);
        var noise = new NoiseGenerator(53);
        var puff = Biquad.BandPass(1500f, 1f, Rate);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (750f * MathF.Exp(-t * 9f) + 160f) / Rate;
            b[i] = SoundSynth.Sine(phase) * Envelope.Percussive(t, 0.003f, 0.26f) + 0.5f * puff.Process(noise.Next()) * Envelope.Percussive(t, 0.002f, 0.08f);
        }
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(DestroyCharacter, b, 0.8f);
    }

    // A bright rising arpeggio, C E G C, ringing like small bells.
    private static SoundClip MakeLevelUp()
    {
        var b = SoundSynth.Buffer(0.75f);
        int[] notes = { 72, 76, 79, 84 };
        for (int k = 0; k < notes.Length; k++) AddBell(b, notes[k], k * 0.085f, 0.45f, 1f - 0.1f * k);
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(LevelUp, b, 0.75f);
    }

    // The player swept away: a wobbling tone that falls, inside a rising gust.
    private static SoundClip MakePlayerCaught()
    {
        var b = SoundSynth.Buffer(0.9f);
        var noise = new NoiseGenerator(67);
        var gust = new Biquad();
        var tone = Biquad.LowPass(1800f, 0.8f, Rate);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float pitch = 520f * MathF.Pow(0.22f, t / 0.9f) * (1f + 0.04f * MathF.Sin(2f * MathF.PI * 7f * t));
            phase += pitch / Rate;
            gust.SetBandPass(500f + 1500f * t, 1.2f, Rate);
            float env = Envelope.Adsr(t, 0.02f, 0.1f, 0.8f, 0.6f, 0.3f);
            b[i] = tone.Process(SoundSynth.Square(phase, 0.3)) * 0.6f * env + gust.Process(noise.Next()) * env;
        }
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(PlayerCaught, b, 0.85f);
    }

    // A short fanfare: a major arpeggio up to a held chord.
    private static SoundClip MakeWin()
    {
        var b = SoundSynth.Buffer(1.6f);
        int[] run = { 67, 72, 76 };
        for (int k = 0; k < run.Length; k++) AddPluck(b, run[k], k * 0.13f, 0.3f, 0.8f);
        int[] chord = { 72, 76, 79, 84 };
        for (int k = 0; k < chord.Length; k++) AddPluck(b, chord[k], 0.42f, 1.1f, 0.7f);
        AddBell(b, 96, 0.42f, 0.9f, 0.25f);
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(Win, b, 0.8f);
    }

    // Three slow falling minor notes.
    private static SoundClip MakeLose()
    {
        var b = SoundSynth.Buffer(1.4f);
        int[] notes = { 67, 63, 60 };
        for (int k = 0; k < notes.Length; k++) AddPluck(b, notes[k], k * 0.3f, k == 2 ? 0.9f : 0.35f, 0.8f);
        AddPluck(b, 48, 0.6f, 0.8f, 0.5f);
        SoundSynth.FadeEdges(b, Rate);
        return SoundSynth.ToClip(Lose, b, 0.75f);
    }

    // A soft click for buttons.
    private static SoundClip MakeButton()
    {
        var b = SoundSynth.Buffer(0.07f);
        var noise = new NoiseGenerator(79);
        var click = Biquad.HighPass(3000f, 0.7f, Rate);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 1250f / Rate;
            b[i] = SoundSynth.Sine(phase) * Envelope.Percussive(t, 0.001f, 0.05f) + 0.4f * click.Process(noise.Next()) * Envelope.Percussive(t, 0.0005f, 0.01f);
        }
        SoundSynth.FadeEdges(b, Rate, 0.002f);
        return SoundSynth.ToClip(Button, b, 0.6f);
    }

    // Wind: noise through a low-pass whose cutoff breathes slowly, with a faint whistle; its ends are cross-faded so it loops.
    private static SoundClip MakeWind()
    {
        const float seconds = 4f;
        const float overlap = 0.5f;
        var b = SoundSynth.Buffer(seconds + overlap);
        var noise = new NoiseGenerator(97);
        var body = new Biquad();
        var whistle = new Biquad();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float gust = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t / seconds) * MathF.Sin(2f * MathF.PI * 3f * t / seconds);
            body.SetLowPass(350f + 700f * gust, 0.8f, Rate);
            whistle.SetBandPass(900f + 500f * gust, 8f, Rate);
            float n = noise.Next();
            b[i] = body.Process(n) * (0.6f + 0.4f * gust) + 0.35f * whistle.Process(n) * gust;
        }
        return SoundSynth.ToClip(Wind, SoundSynth.MakeSeamless(b, (int)(overlap * Rate)), 0.6f, loop: true);
    }

    // A light loop: four bars of C, G, A minor, F at 112 beats a minute with a pentatonic melody, a bass and soft hats.
    // Notes that ring past the end are wrapped to the start, so the loop joins without a seam.
    private static SoundClip MakeMusic()
    {
        const float bpm = 112f;
        const float beat = 60f / bpm;
        const int bars = 4;
        var b = SoundSynth.Buffer(bars * 4 * beat);
        int[] roots = { 48, 43, 45, 41 };
        // Melody in eighth notes, by bar; -1 rests. All from the C major pentatonic scale.
        int[][] melody =
        {
            new[] { 72, -1, 76, 79, 76, -1, 74, 72 },
            new[] { 74, -1, 79, 81, 79, 76, 74, -1 },
            new[] { 76, -1, 72, 76, 81, -1, 79, 76 },
            new[] { 74, 72, 69, -1, 72, -1, 74, -1 },
        };
        var hatNoise = new NoiseGenerator(131);
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 4 * beat;
            for (int k = 0; k < 4; k++) AddPluck(b, roots[bar] - 12 + (k % 2 == 1 ? 7 : 0), barStart + k * beat, beat * 0.9f, 0.5f, wrap: true, bass: true);
            for (int e = 0; e < 8; e++)
            {
                int note = melody[bar][e];
                if (note >= 0) AddPluck(b, note, barStart + e * beat / 2f, beat * 0.8f, 0.32f, wrap: true);
                if (e % 2 == 1) AddHat(b, barStart + e * beat / 2f, ref hatNoise);
            }
        }
        return SoundSynth.ToClip(Music, b, 0.55f, loop: true);
    }

    // A plucked note: triangle with a touch of its octave, falling in loudness; a bass note is a rounder sine.
    private static void AddPluck(float[] b, int midiNote, float start, float length, float gain, bool wrap = false, bool bass = false)
    {
        float f = SoundSynth.NoteFrequency(midiNote);
        int from = (int)(start * Rate);
        int count = (int)((length + 0.15f) * Rate);
        for (int i = 0; i < count; i++)
        {
            int at = from + i;
            if (at >= b.Length)
            {
                if (!wrap) break;
                at %= b.Length;
            }
            float t = i / (float)Rate;
            double phase = f * t;
            float env = Envelope.Adsr(t, 0.006f, length * 0.5f, 0.35f, length, 0.12f);
            float wave = bass ? SoundSynth.Sine(phase) : SoundSynth.Triangle(phase) + 0.2f * SoundSynth.Sine(phase * 2);
            b[at] += wave * env * gain;
        }
    }

    // A bell: a sine with a faint inharmonic partial, ringing down.
    private static void AddBell(float[] b, int midiNote, float start, float decay, float gain)
    {
        float f = SoundSynth.NoteFrequency(midiNote);
        int from = (int)(start * Rate);
        for (int at = from; at < b.Length; at++)
        {
            float t = (at - from) / (float)Rate;
            float env = Envelope.Percussive(t, 0.003f, decay);
            if (env < 1e-4f && t > 0.01f) break;
            b[at] += (SoundSynth.Sine(f * t) + 0.3f * SoundSynth.Sine(f * 2.76 * t)) * env * gain;
        }
    }

    // A soft hi-hat: a short burst of bright noise.
    private static void AddHat(float[] b, float start, ref NoiseGenerator noise)
    {
        var bright = Biquad.HighPass(6000f, 0.7f, Rate);
        int from = (int)(start * Rate);
        int count = (int)(0.05f * Rate);
        for (int i = 0; i < count && from + i < b.Length; i++)
            b[from + i] += 0.12f * bright.Process(noise.Next()) * Envelope.Percussive(i / (float)Rate, 0.001f, 0.04f);
    }
}
