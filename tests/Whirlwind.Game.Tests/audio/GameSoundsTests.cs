using Audio;

namespace Whirlwind.Game.Tests.audio;

/// <summary>The game's synthesized sounds: all there, audible, unclipped, of a sensible length; loops join without a click.</summary>
public class GameSoundsTests
{
    public static TheoryData<string, bool, float, float> Sounds => new()
    {
        // name, loops, shortest and longest length in seconds
        { GameSounds.Launch, false, 0.2f, 1f },
        { GameSounds.Catch, false, 0.1f, 0.5f },
        { GameSounds.DestroyCrate, false, 0.1f, 0.8f },
        { GameSounds.DestroyBuilding, false, 0.3f, 1.5f },
        { GameSounds.DestroyCharacter, false, 0.1f, 0.8f },
        { GameSounds.LevelUp, false, 0.3f, 1.5f },
        { GameSounds.PlayerCaught, false, 0.3f, 1.5f },
        { GameSounds.Win, false, 0.8f, 3f },
        { GameSounds.Lose, false, 0.8f, 3f },
        { GameSounds.Button, false, 0.02f, 0.2f },
        { GameSounds.Wind, true, 2f, 10f },
        { GameSounds.Music, true, 4f, 30f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_made_audible_and_unclipped(string name, bool loops, float shortest, float longest)
    {
        var clip = GameSounds.Bank.Get(name);
        Assert.Equal(loops, clip.Loop);
        Assert.InRange(clip.Length, shortest, longest);
        int peak = 0;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
            energy += (double)s * s;
        }
        double rms = Math.Sqrt(energy / clip.Samples.Length) / 32767.0;
        Assert.InRange(peak, 32767 / 4, 32767 * 9 / 10);
        Assert.True(rms > 0.02, $"{name} is nearly silent (RMS {rms:F4})");
        if (!loops)
        {
            // One-shots start and end at rest: no click at either end.
            Assert.True(Math.Abs((int)clip.Samples[0]) < 400 && Math.Abs((int)clip.Samples[^1]) < 400, $"{name} starts at {clip.Samples[0]} and ends at {clip.Samples[^1]}");
        }
        else
        {
            // The join from the last sample to the first is no bigger a step than the sound takes anyway.
            int join = Math.Abs(clip.Samples[^1] - clip.Samples[0]);
            int largestStep = 0;
            for (int i = 1; i < clip.Samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            Assert.True(join <= largestStep, $"{name} jumps {join} at the loop's join; its largest step is {largestStep}");
        }
    }

    [Fact]
    public void The_bank_holds_exactly_the_game_sounds()
        => Assert.Equal(Sounds.Select(row => (string)row[0]).OrderBy(n => n), GameSounds.Bank.Clips.Select(c => c.Name).OrderBy(n => n));
}
