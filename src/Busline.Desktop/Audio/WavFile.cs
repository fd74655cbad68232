/*
 * Lays out a fixed 44-byte header followed by the samples, with numbers in little-endian order
 * whatever the machine. The size fields are computed from the sample count, so header and data
 * have to change together.
 */
using System.Buffers.Binary;

namespace Busline.Desktop.Audio;

/// <summary>A 16-bit PCM mono WAV file in memory, the form raylib loads sounds from.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[HeaderSize + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes, hence 44 - 8 = 36 plus the data. Three
        // samples give 6 data bytes, 42 here and a 50-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of 2-byte samples. This and the block size of 2 below must
        // follow any change of channels or sample width.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // On a little-endian machine the samples already have the file's byte order and are copied
        // in one go; otherwise they are written one by one.
        if (BitConverter.IsLittleEndian) System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples).CopyTo(s[HeaderSize..]);
        else for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], samples[i]);
        return b;
    }
}
