/*
 * Turns a replay file into a Replay in three passes: the preamble is checked, the rest is split
 * into checksummed blocks, then the records are decoded. The first block becomes the header, and
 * the later ones feed a single InputFrameCodec whose state carries over from record to record.
 * Decoding faults surface as ReplayDataException or OverflowException, and the Read overload that
 * takes bytes rewraps both with the path.
 */
using System.Buffers.Binary;

namespace Whirlwind.Engine;

/// <summary>
/// Reads a replay file whole and checks it: a file that is not a replay, of another format version, damaged (a block
/// whose checksum fails, a record that makes no sense) or cut off inside a block is refused with a
/// <see cref="ReplayFileException"/> that says so. A file that ends on a block boundary without its closing record is a
/// game that was cut short: it reads up to where it stopped.
/// </summary>
public static class ReplayReader
{
    /// <summary>The replay in <paramref name="path"/>, or a <see cref="ReplayFileException"/> naming what is wrong with it.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            // The game may still be writing it (watching the game just played): share it with the writer.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The length is taken once, so blocks the game appends after this point are left out
            // of the result.
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or OutOfMemoryException)
        {
            throw new ReplayFileException(path, $"cannot be read ({e.Message})");
        }
        return Read(path, bytes);
    }

    /// <summary>The replay held in <paramref name="bytes"/>, read from <paramref name="path"/>.</summary>
    public static Replay Read(string path, byte[] bytes)
    {
        // Decode throws ReplayFileException itself where it knows the path; only the faults raised
        // without one are translated here.
        try { return Decode(path, bytes); }
        catch (ReplayDataException e) { throw new ReplayFileException(path, "is damaged: " + e.Message); }
        catch (OverflowException) { throw new ReplayFileException(path, "is damaged: a number in it is out of range"); }
    }

    private static Replay Decode(string path, byte[] bytes)
    {
        if (bytes.Length == 0) throw new ReplayFileException(path, "is empty");
        // Only as many bytes as the file has are compared, so a file holding just "WW" passes here
        // and is reported below as truncated, not as something other than a replay.
        int magicLength = Math.Min(bytes.Length, ReplayFormat.Magic.Length);
        if (!bytes.AsSpan(0, magicLength).SequenceEqual(ReplayFormat.Magic[..magicLength]))
            throw new ReplayFileException(path, "is not a replay (it does not start with \"WWRP\")");
        if (bytes.Length < ReplayFormat.PreambleBytes) throw new ReplayFileException(path, $"is truncated: {bytes.Length} bytes end before the format version");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4, 2));
        if (version != ReplayFormat.Version)
            throw new ReplayFileException(path, $"is in replay format {version}; this game reads format {ReplayFormat.Version}");

        // Every block's bounds and checksum are verified before any record is decoded, so damage
        // in the last block refuses the whole file.
        var blocks = SplitBlocks(path, bytes);
        if (blocks.Count == 0) throw new ReplayFileException(path, "is truncated: it ends before its header");
        var header = ReadHeader(bytes, blocks[0]);

        // One codec serves all tick blocks, because a frame record holds only what changed from
        // the frame before, which may lie in an earlier block. Blocks must therefore be decoded in
        // file order.
        var codec = new InputFrameCodec();
        var frames = new List<InputFrame>();
        var seconds = new List<float>();
        var hashes = new List<ReplayHash>();
        var rounds = new List<int>();
        bool closed = false;
        for (int b = 1; b < blocks.Count; b++)
        {
            var records = new ReplayBytes(bytes, blocks[b].Start, blocks[b].End);
            while (!records.AtEnd)
            {
                int at = records.Position;
                // Checked before the tag is read, so it also catches records in a later block than
                // the one that held the closing record.
                if (closed) throw new ReplayDataException($"a record at byte {at} follows the closing record");
                byte tag = records.Byte();
                switch (tag)
                {
                    case ReplayFormat.FrameTag:
                        codec.Read(records);
                        frames.Add(codec.Last);
                        seconds.Add(codec.LastSeconds);
                        break;
                    case ReplayFormat.RepeatTag:
                        {
                            // A run copies the codec's last frame, so it needs a frame record
                            // before it.
                            if (frames.Count == 0) throw new ReplayDataException($"a run of repeated ticks at byte {at} comes before the first tick");
                            // The cap of 1 << 26 (67,108,864) ticks is applied before the loop,
                            // since a few damaged bytes could otherwise ask for an enormous list.
                            int count = records.Count(1 << 26, "a run of repeated ticks");
                            if (count == 0) throw new ReplayDataException($"an empty run of repeated ticks at byte {at}");
                            for (int i = 0; i < count; i++)
                            {
                                frames.Add(codec.Last);
                                seconds.Add(codec.LastSeconds);
                            }
                            break;
                        }
                    case ReplayFormat.HashTag:
                        if (frames.Count == 0) throw new ReplayDataException($"a world hash at byte {at} comes before the first tick");
                        // Hashes and round starts store no tick number: they belong to the latest
                        // tick added. After three ticks, frames.Count - 1 gives tick 2.
                        hashes.Add(new ReplayHash(frames.Count - 1, records.UInt64()));
                        break;
                    case ReplayFormat.RoundTag:
                        if (frames.Count == 0) throw new ReplayDataException($"a round start at byte {at} comes before the first tick");
                        rounds.Add(frames.Count - 1);
                        break;
                    case ReplayFormat.EndTag:
                        closed = true;
                        break;
                    default:
                        throw new ReplayDataException($"an unknown record 0x{tag:X2} at byte {at}");
                }
            }
        }
        return new Replay(path, header, frames.ToArray(), seconds.ToArray(), hashes.ToArray(), rounds.ToArray(), closed);
    }

    /// <summary>
    /// Walks the blocks from the end of the preamble to the end of the file and returns the payload
    /// ranges, end exclusive. The list is empty when the file holds the preamble alone. With a
    /// first payload of 20 bytes, the range is (14, 34) and the next block begins at 34.
    /// </summary>
    private static List<(int Start, int End)> SplitBlocks(string path, byte[] bytes)
    {
        var blocks = new List<(int, int)>();
        int at = ReplayFormat.PreambleBytes;
        while (at < bytes.Length)
        {
            if (bytes.Length - at < ReplayFormat.BlockHeaderBytes)
                throw new ReplayFileException(path, $"is truncated: the block at byte {at} is cut off inside its length and checksum");
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at, 4));
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4, 4));
            // The limit also keeps the casts of length to int below from overflowing.
            if (length == 0 || length > ReplayFormat.MaxBlockBytes)
                throw new ReplayFileException(path, $"is damaged: the block at byte {at} claims {length} bytes");
            int start = at + ReplayFormat.BlockHeaderBytes;
            // Subtracting from the file's length avoids the overflow that adding a large length to
            // start could cause.
            if (bytes.Length - start < length)
                throw new ReplayFileException(path, $"is truncated: the block at byte {at} needs {length} bytes and only {bytes.Length - start} are left");
            if (Crc32.Of(bytes.AsSpan(start, (int)length)) != crc)
                throw new ReplayFileException(path, $"is damaged: the block at byte {at} fails its checksum");
            blocks.Add((start, start + (int)length));
            at = start + (int)length;
        }
        return blocks;
    }

    /// <summary>
    /// Reads the fields in their fixed order; moving one shifts the meaning of everything after it.
    /// </summary>
    private static ReplayHeader ReadHeader(byte[] bytes, (int Start, int End) block)
    {
        var r = new ReplayBytes(bytes, block.Start, block.End);
        var gameVersion = r.Text();
        ulong content = r.UInt64();
        var scene = r.Text();
        // A value beyond int raises OverflowException, which Read reports as a number out of
        // range.
        int stage = checked((int)r.VarInt());
        int seed = checked((int)r.VarInt());
        bool developer = r.Byte() != 0;
        long started = r.VarInt();
        // Tested first because the DateTime constructor below throws ArgumentOutOfRangeException
        // for such ticks, which Read does not translate.
        if (started < DateTime.MinValue.Ticks || started > DateTime.MaxValue.Ticks) throw new ReplayDataException("the header's start time is out of range");
        int count = r.Count(1 << 16, "the number of stored settings");
        var settings = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var key = r.Text();
            // Assigning through the indexer lets a repeated key keep its last value, where Add
            // would throw.
            settings[key] = checked((int)r.VarInt());
        }
        // Leftover bytes mean that the fields were not laid out as read here, so the header is
        // refused even though its checksum matched.
        if (!r.AtEnd) throw new ReplayDataException($"the header has {block.End - r.Position} bytes too many");
        if (scene.Length == 0) throw new ReplayDataException("the header names no scene");
        return new ReplayHeader
        {
            GameVersion = gameVersion,
            ContentHash = content,
            ScenePath = scene,
            Stage = stage,
            Seed = seed,
            DeveloperMode = developer,
            StartedUtc = new DateTime(started, DateTimeKind.Utc),
            StartSettings = settings,
        };
    }
}
