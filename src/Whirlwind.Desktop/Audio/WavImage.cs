using System.Buffers.Binary;
using Whirlwind.Engine;

namespace Whirlwind.Desktop.Audio;

/// <summary>A clip as the bytes of a 16-bit mono PCM WAV file, for the audio device's stream reader.</summary>
internal static class WavImage
{
    private const int HeaderSize = 44;

    /// <summary>The size in bytes of <paramref name="clip"/>'s WAV image.</summary>
    public static int SizeOf(SoundClip clip) => HeaderSize + clip.Samples.Length * 2;

    /// <summary>Writes <paramref name="clip"/>'s WAV image into <paramref name="into"/>, which must be <see cref="SizeOf"/> long.</summary>
    public static void Write(SoundClip clip, Span<byte> into)
    {
        int data = clip.Samples.Length * 2;
        if (into.Length != HeaderSize + data) throw new ArgumentException($"A WAV image of '{clip.Name}' needs {HeaderSize + data} bytes, not {into.Length}.", nameof(into));
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + data);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);          // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);          // bits per sample
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], data);
        var samples = into[HeaderSize..];
        for (int i = 0; i < clip.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(samples[(i * 2)..], clip.Samples[i]);
    }
}
