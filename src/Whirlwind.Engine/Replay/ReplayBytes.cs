/*
 * Decodes values from the range [start, end) of an array, moving Position past each one.
 * Fixed-size reads call Need first, which throws ReplayDataException when the range has too few
 * bytes left. Nothing in the bytes marks a value's type, so calls must follow the order of
 * writing.
 */
using System.Buffers.Binary;

namespace Whirlwind.Engine;

/// <summary>Reads what <see cref="ReplayBuffer"/> wrote, checking every length against the bytes there are.</summary>
internal sealed class ReplayBytes
{
    private readonly byte[] _bytes;
    private readonly int _end;

    public ReplayBytes(byte[] bytes, int start, int end)
    {
        _bytes = bytes;
        Position = start;
        _end = end;
    }

    /// <summary>Offset in the file of the next byte.</summary>
    public int Position { get; private set; }

    public bool AtEnd => Position >= _end;

    public byte Byte()
    {
        Need(1);
        return _bytes[Position++];
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        // Shifts run from 0 to 63 in steps of 7, so at most ten bytes are taken: AC 02 gives 0x2C
        // + (2 << 7) = 300.
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new ReplayDataException($"a number at byte {Position} runs on past ten bytes");
    }

    public long VarInt()
    {
        ulong raw = VarUInt();
        // Unfolds the sign from the lowest bit: raw 3 gives 1 ^ -1 = -2, raw 4 gives 2 ^ 0 = 2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count that must lie in [0, <paramref name="max"/>].</summary>
    public int Count(int max, string what)
    {
        int at = Position;
        ulong value = VarUInt();
        // Compared as ulong before the cast, so a huge value cannot wrap into a small or negative
        // int.
        if (value > (ulong)max) throw new ReplayDataException($"{what} at byte {at} is {value}, more than the {max} allowed");
        return (int)value;
    }

    public float Float()
    {
        Need(4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(_bytes.AsSpan(Position, 4));
        Position += 4;
        return v;
    }

    public ulong UInt64()
    {
        Need(8);
        var v = BinaryPrimitives.ReadUInt64LittleEndian(_bytes.AsSpan(Position, 8));
        Position += 8;
        return v;
    }

    public string Text()
    {
        int count = Count(_end - Position, "a text's length");
        var s = System.Text.Encoding.UTF8.GetString(_bytes, Position, count);
        Position += count;
        return s;
    }

    private void Need(int count)
    {
        if (Position + count > _end) throw new ReplayDataException($"a record at byte {Position} runs past the end of its block");
    }
}
