/*
 * Tests the window options at two levels. The first three tests work on StoredSettings and
 * VideoOptions directly, each in a temporary folder of its own, and check what loads after a save,
 * a bad number or a hand-edited file. The others run a whole GameSession, change rows of the
 * options screen by taps, steps or keys, and compare the row's text with the stored number and,
 * for some rows, the request sent to the window. StoredSettings and WindowRequests are static, so
 * a test must choose its folder or empty the pending request before it relies on them.
 */
using Components.UI.View;
using Components.UI.View.Options;
using Whirlwind.Game.Tests.WholeGame;

namespace Whirlwind.Game.Tests.ui;

/// <summary>The window options in the stored settings, and the options screen of the real game.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Each entry is saved and read back whole: the defaults, a set with many values changed, a
    /// portrait size, and the smallest size allowed together with a frame cap of 0.
    /// </summary>
    public static TheoryData<WindowSettings> Settings => new()
    {
        new WindowSettings(),
        new WindowSettings { Fullscreen = true, Width = 1920, Height = 1080, VSync = false, FrameCap = 144, AntiAliasing = false },
        new WindowSettings { Width = 720, Height = 1280, FrameCap = 30 },
        new WindowSettings { Width = VideoOptions.MinWidth, Height = VideoOptions.MinHeight, FrameCap = 0, VSync = true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Window_options_come_back_as_saved_after_the_file_is_read_again(WindowSettings saved)
    {
        var folder = NewFolder();
        StoredSettings.UseFolder(folder);
        VideoOptions.Save(saved);
        StoredSettings.Save();
        // Another folder and back: the values are read from the file, not from memory.
        StoredSettings.UseFolder(NewFolder());
        // The new folder holds no settings, so getting the defaults here proves the saved values
        // are gone from memory; without this the last check could pass without the file being
        // read.
        Assert.Equal(VideoOptions.Defaults, VideoOptions.Load());
        StoredSettings.UseFolder(folder);

        // The capture starts after the load from the empty folder, so only warnings from reading
        // the saved file count.
        using var log = new LogCapture();
        Assert.Equal(saved, VideoOptions.Load());
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(VideoOptions.WindowModeKey, 2)]
    [InlineData(VideoOptions.WindowModeKey, -1)]
    [InlineData(VideoOptions.WindowWidthKey, 10)]
    [InlineData(VideoOptions.WindowHeightKey, 0)]
    [InlineData(VideoOptions.WindowHeightKey, 100000)]
    [InlineData(VideoOptions.VSyncKey, 5)]
    [InlineData(VideoOptions.FrameCapKey, -30)]
    [InlineData(VideoOptions.FrameCapKey, 7)]
    [InlineData(VideoOptions.AntiAliasingKey, 9)]
    public void A_stored_option_out_of_range_reads_as_its_default_with_a_warning_and_the_others_stay(string key, int bad)
    {
        StoredSettings.UseFolder(NewFolder());
        var good = new WindowSettings { Fullscreen = true, Width = 1600, Height = 900, VSync = false, FrameCap = 120, AntiAliasing = false };
        VideoOptions.Save(good);
        // Writes the raw number under one key after the good set is saved, so exactly one of the
        // six options is bad when they are loaded.
        StoredSettings.SetInt(key, bad);

        using var log = new LogCapture();
        var loaded = VideoOptions.Load();

        // Only the option behind the bad key falls back. A width of 10, for example, gives the
        // default width while the height stays 900: the two are judged separately. The last arm
        // serves AntiAliasingKey, the one remaining key in the data.
        var expected = key switch
        {
            VideoOptions.WindowModeKey => good with { Fullscreen = VideoOptions.Defaults.Fullscreen },
            VideoOptions.WindowWidthKey => good with { Width = VideoOptions.Defaults.Width },
            VideoOptions.WindowHeightKey => good with { Height = VideoOptions.Defaults.Height },
            VideoOptions.VSyncKey => good with { VSync = VideoOptions.Defaults.VSync },
            VideoOptions.FrameCapKey => good with { FrameCap = VideoOptions.Defaults.FrameCap },
            _ => good with { AntiAliasing = VideoOptions.Defaults.AntiAliasing },
        };
        Assert.Equal(expected, loaded);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(key, warning);
        // The invariant culture fixes how the sign of -30 is written, so the match doesn't depend
        // on the machine's language.
        Assert.Contains(bad.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);
    }

    [Fact]
    public void A_hand_edited_option_that_is_not_a_number_reads_as_its_default_with_a_warning()
    {
        var folder = NewFolder();
        // The file is written before UseFolder so that the settings find it there. It mixes a bad
        // entry with a good one: the 0 must still switch VSync off, which shows that one
        // unreadable value doesn't discard the rest.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "VideoFrameCap": "fast", "VideoVSync": 0 }""");
        StoredSettings.UseFolder(folder);
        using var log = new LogCapture();

        var loaded = VideoOptions.Load();

        Assert.Equal(VideoOptions.Defaults with { VSync = false }, loaded);
        Assert.Contains(log.Warnings, w => w.Contains(VideoOptions.FrameCapKey) && w.Contains("not a whole number"));
    }

    [Fact]
    public void The_options_button_opens_the_screen_and_its_rows_store_and_apply_each_change()
    {
        using var game = new GameSession();
        game.Host.Step(3);
        // Empties any window request left from start-up, so the ones taken below come from the
        // rows tapped here.
        WindowRequests.Take();
        game.Tap(game.ButtonOf<StartUIScreen>("OptionsButton"));
        var screen = game.One<OptionsScreen>();
        Assert.True(screen.IsOpen);

        Row(game, OptionKind.MasterVolume, out var master);
        Assert.Equal("80%", master.value!.text);
        game.Tap(master.less!);
        Assert.Equal("70%", master.value.text);
        // The volume is stored as a whole percentage, 70 for "70%". The fallback of -1 can't be
        // mistaken for a stored value, so a missing key fails the check.
        Assert.Equal(70, StoredSettings.GetInt(Audio.AudioSettings.MasterVolumeKey, -1));

        Row(game, OptionKind.WindowMode, out var mode);
        game.Tap(mode.more!);
        Assert.Equal("FULL SCREEN", mode.value!.text);
        Assert.Equal(1, StoredSettings.GetInt(VideoOptions.WindowModeKey, -1));
        Assert.True(WindowRequests.Take()!.Fullscreen);

        Row(game, OptionKind.FrameCap, out var cap);
        game.Tap(cap.more!);
        Assert.Equal("30", cap.value!.text);
        Assert.Equal(30, WindowRequests.Take()!.FrameCap);

        // Multisampling is chosen when the window opens: the screen says when the change takes effect.
        Row(game, OptionKind.AntiAliasing, out var aa);
        Assert.Equal("", screen.note!.text);
        game.Tap(aa.more!);
        Assert.Equal("OFF", aa.value!.text);
        Assert.Contains("next time", screen.note.text);
        // The row has two values, so a second tap brings back the first one, and with nothing left
        // to change at the next opening the note goes empty.
        game.Tap(aa.more!);
        Assert.Equal("", screen.note.text);

        game.Tap(game.One<OptionsScreen>().Transform.Find("Panel/Back")!.SceneObject.GetComponent<Button>()!);
        Assert.False(screen.IsOpen);
        Assert.Equal(new[] { ScreenType.StartMenu }, game.ShownScreens());
    }

    [Fact]
    public void Sizes_step_through_the_list_and_a_size_of_the_players_own_steps_to_its_neighbours()
    {
        using var game = new GameSession(presetSettings: () =>
        {
            // 1500 × 850 is not an entry of the size list, which makes it a size of the player's
            // own; it must be shown as it is and not be rounded to an entry.
            StoredSettings.SetInt(VideoOptions.WindowWidthKey, 1500);
            StoredSettings.SetInt(VideoOptions.WindowHeightKey, 850);
        });
        game.Host.Step(3);
        game.One<OptionsScreen>().Open();
        Row(game, OptionKind.WindowSize, out var size);
        Assert.Equal("1500 × 850", size.value!.text);
        // A step up from 1500 × 850 goes to the next larger entry, 1600 × 900. The two steps down
        // then start from that entry and end at 1280 × 720, so one stop lies between them.
        size.Step(+1);
        Assert.Equal("1600 × 900", size.value.text);
        size.Step(-1);
        size.Step(-1);
        Assert.Equal("1280 × 720", size.value.text);
        Assert.Equal(1280, StoredSettings.GetInt(VideoOptions.WindowWidthKey, -1));
        Assert.Equal(720, StoredSettings.GetInt(VideoOptions.WindowHeightKey, -1));
    }

    [Fact]
    public void The_start_screen_and_the_options_are_played_with_the_keys()
    {
        using var game = new GameSession();
        game.Host.Step(3);
        var screen = game.One<OptionsScreen>();

        PauseTests.Press(game, Key.Right);     // from PLAY along the row to OPTIONS
        PauseTests.Press(game, Key.Enter);
        Assert.True(screen.IsOpen);
        // Depends on the order of the rows: three moves down from the row focused at opening reach
        // the window mode, and the music volume is the row just above it. A row added or moved
        // among these changes the counts.
        for (int i = 0; i < 3; i++) PauseTests.Press(game, Key.Down);
        Assert.Equal(OptionKind.WindowMode, Assert.IsType<OptionRow>(screen.GetComponent<MenuFocus>()!.Focused).option);
        // Left and Right change the value of the focused row, while Up and Down move the focus.
        PauseTests.Press(game, Key.Right);
        Assert.Equal(1, StoredSettings.GetInt(VideoOptions.WindowModeKey, -1));
        PauseTests.Press(game, Key.Up);
        PauseTests.Press(game, Key.Left);
        Assert.Equal(50, StoredSettings.GetInt(Audio.AudioSettings.MusicVolumeKey, -1));
        PauseTests.Press(game, Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.Equal(new[] { ScreenType.StartMenu }, game.ShownScreens());
    }

    /// <summary>
    /// Inactive objects are included so that a row is found whether or not it is on view. Single
    /// throws if a kind has no row or more than one.
    /// </summary>
    private static void Row(GameSession game, OptionKind kind, out OptionRow row)
        => row = game.Scene.FindAll<OptionRow>(includeInactive: true).Single(r => r.option == kind);

    private static string NewFolder()
    {
        // A new GUID for each call keeps tests apart, also when they run at the same time or after
        // an earlier run.
        var folder = Path.Combine(Path.GetTempPath(), "ww-options", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
