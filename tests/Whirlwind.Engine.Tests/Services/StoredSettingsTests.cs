/*
 * Checks how StoredSettings keeps values in settings.json: when the file is written, and what a
 * restart makes of a good, damaged, half-saved or wrongly typed file. The store is static, so each
 * test points it at its own temporary folder, either through Restart or with UseFolder directly.
 * Tests about existing files put them in place first and then call Restart, since that is when the
 * store reads the folder. Warnings are collected by a sink added to the shared DebugLog, which
 * Dispose takes out again.
 */
using System.Text.Json;

namespace Whirlwind.Engine.Tests.Services;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives every case its own
    /// folder. Only the path is made here; a test that plants a file has to create the folder
    /// first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = DebugLog.AddSink(new MemoryLogSink());

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    // Points the store at a folder as a fresh start of the game would find it.
    private void Restart() => StoredSettings.UseFolder(_folder);

    public void Dispose()
    {
        // The order matters. Pending changes are written while the store still points at this
        // test's folder, then the store moves to an idle folder, and only then is the test's
        // folder deleted, so a later save does not bring it back.
        StoredSettings.Save();
        StoredSettings.UseFolder(Path.Combine(Path.GetTempPath(), "ww-settings-idle"));
        DebugLog.RemoveSink(_log);
        // A test that never wrote a file leaves no folder, and Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_are_saved_at_the_end_of_a_frame_that_changed_them_and_survive_a_restart()
    {
        Restart();
        // The default is handed back without being stored, which is why HasKey on the next line is
        // still false.
        Assert.Equal(5, StoredSettings.GetInt("CurrentLevel", 5));
        Assert.False(StoredSettings.HasKey("CurrentLevel"));

        StoredSettings.SetInt("CurrentLevel", 3);
        StoredSettings.SetInt("isTutorialCompleted", 1);
        // SetInt changes only the values in memory; the file appears when a scene's Tick ends the
        // frame. Even an empty scene is enough.
        Assert.False(File.Exists(SettingsFile));
        using (var scene = new Scene()) scene.Tick(0.02f);
        Assert.True(File.Exists(SettingsFile));

        // A frame without a change writes nothing.
        File.Delete(SettingsFile);
        // Because the file was just deleted, any write during this frame would show up as a new
        // file.
        using (var scene = new Scene()) scene.Tick(0.02f);
        Assert.False(File.Exists(SettingsFile));

        // Deleting a key counts as a change too. The save after it has to write the whole set,
        // because the earlier file is gone and CurrentLevel must still read 3 after the restart.
        StoredSettings.DeleteKey("isTutorialCompleted");
        StoredSettings.Save(); // as the host does on exit
        Restart();

        Assert.Equal(3, StoredSettings.GetInt("CurrentLevel"));
        Assert.False(StoredSettings.HasKey("isTutorialCompleted"));
        Assert.Empty(_log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The mark U+FEFF becomes the bytes EF BB BF, which must be skipped before the JSON is read.
    /// The second case also has line breaks between the mark and the opening brace.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{ \"CurrentLevel\": 3, \"isTutorialCompleted\": 1 }")]   // as some editors save UTF-8
    [InlineData("\uFEFF\r\n{\r\n  \"CurrentLevel\": 3,\r\n  \"isTutorialCompleted\": 1\r\n}\r\n")]
    public void A_file_saved_with_a_byte_order_mark_keeps_the_players_progress(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SettingsFile, System.Text.Encoding.UTF8.GetBytes(content));
        // Guards the test itself: GetBytes adds no mark of its own, so this proves that the one in
        // the test data reached the disk.
        Assert.Equal(0xEF, File.ReadAllBytes(SettingsFile)[0]);

        Restart();

        Assert.Equal(3, StoredSettings.GetInt("CurrentLevel"));
        Assert.Equal(1, StoredSettings.GetInt("isTutorialCompleted"));
        Assert.Empty(_log.At(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(_folder, "*.bad-*"));
    }

    [Fact]
    public void A_byte_order_mark_with_nothing_after_it_is_still_an_unreadable_file()
    {
        // Once the three mark bytes are skipped, the text is empty, and empty text is not JSON.
        // The file is therefore set aside like any other damaged one, and GetInt falls back to 0.
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SettingsFile, [0xEF, 0xBB, 0xBF]);

        Restart();

        Assert.Equal(0, StoredSettings.GetInt("CurrentLevel"));
        Assert.Single(Directory.GetFiles(_folder, "settings.json.bad-*"));
    }

    [Theory]
    [InlineData("{\"CurrentLevel\": 9}")]            // a complete save that was never renamed into place
    [InlineData("{\"CurrentLevel\": 9, \"isTut")]    // a save cut off while it was written
    [InlineData("")]
    public void A_save_interrupted_by_a_crash_loses_only_the_change_it_was_saving(string leftover)
    {
        Restart();
        StoredSettings.SetInt("CurrentLevel", 2);
        StoredSettings.SetInt("isTutorialCompleted", 1);
        StoredSettings.Save();
        // Plants what a crash during a save leaves behind: settings.json is intact with level 2
        // and a .tmp file lies beside it. Even the complete leftover with level 9 must not replace
        // the 2.
        File.WriteAllText(SettingsFile + ".tmp", leftover);

        Restart();

        Assert.Equal(2, StoredSettings.GetInt("CurrentLevel"));
        Assert.Equal(1, StoredSettings.GetInt("isTutorialCompleted"));
        // The restart removes the leftover, and it does not count as a damaged settings file, so
        // no backup is made.
        Assert.False(File.Exists(SettingsFile + ".tmp"));
        Assert.Empty(Directory.GetFiles(_folder, "*.bad-*"));
    }

    /// <summary>
    /// "[4, 1]" is valid JSON but its root is an array, so it holds no named values and is treated
    /// like broken text.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentLevel\": 4, \"isTutorialCom")]   // truncated
    [InlineData("CurrentLevel=4")]                          // hand-edited into something else
    [InlineData("[4, 1]")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    public void An_unreadable_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, content);

        Restart();

        Assert.Equal(0, StoredSettings.GetInt("CurrentLevel"));
        Assert.Contains(_log.At(LogLevel.Warning), w => w.Contains(SettingsFile) && w.Contains("started from defaults"));
        var backup = Assert.Single(Directory.GetFiles(_folder, "settings.json.bad-*"));
        // The backup has to hold the old content unchanged, so that a player's damaged file can
        // still be repaired by hand.
        Assert.Equal(content, File.ReadAllText(backup));

        // Saving afterwards writes a new file and leaves the backup as it was.
        StoredSettings.SetInt("CurrentLevel", 1);
        StoredSettings.Save();
        Restart();
        Assert.Equal(1, StoredSettings.GetInt("CurrentLevel"));
        Assert.Equal(content, File.ReadAllText(backup));
    }

    [Fact]
    public void A_second_bad_file_gets_its_own_backup()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, "first");
        // No value is read between the two restarts, yet "first" must survive being overwritten by
        // "second". UseFolder therefore has to load the file, and set it aside, at once rather
        // than at the first GetInt.
        Restart();
        File.WriteAllText(SettingsFile, "second");
        Restart();

        // Sorted because GetFiles promises no order and the ends of the backup names are not
        // fixed.
        var backups = Directory.GetFiles(_folder, "settings.json.bad-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first", "second" }, backups);
    }

    [Fact]
    public void A_value_of_another_type_reads_as_the_default_and_is_kept_on_save()
    {
        Directory.CreateDirectory(_folder);
        // Three values do not fit an int: a string, a fraction, and 99999999999, which is above
        // int.MaxValue (2147483647). Each gives the default 7 and one warning, hence the count of
        // 3 below, while the file as a whole stays valid.
        File.WriteAllText(SettingsFile, """{ "CurrentLevel": "three", "volume": 0.5, "huge": 99999999999, "isTutorialCompleted": 1 }""");

        Restart();

        Assert.Equal(7, StoredSettings.GetInt("CurrentLevel", 7));
        Assert.Equal(7, StoredSettings.GetInt("volume", 7));
        Assert.Equal(7, StoredSettings.GetInt("huge", 7));
        Assert.Equal(1, StoredSettings.GetInt("isTutorialCompleted"));
        Assert.True(StoredSettings.HasKey("CurrentLevel"));
        Assert.Equal(3, _log.At(LogLevel.Warning).Count);
        Assert.Empty(Directory.GetFiles(_folder, "*.bad-*"));

        StoredSettings.SetInt("isTutorialCompleted", 0);
        StoredSettings.Save();
        // Parses the file directly, because GetInt would show only the default and not whether the
        // unsuitable values were written back unchanged.
        using var saved = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        Assert.Equal("three", saved.RootElement.GetProperty("CurrentLevel").GetString());
        Assert.Equal(0.5, saved.RootElement.GetProperty("volume").GetDouble());
        Assert.Equal(0, saved.RootElement.GetProperty("isTutorialCompleted").GetInt32());

        StoredSettings.SetInt("CurrentLevel", 2);
        Assert.Equal(2, StoredSettings.GetInt("CurrentLevel"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_never_stops_the_game()
    {
        // The data folder's place is taken by a file, so it cannot be created.
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        var blocker = _folder + "-blocker";
        File.WriteAllText(blocker, "not a folder");
        try
        {
            // The path runs through a file, so creating the folder fails for both the save at the
            // end of the frame and the explicit one. Neither may throw, and the value stays
            // readable from memory.
            StoredSettings.UseFolder(Path.Combine(blocker, "data"));
            StoredSettings.SetInt("CurrentLevel", 1);
            using (var scene = new Scene()) scene.Tick(0.02f);
            StoredSettings.Save();

            Assert.Equal(1, StoredSettings.GetInt("CurrentLevel"));
            Assert.Contains(_log.At(LogLevel.Warning), w => w.StartsWith("Stored settings: could not save", StringComparison.Ordinal));
        }
        finally
        {
            // Moves the store off the blocked path, so that the Save in Dispose works on a usable
            // folder. The blocker lies beside _folder, not in it, so it has to be deleted
            // separately.
            StoredSettings.UseFolder(_folder);
            File.Delete(blocker);
        }
    }
}
