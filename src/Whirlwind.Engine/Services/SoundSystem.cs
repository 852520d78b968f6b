using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// The scene's sounds: plays named clips of a <see cref="SoundBank"/> at world positions, faded and panned from the
/// listener (the main camera unless <see cref="listener"/> is set), keeps loops at a volume, and applies the master,
/// effects and music volumes and the mute. Voices are capped, per sound and in all, so that many sources at once
/// never pile up into a roar: a sound asked for while its cap is full is dropped. The device is process-wide
/// (<see cref="Output"/>); what plays and loops belongs to the scene.
/// </summary>
public sealed class SoundSystem : Component
{
    private const float Inaudible = 0.005f;
    private const int ScreenVoices = 8;

    /// <summary>Where sounds come out: the window host sets its device, tests a recorder; silent by default.</summary>
    public static IAudioOutput Output { get; set; } = SilentAudioOutput.Instance;

    /// <summary>At most this many voices of one sound at once.</summary>
    public int maxVoicesPerSound = 3;
    /// <summary>At most this many positioned voices at once, all sounds together.</summary>
    public int maxVoices = 12;
    /// <summary>Up to this distance from the listener a sound is at full volume.</summary>
    public float fullVolumeDistance = 25f;
    /// <summary>From this distance on a sound is not heard at all.</summary>
    public float hearingDistance = 90f;
    /// <summary>A sound this far to the side of the listener is panned fully to that side.</summary>
    public float panDistance = 30f;
    /// <summary>Largest pan given, 0 to 1, so that nothing plays in one ear only.</summary>
    public float maxPan = 0.75f;
    /// <summary>What hears the sounds; the main camera when not set.</summary>
    public Transform? listener;

    private struct Voice
    {
        public int Clip;
        public double EndsAt;
        public bool Positioned;
    }

    private SoundBank? _bank;
    private Voice[] _voices = Array.Empty<Voice>();
    private float[] _loopVolume = Array.Empty<float>();
    private float[] _loopSent = Array.Empty<float>();
    private SoundChannel[] _loopChannel = Array.Empty<SoundChannel>();
    private IAudioOutput? _loadedInto;
    private float _master = 1f, _effects = 1f, _music = 1f;
    private bool _muted;

    /// <summary>The sounds this system plays from.</summary>
    public SoundBank? Bank => _bank;

    /// <summary>Overall volume, 0 to 1.</summary>
    public float MasterVolume { get => _master; set { _master = Math.Clamp(value, 0f, 1f); ApplyLoops(); } }

    /// <summary>Volume of effects (one-shots and ambient loops), 0 to 1.</summary>
    public float EffectsVolume { get => _effects; set { _effects = Math.Clamp(value, 0f, 1f); ApplyLoops(); } }

    /// <summary>Volume of music, 0 to 1.</summary>
    public float MusicVolume { get => _music; set { _music = Math.Clamp(value, 0f, 1f); ApplyLoops(); } }

    /// <summary>Silences everything while set; the volumes are kept.</summary>
    public bool Muted { get => _muted; set { _muted = value; ApplyLoops(); } }

    /// <summary>Takes the sounds of <paramref name="bank"/> and loads them into the output.</summary>
    public void UseBank(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _bank = bank;
        int n = bank.Clips.Count;
        _voices = new Voice[Math.Max(1, maxVoices) + ScreenVoices];
        _loopVolume = new float[n];
        _loopSent = new float[n];
        _loopChannel = new SoundChannel[n];
        LoadInto(Output);
    }

    /// <summary>The listener's world position.</summary>
    public Vector3 ListenerPosition => ListenerTransform()?.Position ?? Vector3.Zero;

    /// <summary>Plays <paramref name="sound"/> from <paramref name="position"/>; false when it was dropped (inaudible, muted or over a voice cap).</summary>
    public bool PlayAt(string sound, Vector3 position, float volume = 1f)
    {
        int clip = ClipIndex(sound);
        var ear = ListenerTransform();
        float gain = volume;
        float pan = 0f;
        if (ear is not null)
        {
            var offset = position - ear.Position;
            gain *= Attenuation(offset.Length());
            pan = Math.Clamp(Vector3.Dot(offset, ear.Right) / MathF.Max(panDistance, 1e-3f), -1f, 1f) * maxPan;
        }
        return Start(clip, new SoundPlay(sound, position, true, gain, pan));
    }

    /// <summary>Plays <paramref name="sound"/> on the screen (buttons, banners): not faded by distance, not panned, outside the positioned voices' cap.</summary>
    public bool Play(string sound, float volume = 1f)
    {
        int clip = ClipIndex(sound);
        return Start(clip, new SoundPlay(sound, Vector3.Zero, false, volume, 0f));
    }

