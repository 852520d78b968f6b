namespace Whirlwind.Engine;

/// <summary>The device sounds come out of: the window host's speakers, a recorder in tests, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device; plays are then ignored.</summary>
    bool IsReady { get; }

    /// <summary>Prepares <paramref name="clip"/> for playing; a clip already prepared under its name is kept.</summary>
    void Load(SoundClip clip);

    /// <summary>Starts <paramref name="clip"/> once on a free voice with the volume and pan of <paramref name="play"/>.</summary>
    void Play(SoundClip clip, in SoundPlay play);

    /// <summary>Keeps the looping <paramref name="clip"/> playing at <paramref name="volume"/> (0 to 1); 0 stops it.</summary>
    void SetLoop(SoundClip clip, float volume);
}
