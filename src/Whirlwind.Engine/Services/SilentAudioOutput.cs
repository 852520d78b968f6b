namespace Whirlwind.Engine;

/// <summary>No device: every sound is dropped.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>The one silent output.</summary>
    public static readonly SilentAudioOutput Instance = new();

    private SilentAudioOutput() { }

    /// <inheritdoc/>
    public bool IsReady => false;

    /// <inheritdoc/>
    public void Load(SoundClip clip) { }

    /// <inheritdoc/>
    public void Play(SoundClip clip, in SoundPlay play) { }

    /// <inheritdoc/>
    public void SetLoop(SoundClip clip, float volume) { }
}
