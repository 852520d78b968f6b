/*
 * Encodes values into one byte array at offset Length. Write methods take room from Reserve, fill
 * it, then advance Length by what they wrote. Clear resets only Length, so the grown array serves
 * the next batch.
 */
using System.Buffers.Binary;

namespace Whirlwind.Engine;

/// <summary>A growing byte buffer the recorder appends records to; it is reused after each flush, so recording does not allocate once it has grown.</summary>
internal sealed class ReplayBuffer
{
    private byte[] _bytes = new byte[4096];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(byte value)
    {
        Reserve(1)[0] = value;
        Length++;
    }

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the high bit set on all but the last: 300
    /// becomes AC 02.
    /// </summary>
    public void VarUInt(ulong value)
    {
        var span = Reserve(10);
        int n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        Length += n;
    }

    /// <summary>
    /// Folds the sign into the lowest bit (-1 becomes 1, 1 becomes 2), so small negatives stay
    /// short.
    /// </summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
        Length += 4;
    }

    public void UInt32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
        Length += 4;
    }

    public void UInt64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);
        Length += 8;
    }

    public void Text(string value)
    {
        int count = System.Text.Encoding.UTF8.GetByteCount(value);
        VarUInt((ulong)count);
        System.Text.Encoding.UTF8.GetBytes(value, Reserve(count));
        Length += count;
    }

    /// <summary>
    /// Leaves Length alone. A later call may replace the array, so the span must be filled before
    /// then.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        if (Length + count > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + count));
        return _bytes.AsSpan(Length, count);
    }
}
