/*
 * Builds a valid PNG in memory without an imaging library: Make compresses the raw rows, then
 * Chunk frames the header, data and end parts with length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Trundex.App.Tests.Support;

/// <summary>A plain grey RGBA PNG written by hand.</summary>
public static class SmallPng
{
    public static byte[] Make(int width, int height)
    {
        // Each row is a filter byte, left 0 for no filter, and four bytes per pixel: 9 x 16 gives
        // 16 * (1 + 36) = 592 bytes. The fill skips the filter byte and sets alpha to 128 as well.
        var raw = new byte[height * (1 + width * 4)];
        for (var y = 0; y < height; y++)
            Array.Fill(raw, (byte)128, y * (1 + width * 4) + 1, width * 4);
        var packed = new MemoryStream();
        // The compressor must be disposed before the packed bytes are taken, since closing it
        // writes the last block and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        // Bit depth 8 and colour type 6 (RGBA); the three bytes left at zero select the standard
        // compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        // The checksum covers the type and the data, but the length written before them counts the
        // data alone.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var word = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        to.Write(word);
        to.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        to.Write(word);
    }
}
