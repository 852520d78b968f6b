/*
 * Runs a SoundSystem inside a real scene and reads back what it sends to a RecordingAudioOutput.
 * The constructor installs the output, sets distances and caps to round numbers, loads a small
 * bank and wraps the scene in a headless host that can advance its time. Tests then call PlayAt,
 * Play or SetLoop and inspect the recorded plays and loop volumes. SoundSystem.Output is static,
 * so Dispose resets it to the silent output for whichever test comes next.
 */
namespace Whirlwind.Engine.Tests.Services;

/// <summary>The scene's sound system against a recording output: positioning, voice caps, loops and the volume settings.</summary>
public sealed class SoundSystemTests : IDisposable
{
    private readonly RecordingAudioOutput _out = new();
    private readonly Scene _scene = new("sound");
    private readonly SoundSystem _sounds;
    private readonly HeadlessHost _host;

    public SoundSystemTests()
    {
        SoundSystem.Output = _out;
        // The listener stands at the origin looking along +z, so +x is its right.
        var ear = _scene.CreateObject("Ear");
        var o = _scene.CreateObject("Sound");
        _sounds = o.AddComponent<SoundSystem>();
        _sounds.listener = ear.Transform;
        _sounds.fullVolumeDistance = 10f;
        _sounds.hearingDistance = 50f;
        _sounds.panDistance = 20f;
        _sounds.maxPan = 1f;
        // Low caps let a few calls reach them; the total of 3 is above the per-sound cap of 2, so
        // each can be tested alone.
        _sounds.maxVoicesPerSound = 2;
        _sounds.maxVoices = 3;
        _sounds.UseBank(new SoundBank()
            .Add(Clip("bang", 0.5f)).Add(Clip("tick", 0.5f)).Add(Clip("thud", 0.5f)).Add(Clip("click", 0.1f))
            .Add(Clip("wind", 1f, loop: true)).Add(Clip("tune", 1f, loop: true)));
        _host = new HeadlessHost(_scene, 0.05f);
    }

    public void Dispose()
    {
        // The scene goes first, while the recording output is still installed to receive its last
        // calls.
        _scene.Dispose();
        SoundSystem.Output = SilentAudioOutput.Instance;
    }

    /// <summary>
    /// The sample count sets the length: 0.5 s at 8000 samples a second is 4000 samples. The sample
    /// value itself plays no part in the tests.
    /// </summary>
    private static SoundClip Clip(string name, float seconds, bool loop = false)
        => new(name, Enumerable.Repeat((short)1000, (int)(seconds * 8000)).ToArray(), 8000, loop);

    [Fact]
    public void Every_clip_of_the_bank_is_loaded_into_the_output()
        => Assert.Equal(new[] { "bang", "click", "thud", "tick", "tune", "wind" }, _out.Loaded.OrderBy(n => n));

    [Theory]
    [InlineData(0f, 0f, 5f, true, 1f, 0f)]      // in front and near: full volume, centred
    [InlineData(20f, 0f, 0f, true, 0.5625f, 1f)] // 20 to the right: fainter and fully right
    [InlineData(-10f, 0f, 0f, true, 1f, -0.5f)]  // 10 to the left: full volume, half left
    [InlineData(0f, 0f, 60f, false, 0f, 0f)]    // beyond hearing: not played at all
    public void A_positioned_sound_is_faded_by_distance_and_panned_by_side(float x, float y, float z, bool played, float volume, float pan)
    {
        var at = new Vector3(x, y, z);
        Assert.Equal(played, _sounds.PlayAt("bang", at));
        // Out of range means a false result and no call to the output at all, not a play at zero
        // volume.
        if (!played)
        {
            Assert.Empty(_out.Plays);
            return;
        }
        var p = Assert.Single(_out.Plays);
        Assert.Equal(("bang", at, true), (p.Sound, p.Position, p.Positioned));
        // At 20 units the sound is a quarter of the way from 10 to 50, and 0.75 squared gives the
        // expected 0.5625.
        Assert.Equal(volume, p.Volume, 3);
        // Sideways offset over the pan distance: -10 / 20 gives -0.5, and 20 / 20 reaches the full
        // 1.
        Assert.Equal(pan, p.Pan, 3);
    }

    [Fact]
    public void A_sound_is_heard_from_where_the_listener_is_now()
    {
        // From here the origin is 100 units away, past the hearing distance of 50, while the
        // second sound is only 3 units off.
        _sounds.listener!.Position = new Vector3(100f, 0f, 0f);
        Assert.False(_sounds.PlayAt("bang", Vector3.Zero));
        Assert.True(_sounds.PlayAt("bang", new Vector3(100f, 0f, 3f)));
        Assert.Equal(1f, _out.Plays.Single().Volume, 3);
    }

