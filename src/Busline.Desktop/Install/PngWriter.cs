/*
 * Turns a block of RGBA pixels into the bytes of a PNG held in memory. Encode checks its
 * arguments, then appends the signature and the three chunks in the order a reader expects. Chunk
 * frames each one with its length, type and checksum, leaning on Crc and on a table built once
 * when the type is initialised.
 */
using System.IO.Compression;
using Busline.Desktop.App;

namespace Busline.Desktop.Install;

/// <summary>Writes 8-bit RGBA pixels as a PNG: the signature, IHDR, one zlib-compressed IDAT and IEND, each with its CRC.</summary>
[StartupOnly]
internal static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4) throw new ArgumentException("four bytes a pixel, row after row", nameof(rgba));
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three header bytes stay zero: deflate compression, the standard filter set and
        // no interlacing.
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // truecolour with alpha
        Chunk(png, "IHDR", header);

        var raw = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because closing it writes the
        // last compressed data and the zlib checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its own filter byte, so a 256 by 256 image feeds 256 * 1025
                // = 262400 bytes to the compressor.
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        png.Write(head);
        png.Write(data);
        // The checksum covers type and data but not the length, hence the skip of four bytes. The
        // register starts as all ones, runs on through both calls and is inverted only at the end.
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        png.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// PNG stores integers high byte first: 256 becomes 00 00 01 00.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
