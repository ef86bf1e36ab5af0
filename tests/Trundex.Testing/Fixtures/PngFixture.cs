/*
 * Builds PNG files byte by byte, without an image library, so tests know the exact pixels. Encode
 * lays out the rows, compresses them and writes the signature and three chunks; Chunk frames each
 * one and Crc computes its checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Trundex.Testing.Fixtures;

/// <summary>Small PNG files written by hand (RGBA, 8 bits a channel, no filter), to feed the decoder independent input.</summary>
public static class PngFixture
{
    /// <summary>A picture whose pixel (x, y) is (x * 40, y * 40, 200, 255).</summary>
    public static byte[] Gradient(int width, int height) => Encode(width, height, (x, y) => ((byte)(x * 40), (byte)(y * 40), (byte)200, (byte)255));

    /// <summary>A plain grey, half-transparent picture: every channel 128.</summary>
    public static byte[] Grey(int width, int height) => Encode(width, height, (_, _) => (128, 128, 128, 128));

    public static byte[] Solid(int width, int height, (byte R, byte G, byte B) color) => Encode(width, height, (_, _) => (color.R, color.G, color.B, (byte)255));

    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type, 0 for none, so 6 x 4 pixels take 4 x (1 + 24)
            // = 100 bytes before compression.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, since that writes the end of the zlib
        // data.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(0), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The same file with its header claiming another size (the header's checksum made to match).</summary>
    public static byte[] WithClaimedSize(byte[] png, uint width, uint height)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(20), height);
        // The header chunk's type starts at 12, after the 8-byte signature and the 4-byte length.
        // Its checksum covers 4 bytes of type and 13 of data, and so sits at 12 + 17 = 29.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc(copy.AsSpan(12, 17)));
        return copy;
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, whereas the checksum covers type and data.
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        to.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        to.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        to.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            // PNG's CRC-32, lowest bit first and without a table; the register starts as all ones
            // and is inverted at the end.
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