    /// <summary>Keeps the looping <paramref name="loop"/> at <paramref name="volume"/> (0 to 1) of its channel's volume; 0 stops it.</summary>
    public void SetLoop(string loop, float volume, SoundChannel channel)
    {
        int clip = ClipIndex(loop);
        if (!_bank!.Clips[clip].Loop) throw new ArgumentException($"Sound '{loop}' is not a loop; play it with Play or PlayAt.", nameof(loop));
        _loopVolume[clip] = Math.Clamp(volume, 0f, 1f);
        _loopChannel[clip] = channel;
        SendLoop(clip);
    }

    /// <summary>The volume last asked for the loop <paramref name="loop"/>, before the volume settings.</summary>
    public float LoopVolume(string loop) => _loopVolume[ClipIndex(loop)];

    /// <summary>Fades a sound at <paramref name="distance"/> from the listener: 1 near, 0 out of hearing, smooth between.</summary>
    public float Attenuation(float distance)
    {
        if (distance <= fullVolumeDistance) return 1f;
        if (distance >= hearingDistance) return 0f;
        float t = 1f - (distance - fullVolumeDistance) / MathF.Max(hearingDistance - fullVolumeDistance, 1e-3f);
        return t * t;
    }

    /// <summary>Voices of <paramref name="sound"/> still sounding now.</summary>
    public int ActiveVoices(string sound)
    {
        int clip = ClipIndex(sound);
        double now = Now();
        int n = 0;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].EndsAt > now && _voices[i].Clip == clip) n++;
        return n;
    }

    /// <summary>Disable hook: the scene's loops stop with it.</summary>
    protected internal override void OnDisable() => SilenceLoops();

    /// <summary>Destruction hook: the scene's loops stop with it.</summary>
    protected internal override void OnDestroy() => SilenceLoops();

    private bool Start(int clip, in SoundPlay play)
    {
        var output = Output;
        if (!output.IsReady || _muted) return false;
        float volume = play.Volume * _effects * _master;
        if (volume < Inaudible) return false;

        double now = Now();
        int free = -1, ofSound = 0, positioned = 0, screen = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.EndsAt <= now)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.Clip == clip) ofSound++;
            if (v.Positioned) positioned++;
            else screen++;
        }
        if (free < 0 || ofSound >= maxVoicesPerSound) return false;
        if (play.Positioned ? positioned >= maxVoices : screen >= ScreenVoices) return false;

        if (!ReferenceEquals(_loadedInto, output)) LoadInto(output);
        var source = _bank!.Clips[clip];
        _voices[free] = new Voice { Clip = clip, EndsAt = now + source.Length, Positioned = play.Positioned };
        output.Play(source, play with { Volume = volume });
        return true;
    }

    private int ClipIndex(string sound)
    {
        if (_bank is null) throw new InvalidOperationException($"SoundSystem on '{Name}' has no sound bank yet, so it cannot play '{sound}': call UseBank first.");
        int clip = _bank.IndexOf(sound);
        if (clip < 0) _bank.Get(sound); // throws, naming the sound and the ones there are
        return clip;
    }

    private void LoadInto(IAudioOutput output)
    {
        _loadedInto = output;
        if (_bank is null) return;
        for (int i = 0; i < _bank.Clips.Count; i++) output.Load(_bank.Clips[i]);
        Array.Clear(_loopSent);
        for (int i = 0; i < _loopVolume.Length; i++) SendLoop(i);
    }

    private void ApplyLoops()
    {
        for (int i = 0; i < _loopVolume.Length; i++) SendLoop(i);
    }

    private void SendLoop(int clip)
    {
        if (_bank is null) return;
        var output = Output;
        if (!ReferenceEquals(_loadedInto, output))
        {
            LoadInto(output);
            return;
        }
        float channel = _loopChannel[clip] == SoundChannel.Music ? _music : _effects;
        float volume = _muted ? 0f : _loopVolume[clip] * channel * _master;
        if (volume < Inaudible) volume = 0f;
        // Only changes reach the device: a loop's volume is set every frame by whoever follows something with it.
        float sent = _loopSent[clip];
        if (volume == sent || (volume > 0f && sent > 0f && MathF.Abs(volume - sent) < 0.002f)) return;
        _loopSent[clip] = volume;
        output.SetLoop(_bank.Clips[clip], volume);
    }

    private void SilenceLoops()
    {
        if (_bank is null) return;
        var output = _loadedInto ?? Output;
        for (int i = 0; i < _loopSent.Length; i++)
        {
            if (_loopSent[i] == 0f) continue;
            _loopSent[i] = 0f;
            output.SetLoop(_bank.Clips[i], 0f);
        }
        Array.Clear(_loopVolume);
    }

    private Transform? ListenerTransform()
    {
        if (listener.IsPresent()) return listener;
        var camera = SceneObject.Scene?.FindFirst<Camera>();
        return camera is null ? null : camera.Transform;
    }

    private double Now() => SceneObject.Scene?.Elapsed ?? 0.0;
}
