/*
 * Records scripted games to temporary files, reads them back, and alters their bytes to see that
 * the reader refuses them. As the tests build it, a file is a six-byte preamble followed by
 * blocks, each made of a length, a checksum and records; the first block holds the header. Record
 * calls BeforeTick, Scene.Tick and AfterTick for each tick and ends with Dispose, or with Flush
 * for a game cut short. Most tests pass the resulting path to ReplayReader.Read and compare the
 * ticks, the hashes or the error message.
 */
using System.Buffers.Binary;

namespace Whirlwind.Engine.Tests.Replay;

/// <summary>Replay files: what is written reads back bit for bit, a game cut short reads up to where it stopped, and damaged files are refused with their reason.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, created by
    /// the constructor and deleted by Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-replay-file-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Includes values that are easily lost in storage: a negative seed and setting, a key outside
    /// ASCII, and int.MaxValue.
    /// </summary>
    private static readonly ReplayHeader Header = new()
    {
        GameVersion = "9.8.7",
        ContentHash = 0xC0FFEE_0000_1234,
        ScenePath = "Scenes/Game",
        Stage = 3,
        Seed = -12345,
        DeveloperMode = true,
        StartedUtc = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc),
        StartSettings = new Dictionary<string, int> { ["CurrentLevel"] = 3, ["MusicVolume"] = -40, ["Ünïcode key"] = int.MaxValue },
    };

    // Ticks of every kind of input: held keys and their events, pointer drags off and on whole pixels, gamepad, touches,
    // a resize, focus lost, frame times that are and are not whole units, and long runs of unchanged ticks.
    private static List<(float Seconds, InputFrame Frame)> ScriptedTicks()
    {
        var ticks = new List<(float, InputFrame)>();
        var f = new InputFrame();
        for (int i = 0; i < 400; i++)
        {
            // The same f runs through the whole loop, so held keys and the pointer carry over; the
            // events of the tick before must go first or they would repeat.
            f.ClearEvents();
            if (i == 5) f.PressKey(Key.Left);
            if (i == 40) f.ReleaseKey(Key.Left);
            if (i == 41) { f.PressKey(Key.Escape); f.PressKey(Key.F12); }
            if (i is >= 60 and < 90) f.PointerDown(new Vector2(640 + i, 560 - 2 * i));
            // Fractions and a negative coordinate cannot be stored as whole pixels, unlike the
            // drag before.
            if (i is >= 90 and < 95) f.PointerDown(new Vector2(700.25f + i, -0.5f));
            if (i == 95) f.PointerUp(new Vector2(800, 300));
            if (i == 120) f.Gamepad = new GamepadState { Connected = true, LeftStick = new Vector2(0.5f, -0.25f), RightTrigger = 1f, Held = GamepadButton.South | GamepadButton.Start, Pressed = GamepadButton.South };
            if (i == 150) { f.Touches.Add(new Touch(3, new Vector2(10.5f, 20), TouchPhase.Began)); f.Touches.Add(new Touch(-1, new Vector2(1, 2), TouchPhase.Canceled)); }
            if (i == 151) f.Touches.Clear();
            if (i == 200) f.ScreenSize = new Vector2(1920, 1080);
            if (i == 210) f.WindowFocused = false;
            if (i == 220) f.WindowFocused = true;
            // In the middle stretch the time grows by a ten-millionth of a second per tick, so no
            // two neighbouring ticks match there; before and after, it is constant.
            float seconds = i < 100 ? 0.02f : i < 300 ? 1f / 61f + i * 1e-7f : 0.0167f;
            ticks.Add((seconds, f));
        }
        return ticks;
    }

    /// <summary>
    /// Plays the ticks through a real scene while recording and returns the path. With close set to
    /// false the file ends without its closing record, as when a game stops halfway.
    /// </summary>
    private string Record(List<(float Seconds, InputFrame Frame)> ticks, bool close = true, string name = "game.wwreplay")
    {
        var path = Path.Combine(_folder, name);
        var scene = new Scene("replay-file-test");
        // The stand-alone hash depends only on the frame count, so a test can work out the
        // expected value for any tick.
        var recorder = new ReplayRecorder(path, Header, s => (ulong)s.FrameCount * 7919);
        foreach (var (seconds, frame) in ticks)
        {
            // The input is recorded before the scene uses it, and the hash is taken afterwards
            // from the state that the tick produced.
            recorder.BeforeTick(seconds, frame);
            scene.Tick(seconds, frame);
            recorder.AfterTick(scene);
        }
        if (close) recorder.Dispose();
        else recorder.Flush();
        return path;
    }

    [Fact]
    public void Every_tick_reads_back_bit_for_bit_with_the_header_and_a_hash_each_second()
    {
        var ticks = ScriptedTicks();
        var replay = ReplayReader.Read(Record(ticks));

        Assert.True(replay.Closed);
        Assert.Equal(Header.GameVersion, replay.Header.GameVersion);
        Assert.Equal(Header.ContentHash, replay.Header.ContentHash);
        Assert.Equal(Header.ScenePath, replay.Header.ScenePath);
        Assert.Equal(Header.Stage, replay.Header.Stage);
        Assert.Equal(Header.Seed, replay.Header.Seed);
        Assert.True(replay.Header.DeveloperMode);
        Assert.Equal(Header.StartedUtc, replay.Header.StartedUtc);
        // Sorted on both sides, because a dictionary promises no order.
        Assert.Equal(Header.StartSettings.OrderBy(p => p.Key), replay.Header.StartSettings.OrderBy(p => p.Key));
        Assert.Equal(ticks.Count, replay.TickCount);
        for (int i = 0; i < ticks.Count; i++)
        {
            // Compares the bits, since a tolerance would hide a frame time that was rounded when
            // stored.
            Assert.Equal(BitConverter.SingleToInt32Bits(ticks[i].Seconds), BitConverter.SingleToInt32Bits(replay.FrameSeconds[i]));
            AssertSameFrame(ticks[i].Frame, replay.Frames[i], i);
        }
        // A hash after the first tick and then once per second of game time: 100 × 0.02 + 200 × ~1/61 + 100 × 0.0167 ≈ 6.9 s.
        Assert.Equal(7, replay.Hashes.Length);
        Assert.Equal(0, replay.Hashes[0].Tick);
        // Fifty more ticks of 0.02 s make up the second after the first hash.
        Assert.Equal(50, replay.Hashes[1].Tick);
        // The frame count is one more than the tick index once that tick has run: tick 50 gives 51
        // × 7919 = 403869.
        foreach (var h in replay.Hashes) Assert.Equal((ulong)(h.Tick + 1) * 7919, h.Hash);
    }

    [Fact]
    public void Unchanged_ticks_cost_next_to_nothing()
    {
        var still = Enumerable.Repeat((0.02f, new InputFrame()), 50 * 60).ToList();   // a minute of nothing happening
        var bytes = new FileInfo(Record(still)).Length;
        // This is less than a byte for each of the 3000 ticks, with the header and about 60 hashes
        // included, so a run of equal ticks cannot be stored tick by tick.
        Assert.True(bytes < 2000, $"a still minute takes {bytes} bytes");
    }

    [Fact]
    public void A_game_whose_first_ticks_are_blank_and_take_no_time_reads_back()
    {
        // These three ticks do not differ from an empty frame with no time, so nothing marks them
        // as a change, yet each must still be counted.
        var ticks = Enumerable.Repeat((Seconds: 0f, Frame: new InputFrame()), 3).Concat(ScriptedTicks()).ToList();
        var replay = ReplayReader.Read(Record(ticks));
        Assert.Equal(ticks.Count, replay.TickCount);
        Assert.Equal(0f, replay.FrameSeconds[2]);
        AssertSameFrame(ticks[^1].Frame, replay.Frames[^1], ticks.Count - 1);
    }

    [Fact]
    public void A_game_cut_short_reads_up_to_its_last_write()
    {
        var ticks = ScriptedTicks();
        var path = Record(ticks, close: false);
        var replay = ReplayReader.Read(path);

        Assert.False(replay.Closed);
        // Flush came after the last tick, so none is missing; only the closing record is.
        Assert.Equal(ticks.Count, replay.TickCount);
        AssertSameFrame(ticks[^1].Frame, replay.Frames[^1], ticks.Count - 1);
    }

    [Fact]
    public void A_replay_written_anew_from_one_read_is_the_same()
    {
        var first = ReplayReader.Read(Record(ScriptedTicks()));
        var copy = Path.Combine(_folder, "copy.wwreplay");
        ReplayWriter.Write(first, copy);
        var second = ReplayReader.Read(copy);

        Assert.Equal(first.TickCount, second.TickCount);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.FrameSeconds, second.FrameSeconds);
    }

    [Fact]
    public void Another_game_version_or_other_content_is_refused_with_both_named()
    {
        var replay = ReplayReader.Read(Record(ScriptedTicks()));
        // The content matches here, so the version alone causes the refusal; the second call swaps
        // the two.
        var version = Assert.Throws<ReplayFileException>(() => replay.RequireGame("1.0.0", Header.ContentHash));
        Assert.Contains(replay.FilePath, version.Message);
        Assert.Contains("version 9.8.7", version.Message);
        Assert.Contains("version 1.0.0", version.Message);
        var content = Assert.Throws<ReplayFileException>(() => replay.RequireGame("9.8.7", 0x1234));
        // Fingerprints are printed as 16 hex digits, so the 14 digits of the header's hash get two
        // leading zeros.
        Assert.Contains("recorded with other content (fingerprint 00C0FFEE00001234, this game's is 0000000000001234)", content.Message);
        // When both match, the call must return without throwing.
        replay.RequireGame("9.8.7", Header.ContentHash);
    }

    [Fact]
    public void The_content_fingerprint_follows_every_byte_and_name_of_the_json_files_only()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Templates"));
        File.WriteAllText(Path.Combine(content, "Templates", "Crate.json"), "{ \"mass\": 2 }\n");
        File.WriteAllText(Path.Combine(content, "Game.json"), "{}\n");
        var first = ContentFingerprint.Of(content);
        // Neither a file that is not JSON nor a change from LF to CRLF line ends may alter the
        // fingerprint.
        File.WriteAllBytes(Path.Combine(content, "font.ttf"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(content, "Game.json"), "{}\r\n");
        Assert.Equal(first, ContentFingerprint.Of(content));
        File.WriteAllText(Path.Combine(content, "Templates", "Crate.json"), "{ \"mass\": 3 }\n");
        Assert.NotEqual(first, ContentFingerprint.Of(content));
        // Puts the mass back first, so that the renamed file is the only difference that counts.
        File.WriteAllText(Path.Combine(content, "Templates", "Crate.json"), "{ \"mass\": 2 }\n");
        File.Move(Path.Combine(content, "Game.json"), Path.Combine(content, "Other.json"));
        Assert.NotEqual(first, ContentFingerprint.Of(content));
    }

    /// <summary>
    /// The first text picks a case in the switch below and the second must occur in the message. A
    /// new row needs a case of its own, or the switch throws ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "is empty" },
        { "text", "is not a replay" },
        { "half the magic", "is truncated: 3 bytes end before the format version" },
        { "format 9", "is in replay format 9; this game reads format 1" },
        { "no header", "is truncated: it ends before its header" },
        { "cut in a block's length", "is cut off inside its length and checksum" },
        { "cut in a block", "only" },
        { "a flipped bit", "fails its checksum" },
        { "a huge block", "claims 4294967295 bytes" },
        { "an unknown record", "is damaged: an unknown record 0x7F" },
        { "a record after the end", "follows the closing record" },
        { "a hash before any tick", "comes before the first tick" },
        { "a record cut in its block", "runs past the end of its block" },
        { "an unknown key", "an unknown key 200" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_truncated_file_is_refused_naming_the_file_and_the_fault(string damage, string expected)
    {
        var good = File.ReadAllBytes(Record(ScriptedTicks()));
        // The header block's length is stored right after the preamble. A length of 100 puts the
        // end at 6 + 8 + 100 = 114, and blocks appended there come straight after the header,
        // before any tick.
        int headerBlockEnd = ReplayFormatPreamble + BlockHeader + BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(ReplayFormatPreamble));
        // Each case breaks one thing. Cuts stop inside a given part; the format number is
        // overwritten at byte 4; the flipped bit leaves the size alone, so only the checksum can
        // show it. Four bytes of 0xFF read as an unsigned length of 4294967295. The cases with
        // faulty records go through WithBlock, whose length and checksum are right, so that the
        // reader gets as far as the record itself.
        byte[] bytes = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "hello, world"u8.ToArray(),
            "half the magic" => good[..3],
            "format 9" => Patched(good, 4, 9),
            "no header" => good[..ReplayFormatPreamble],
            "cut in a block's length" => good[..(headerBlockEnd + 5)],
            "cut in a block" => good[..(good.Length - 3)],
            "a flipped bit" => Patched(good, good.Length / 2, (byte)(good[good.Length / 2] ^ 0x10)),
            "a huge block" => [.. good[..headerBlockEnd], 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0, 1],
            "an unknown record" => WithBlock(good[..headerBlockEnd], [0x7F]),
            "a record after the end" => WithBlock(good, [3, 1, 2, 3, 4, 5, 6, 7, 8]),
            "a hash before any tick" => WithBlock(good[..headerBlockEnd], [3, 1, 2, 3, 4, 5, 6, 7, 8]),
            "a record cut in its block" => WithBlock(good[..headerBlockEnd], [1, 0x20, 1]),   // held keys: one key, but no byte for it
            "an unknown key" => WithBlock(good[..headerBlockEnd], [1, 0x20, 1, 200]),
            _ => throw new ArgumentException(damage),
        };
        var path = Path.Combine(_folder, "damaged.wwreplay");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Read(path));
        // The message starts with the path and the exception also carries it, so a caller can name
        // the file without parsing text.
        Assert.StartsWith($"Replay {path}: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(path, e.FilePath);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        var path = Path.Combine(_folder, "nothing-here.wwreplay");
        // A missing file raises the same exception type as a damaged one, so callers need only one
        // catch.
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Read(path));
        Assert.Contains(path, e.Message);
        Assert.Contains("cannot be read", e.Message);
    }

    [Fact]
    public void The_folder_keeps_the_newest_twenty()
    {
        var folder = Path.Combine(_folder, "replays");
        Directory.CreateDirectory(folder);
        var start = new DateTime(2030, 1, 1, 12, 0, 0);
        var paths = new List<string>();
        for (int i = 0; i < 25; i++)
        {
            var path = ReplayFolder.NewFilePath(folder, start.AddMinutes(i));
            File.WriteAllText(path, "x");
            // The files are written within moments of each other, so their times are set a minute
            // apart to agree with the names. start has no kind, and ToUniversalTime takes such a
            // time as local.
            File.SetLastWriteTimeUtc(path, start.AddMinutes(i).ToUniversalTime());
            paths.Add(path);
        }
        // Must neither be deleted nor count towards the twenty.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a replay");

        ReplayFolder.Prune(folder);

        // Twenty-five files less the twenty kept leaves the five oldest to delete.
        Assert.All(paths.Take(5), p => Assert.False(File.Exists(p)));
        Assert.All(paths.Skip(5), p => Assert.True(File.Exists(p)));
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        // The newest file survived and already has the name for this minute, so a number is added
        // to the new one.
        Assert.EndsWith("-2.wwreplay", ReplayFolder.NewFilePath(folder, start.AddMinutes(24)));
    }

    /// <summary>
    /// Bytes before the first block; the format version starts at byte 4 of them.
    /// </summary>
    private const int ReplayFormatPreamble = 6;
    /// <summary>
    /// Four bytes of length and four of checksum stand before the records of each block.
    /// </summary>
    private const int BlockHeader = 8;

    /// <summary>
    /// Changes a clone, so the bytes passed in stay whole.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    // Appends a block with a correct length and checksum around records of our own making.
    private static byte[] WithBlock(byte[] bytes, byte[] records)
    {
        var block = new byte[BlockHeader + records.Length];
        BinaryPrimitives.WriteInt32LittleEndian(block, records.Length);
        // The checksum covers the records only, not the length in front of them.
        BinaryPrimitives.WriteUInt32LittleEndian(block.AsSpan(4), Crc32.Of(records));
        records.CopyTo(block, BlockHeader);
        return [.. bytes, .. block];
    }

    /// <summary>
    /// Compares field by field, so that a failure shows which one differs. The gamepad fields are
    /// those ScriptedTicks sets, plus Released; a further field set there needs a line here too.
    /// </summary>
    private static void AssertSameFrame(in InputFrame expected, in InputFrame actual, int tick)
    {
        Assert.True(expected.KeysHeld.Equals(actual.KeysHeld), $"held keys of tick {tick}");
        Assert.True(expected.KeysDown.Equals(actual.KeysDown), $"keys down of tick {tick}");
        Assert.True(expected.KeysUp.Equals(actual.KeysUp), $"keys up of tick {tick}");
        Assert.Equal(expected.PointerPosition, actual.PointerPosition);
        Assert.Equal((expected.PointerHeld, expected.PointerPressed, expected.PointerReleased), (actual.PointerHeld, actual.PointerPressed, actual.PointerReleased));
        Assert.Equal(expected.ScreenSize, actual.ScreenSize);
        Assert.Equal(expected.WindowFocused, actual.WindowFocused);
        Assert.Equal(expected.Gamepad.Connected, actual.Gamepad.Connected);
        Assert.Equal(expected.Gamepad.LeftStick, actual.Gamepad.LeftStick);
        Assert.Equal(expected.Gamepad.RightTrigger, actual.Gamepad.RightTrigger);
        Assert.Equal((expected.Gamepad.Held, expected.Gamepad.Pressed, expected.Gamepad.Released), (actual.Gamepad.Held, actual.Gamepad.Pressed, actual.Gamepad.Released));
        Assert.Equal(expected.Touches.Count, actual.Touches.Count);
        // The counts were compared just before, so the index is valid in both lists.
        for (int i = 0; i < expected.Touches.Count; i++) Assert.Equal(expected.Touches[i], actual.Touches[i]);
    }
}
