using System.Runtime.InteropServices;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Audio;

/// <summary>
/// Sounds through Raylib's audio device. Each one-shot clip becomes one sound and a few aliases of it (voices that
/// share its samples); each loop becomes a music stream over a WAV image kept in native memory, which the stream
/// reads from while it plays. Without a device it says so in one log line and stays silent.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Voices
    {
        public RL.Sound[] Handles = Array.Empty<RL.Sound>();
        public int Next;
    }

    private sealed class LoopStream
    {
        public RL.Music Music;
        public byte* Wav;
        public bool Playing;
    }

    private readonly int _voicesPerSound;
    private readonly Dictionary<string, Voices> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoopStream> _loops = new(StringComparer.Ordinal);
    private readonly List<LoopStream> _loopList = new();

    private RaylibAudioOutput(bool ready, int voicesPerSound)
    {
        IsReady = ready;
        _voicesPerSound = Math.Max(1, voicesPerSound);
    }

    /// <inheritdoc/>
    public bool IsReady { get; private set; }

    /// <summary>Opens the default audio device; when there is none the output is silent and one line says so.</summary>
    public static RaylibAudioOutput Open(int voicesPerSound)
    {
        bool ready;
        try
        {
            // The device layer reports a missing device at length on stderr; the one line below says it instead.
            using (QuietNativeErrors.Begin())
            {
                var level = RL.TraceLogLevel.Warning;
                Raylib.SetTraceLogLevel(RL.TraceLogLevel.None);
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
                Raylib.SetTraceLogLevel(level);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            DebugLog.Warning($"Sound is off: the audio library could not be used ({e.Message}).");
            return new RaylibAudioOutput(false, voicesPerSound);
        }
        if (ready) DebugLog.Info("Sound on the default audio device.");
        else DebugLog.Warning("Sound is off: no audio device could be opened; the game runs silent.");
        return new RaylibAudioOutput(ready, voicesPerSound);
    }

    /// <inheritdoc/>
    public void Load(SoundClip clip)
    {
        if (!IsReady) return;
        if (clip.Loop) LoadLoop(clip);
        else LoadSound(clip);
    }

    /// <inheritdoc/>
    public void Play(SoundClip clip, in SoundPlay play)
    {
        if (!IsReady || !_sounds.TryGetValue(clip.Name, out var voices)) return;
        var handles = voices.Handles;
        // A voice that is free, else the one started longest ago (the sound system keeps within the count).
        int pick = voices.Next;
        for (int k = 0; k < handles.Length; k++)
        {
            int i = (voices.Next + k) % handles.Length;
            if (!Raylib.IsSoundPlaying(handles[i]))
            {
                pick = i;
                break;
            }
        }
        voices.Next = (pick + 1) % handles.Length;
        var sound = handles[pick];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, play.Volume);
        Raylib.SetSoundPan(sound, RaylibPan(play.Pan));
        Raylib.PlaySound(sound);
    }

    /// <inheritdoc/>
    public void SetLoop(SoundClip clip, float volume)
    {
        if (!IsReady || !_loops.TryGetValue(clip.Name, out var loop)) return;
        if (volume <= 0f)
        {
            if (loop.Playing) Raylib.PauseMusicStream(loop.Music);
            loop.Playing = false;
            return;
        }
        Raylib.SetMusicVolume(loop.Music, volume);
        if (loop.Playing) return;
        if (Raylib.IsMusicStreamPlaying(loop.Music)) Raylib.ResumeMusicStream(loop.Music);
        else Raylib.PlayMusicStream(loop.Music);
        loop.Playing = true;
    }

    /// <summary>Feeds the playing loops; the host calls this once a frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _loopList.Count; i++)
            if (_loopList[i].Playing) Raylib.UpdateMusicStream(_loopList[i].Music);
    }

    /// <summary>Raylib's pan for ours: raylib 5.5 gives the left channel a share of <c>pan</c> and the right of <c>1 - pan</c>.</summary>
    public static float RaylibPan(float pan) => Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);

    private void LoadSound(SoundClip clip)
    {
        if (_sounds.ContainsKey(clip.Name)) return;
        RL.Sound first;
        fixed (short* samples = clip.Samples)
        {
            var wave = new RL.Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = samples };
            first = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        if (!Raylib.IsSoundValid(first))
        {
            DebugLog.Warning($"Sound '{clip.Name}' could not be loaded into the audio device; it stays silent.");
            return;
        }
        var handles = new RL.Sound[_voicesPerSound];
        handles[0] = first;
        for (int i = 1; i < handles.Length; i++) handles[i] = Raylib.LoadSoundAlias(first);
        _sounds[clip.Name] = new Voices { Handles = handles };
    }

    private void LoadLoop(SoundClip clip)
    {
        if (_loops.ContainsKey(clip.Name)) return;
        int length = WavImage.SizeOf(clip);
        var wav = (byte*)NativeMemory.Alloc((nuint)length);
        WavImage.Write(clip, new Span<byte>(wav, length));
        RL.Music music;
        using (var type = new RL.Utf8Buffer(".wav")) music = Raylib.LoadMusicStreamFromMemory(type.AsPointer(), wav, length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(wav);
            DebugLog.Warning($"Loop '{clip.Name}' could not be loaded into the audio device; it stays silent.");
            return;
        }
        music.Looping = true;
        var loop = new LoopStream { Music = music, Wav = wav };
        _loops[clip.Name] = loop;
        _loopList.Add(loop);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var voices in _sounds.Values)
        {
            for (int i = voices.Handles.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices.Handles[i]);
            Raylib.UnloadSound(voices.Handles[0]);
        }
        _sounds.Clear();
        foreach (var loop in _loopList)
        {
            Raylib.UnloadMusicStream(loop.Music);
            // Freed only after the stream that reads it is gone.
            NativeMemory.Free(loop.Wav);
        }
        _loopList.Clear();
        _loops.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
