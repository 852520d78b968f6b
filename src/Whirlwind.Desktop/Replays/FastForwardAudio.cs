using Whirlwind.Engine;

namespace Whirlwind.Desktop.Replays;

/// <summary>The sound device while a replay is run ahead unseen: loops keep their state, one-off sounds are dropped rather than heard all at once.</summary>
internal sealed class FastForwardAudio(IAudioOutput device) : IAudioOutput
{
    public bool IsReady => device.IsReady;

    public void Load(SoundClip clip) => device.Load(clip);

    public void Play(SoundClip clip, in SoundPlay play) { }

    public void SetLoop(SoundClip clip, float volume) => device.SetLoop(clip, volume);

    /// <summary>Runs <paramref name="action"/> with one-off sounds dropped.</summary>
    public static void Quietly(Action action)
    {
        var device = SoundSystem.Output;
        SoundSystem.Output = new FastForwardAudio(device);
        try { action(); }
        finally { SoundSystem.Output = device; }
    }
}
