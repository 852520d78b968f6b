/*
 * Checks the way of the sound settings from StoredSettings through AudioSettings to the
 * SoundSystem: read with defaults and bounds, saved under four keys, and applied as volumes.
 * Volumes are whole numbers from 0 to 100 in the settings and fractions from 0 to 1 in the sound
 * system. StoredSettings is static, so the constructor points it at a new folder before a test
 * reads or writes a key.
 */
using Audio;

namespace Whirlwind.Game.Tests.audio;

/// <summary>The sound settings in the stored settings: keys of their own, defaults, bounds, and the rest of the file untouched.</summary>
public sealed class AudioSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fresh GUID keeps one
    /// case from seeing keys that another has stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-audio-settings", Guid.NewGuid().ToString("N"));

    public AudioSettingsTests()
    {
        Directory.CreateDirectory(_folder);
        StoredSettings.UseFolder(_folder);
    }

    public void Dispose() => StoredSettings.Save();

    [Fact]
    public void Missing_keys_read_as_the_defaults()
    {
        var s = AudioSettings.Load();
        Assert.Equal((80, 100, 60, false), (s.MasterVolume, s.EffectsVolume, s.MusicVolume, s.Muted));
    }

    [Theory]
    [InlineData(35, 70, 0, 1, 35, 70, 0, true)]
    [InlineData(150, -20, 100, 0, 100, 0, 100, false)]  // hand-edited values out of range are brought into it
    [InlineData(0, 0, 0, 7, 0, 0, 0, true)]             // any non-zero mute counts
    public void Stored_values_are_read_and_kept_within_0_to_100(int master, int effects, int music, int muted, int m, int e, int mu, bool isMuted)
    {
        StoredSettings.SetInt("AudioMasterVolume", master);
        StoredSettings.SetInt("AudioEffectsVolume", effects);
        StoredSettings.SetInt("AudioMusicVolume", music);
        StoredSettings.SetInt("AudioMuted", muted);
        var s = AudioSettings.Load();
        Assert.Equal((m, e, mu, isMuted), (s.MasterVolume, s.EffectsVolume, s.MusicVolume, s.Muted));
    }

    [Fact]
    public void Saving_writes_the_four_keys_and_leaves_every_other_key_as_it_was()
    {
        StoredSettings.SetInt("CurrentLevel", 4);
        StoredSettings.SetInt("isTutorialCompleted", 1);
        // Puts the two unrelated keys into the file first, so that the later save has something it
        // could damage.
        StoredSettings.Save();
        new AudioSettings { MasterVolume = 40, EffectsVolume = 90, MusicVolume = 10, Muted = true }.Save();
        StoredSettings.Save();

        StoredSettings.UseFolder(_folder); // read back from the file
        // The default of -1 cannot be mistaken for a stored value, so a lost key shows up as a
        // failure.
        Assert.Equal((4, 1), (StoredSettings.GetInt("CurrentLevel", -1), StoredSettings.GetInt("isTutorialCompleted", -1)));
        Assert.Equal((40, 90, 10, 1), (StoredSettings.GetInt("AudioMasterVolume", -1), StoredSettings.GetInt("AudioEffectsVolume", -1),
            StoredSettings.GetInt("AudioMusicVolume", -1), StoredSettings.GetInt("AudioMuted", -1)));
    }

    [Fact]
    public void Applied_to_the_sound_system_they_become_its_volumes()
    {
        using var scene = new Scene("settings");
        var sounds = scene.CreateObject("Sound").AddComponent<SoundSystem>();
        new AudioSettings { MasterVolume = 50, EffectsVolume = 20, MusicVolume = 100, Muted = true }.ApplyTo(sounds);
        // The percentages are divided by 100: 50 becomes 0.5 and 20 becomes 0.2. Muting travels as
        // a flag of its own and does not set the volumes to zero.
        Assert.Equal((0.5f, 0.2f, 1f, true), (sounds.MasterVolume, sounds.EffectsVolume, sounds.MusicVolume, sounds.Muted));
    }
}
