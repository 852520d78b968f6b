using Whirlwind.Engine;

namespace Audio;

/// <summary>
/// The player's sound settings: master, effects and music volume (0 to 100) and the mute, kept in the stored
/// settings under keys of their own. The options screen changes them through this class.
/// </summary>
public sealed class AudioSettings
{
    public const string MasterVolumeKey = "AudioMasterVolume";
    public const string EffectsVolumeKey = "AudioEffectsVolume";
    public const string MusicVolumeKey = "AudioMusicVolume";
    public const string MutedKey = "AudioMuted";

    public const int DefaultMasterVolume = 80;
    public const int DefaultEffectsVolume = 100;
    public const int DefaultMusicVolume = 60;

    private int _master = DefaultMasterVolume;
    private int _effects = DefaultEffectsVolume;
    private int _music = DefaultMusicVolume;

    /// <summary>Overall volume, 0 to 100.</summary>
    public int MasterVolume { get => _master; set => _master = Math.Clamp(value, 0, 100); }

    /// <summary>Volume of effects, 0 to 100.</summary>
    public int EffectsVolume { get => _effects; set => _effects = Math.Clamp(value, 0, 100); }

    /// <summary>Volume of music, 0 to 100.</summary>
    public int MusicVolume { get => _music; set => _music = Math.Clamp(value, 0, 100); }

    /// <summary>Everything silent while set.</summary>
    public bool Muted { get; set; }

    /// <summary>The stored settings, or the defaults where a key is missing; stored values out of range are brought into it.</summary>
    public static AudioSettings Load() => new()
    {
        MasterVolume = StoredSettings.GetInt(MasterVolumeKey, DefaultMasterVolume),
        EffectsVolume = StoredSettings.GetInt(EffectsVolumeKey, DefaultEffectsVolume),
        MusicVolume = StoredSettings.GetInt(MusicVolumeKey, DefaultMusicVolume),
        Muted = StoredSettings.GetInt(MutedKey, 0) != 0,
    };

    /// <summary>Writes every value to the stored settings (saved at the end of the frame).</summary>
    public void Save()
    {
        StoredSettings.SetInt(MasterVolumeKey, _master);
        StoredSettings.SetInt(EffectsVolumeKey, _effects);
        StoredSettings.SetInt(MusicVolumeKey, _music);
        StoredSettings.SetInt(MutedKey, Muted ? 1 : 0);
    }

    /// <summary>Sets <paramref name="sounds"/>'s volumes and mute to these settings.</summary>
    public void ApplyTo(SoundSystem sounds)
    {
        sounds.MasterVolume = _master / 100f;
        sounds.EffectsVolume = _effects / 100f;
        sounds.MusicVolume = _music / 100f;
        sounds.Muted = Muted;
    }
}