    [Fact]
    public void One_sound_never_has_more_voices_than_its_cap_and_a_voice_comes_free_when_its_sound_ends()
    {
        // Two calls get a voice and three are refused; the total cap of 3 is not reached, so the
        // limit is the sound's own.
        for (int i = 0; i < 5; i++) _sounds.PlayAt("bang", Vector3.Zero);
        Assert.Equal(2, _out.CountOf("bang"));
        Assert.Equal(2, _sounds.ActiveVoices("bang"));

        _host.RunFor(0.3); // the clips are 0.5 s long: still sounding
        Assert.False(_sounds.PlayAt("bang", Vector3.Zero));
        // Now 0.6 s have passed in the scene, more than the clip's 0.5 s, so both voices are free.
        _host.RunFor(0.3);
        Assert.Equal(0, _sounds.ActiveVoices("bang"));
        Assert.True(_sounds.PlayAt("bang", Vector3.Zero));
        // The output counts plays since the start, not voices sounding now: two earlier ones and
        // this one.
        Assert.Equal(3, _out.CountOf("bang"));
    }

    [Fact]
    public void All_positioned_sounds_together_stay_under_the_total_cap_while_screen_sounds_still_play()
    {
        // Both bangs and the first tick fill the three voices. The second tick is within its own
        // cap but is refused by the total.
        foreach (var name in new[] { "bang", "bang", "tick", "tick", "thud", "thud" }) _sounds.PlayAt(name, Vector3.Zero);
        Assert.Equal(3, _out.Plays.Count);
        // Play takes no position, so it gets through with all three voices taken, centred and at
        // full volume.
        Assert.True(_sounds.Play("click"));
        var click = _out.Plays[^1];
        Assert.Equal(("click", false, 0f, 1f), (click.Sound, click.Positioned, click.Pan, click.Volume));
    }

    [Fact]
    public void Master_and_effects_volume_scale_effects_the_mute_silences_everything_and_unmuting_brings_the_loops_back()
    {
        _sounds.MasterVolume = 0.5f;
        _sounds.EffectsVolume = 0.5f;
        _sounds.MusicVolume = 0.8f;
        _sounds.Play("click");
        // Master times effects: 0.5 * 0.5.
        Assert.Equal(0.25f, _out.Plays.Single().Volume, 4);

        _sounds.SetLoop("tune", 1f, SoundChannel.Music);
        _sounds.SetLoop("wind", 0.8f, SoundChannel.Effects);
        // The loop's own volume is multiplied by the master and its channel: 1 * 0.5 * 0.8 for the
        // music, 0.8 * 0.5 * 0.5 for the wind.
        Assert.Equal(0.4f, _out.LoopVolume("tune"), 4);
        Assert.Equal(0.2f, _out.LoopVolume("wind"), 4);

        _sounds.Muted = true;
        Assert.False(_sounds.Play("click"));
        Assert.False(_sounds.PlayAt("bang", Vector3.Zero));
        // Still only the click from before the mute; muted one-shots are refused, not sent at zero
        // volume.
        Assert.Single(_out.Plays);
        Assert.Equal((0f, 0f), (_out.LoopVolume("tune"), _out.LoopVolume("wind")));

        _sounds.Muted = false;
        // No new SetLoop call was made, so the system has to remember each loop's requested volume
        // through the mute.
        Assert.Equal((0.4f, 0.2f), (_out.LoopVolume("tune"), _out.LoopVolume("wind")));
    }

    [Fact]
    public void Loops_stop_when_the_scene_goes()
    {
        _sounds.SetLoop("tune", 1f, SoundChannel.Music);
        Assert.Equal(1f, _out.LoopVolume("tune"));
        // Dispose runs again after the test, so disposing the scene twice must do no harm.
        _scene.Dispose();
        Assert.Equal(0f, _out.LoopVolume("tune"));
    }

    [Fact]
    public void Without_a_device_nothing_plays_and_nothing_fails()
    {
        SoundSystem.Output = SilentAudioOutput.Instance;
        Assert.False(_sounds.PlayAt("bang", Vector3.Zero));
        Assert.False(_sounds.Play("click"));
        // Nothing sounds, but the request must be remembered for the output installed below.
        _sounds.SetLoop("tune", 1f, SoundChannel.Music);
        Assert.Empty(_out.Plays);
        // A device that comes later gets the clips and the loops as they stand.
        var later = new RecordingAudioOutput();
        SoundSystem.Output = later;
        // The bank is not handed over again: the clips must reach the new output from the one the
        // system already holds.
        Assert.True(_sounds.Play("click"));
        Assert.Contains("bang", later.Loaded);
        Assert.Equal(1f, later.LoopVolume("tune"));
    }

    [Fact]
    public void Mistakes_name_the_sound()
    {
        // An unknown name throws, unlike a sound out of range or over a cap, which only returns
        // false. The message also lists names the bank does have.
        var missing = Assert.Throws<KeyNotFoundException>(() => _sounds.PlayAt("boom", Vector3.Zero));
        Assert.Contains("'boom'", missing.Message);
        Assert.Contains("bang", missing.Message);
        // "bang" was built without the loop flag, so it cannot be used as one.
        var notLoop = Assert.Throws<ArgumentException>(() => _sounds.SetLoop("bang", 1f, SoundChannel.Effects));
        Assert.Contains("'bang' is not a loop", notLoop.Message);
        // This second system never received UseBank, which must come before any play.
        var bare = _scene.CreateObject("Bare").AddComponent<SoundSystem>();
        Assert.Contains("no sound bank", Assert.Throws<InvalidOperationException>(() => bare.Play("bang")).Message);
    }
}
