/*
 * Builds a small interface scene by hand (heads-up panel, progress slider, level-up banner, sound
 * system) and steps it with a headless host at 0.02 s a frame. xUnit makes a new instance for each
 * test case, so the constructor gives each one a fresh scene that has already run a frame. The
 * tests raise the level through the panel's own calls, then read the moment's flags, the banner,
 * the bar's colour and the recorded sounds.
 */
using Audio;
using Components.UI.View;
using Components.UI.View.Panels;

namespace Whirlwind.Game.Tests.ui;

/// <summary>The level-up moment on the heads-up panel: banner, bar flash and sound when the level shown rises, and only then.</summary>
public sealed class LevelUpMomentTests : IDisposable
{
    private static readonly Color Fill = new(1f, 0.8f, 0.2f);
    private readonly Scene _scene = new("level up");
    private readonly HeadlessHost _host;
    private readonly RecordingAudioOutput _out = new();
    private readonly TopUIPanel _top;
    private readonly LevelUpMoment _moment;
    private readonly Text _banner;
    private readonly Slider _bar;

    public LevelUpMomentTests()
    {
        // The output is static and outlives this instance, so Dispose has to put the silent one
        // back for the tests that follow.
        SoundSystem.Output = _out;
        var canvas = _scene.CreateObject("UI");
        canvas.AddComponent<Canvas>();
        var hud = new SceneObject("Top");
        hud.Transform.SetParent(canvas.Transform, false);
        hud.AddComponent<UIRect>();
        _top = hud.AddComponent<TopUIPanel>();
        _top.score = Child(hud, "Score").AddComponent<Text>();
        _top.leftEnemies = Child(hud, "Left").AddComponent<Text>();
        _top.levelText = Child(hud, "Level").AddComponent<Text>();
        _bar = Child(hud, "Progress").AddComponent<Slider>();
        _bar.fillColor = Fill;
        _top.tornadoProgress = _bar;
        // The panel joins the scene only after its children and references are filled in, because
        // hooks that run on joining may read them.
        _scene.Add(hud, canvas.Transform);

        var moment = new SceneObject("LevelUp");
        moment.AddComponent<UIRect>();
        _moment = moment.AddComponent<LevelUpMoment>();
        _banner = Child(moment, "Banner").AddComponent<Text>();
        _banner.fontSize = 72f;
        _moment.banner = _banner;
        _moment.topPanel = _top;
        _moment.progressBar = _bar;
        _scene.Add(moment, canvas.Transform);

        _scene.CreateObject("Sound").AddComponent<SoundSystem>().UseBank(GameSounds.Bank);
        _host = new HeadlessHost(_scene, 0.02f);
        _host.Step();
    }

    public void Dispose()
    {
        _scene.Dispose();
        SoundSystem.Output = SilentAudioOutput.Instance;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<UIRect>();
        return child;
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 0)]     // points within the first level
    [InlineData(new[] { 1, 2, 2, 2 }, 1)]  // one rise, then more points in the same level
    [InlineData(new[] { 2, 3, 5 }, 3)]     // every rise, also one that skips a level
    [InlineData(new[] { 3, 0, 3 }, 2)]     // 0 stands for a new game's reset to level 1: rising again counts again
    public void Each_rise_of_the_level_shown_is_one_moment_with_one_sound(int[] levels, int moments)
    {
        foreach (var level in levels)
        {
            // In { 2, 3, 5 } the first 2 already counts, since the panel starts from level 1; 3
            // and 5 make it three.
            if (level == 0) _top.SetDefaultValue();
            else _top.UpdateTornadoProgress(1, 10, level);
            _host.Step();
        }
        Assert.Equal(moments, _out.CountOf(GameSounds.LevelUp));
        // At most three frames (0.06 s) pass after the last rise in these cases, so a moment that
        // began is still showing.
        Assert.Equal(moments > 0, _moment.IsShowing);
    }

    [Fact]
    public void The_banner_names_the_level_the_bar_flashes_and_both_are_as_before_when_it_is_over()
    {
        _top.UpdateTornadoProgress(2, 10, 4);
        // No frame is stepped before this check: the moment begins inside the call that updates
        // the panel.
        Assert.True(_moment.IsShowing);
        Assert.Equal("LEVEL 4!", _banner.text);
        var sound = Assert.Single(_out.PlaysOf(GameSounds.LevelUp));
        Assert.False(sound.Positioned);

        _host.RunFor(0.15);
        Assert.True(_moment.IsFlashing);
        Assert.NotEqual(Fill, _bar.fillColor);
        Assert.True(_banner.fontSize > 72f, $"the banner swells ({_banner.fontSize})");

        // With the 0.15 s above this makes 2.15 s, past the end of both the flash and the banner.
        _host.RunFor(2);
        Assert.False(_moment.IsShowing);
        Assert.False(_moment.IsFlashing);
        Assert.Equal(Fill, _bar.fillColor);
        Assert.Equal(72f, _banner.fontSize);
    }

    [Fact]
    public void Leaving_the_screen_mid_moment_ends_it_at_once()
    {
        _top.UpdateTornadoProgress(2, 10, 2);
        _host.RunFor(0.1);
        // The checks follow with no step between, so the colour and the banner must be put back
        // during the deactivation itself, not by a later update.
        _moment.SceneObject.SetActive(false);
        Assert.Equal(Fill, _bar.fillColor);
        Assert.False(_banner.SceneObject.ActiveSelf);
    }
}
