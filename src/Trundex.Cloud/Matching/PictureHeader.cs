using System.Buffers.Binary;

namespace Trundex.Cloud.Matching;

/// <summary>
/// Reads the pixel size from a PNG or JPEG header without decoding, so that a small file that
/// claims a huge picture is refused before any memory is spent on it.
/// </summary>
public static class PictureHeader
{
    public static (int Width, int Height)? TryRead(ReadOnlySpan<byte> data)
    {
        if (IsPng(data)) return ReadPng(data);
        if (IsJpeg(data)) return ReadJpeg(data);
        return null;
    }

    public static bool IsPng(ReadOnlySpan<byte> d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G' && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    public static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    private static (int, int)? ReadPng(ReadOnlySpan<byte> d)
    {
        // The first chunk must be IHDR: length(4) type(4) width(4) height(4).
        if (d.Length < 24 || d[12] != 'I' || d[13] != 'H' || d[14] != 'D' || d[15] != 'R') return null;
        var w = BinaryPrimitives.ReadUInt32BigEndian(d[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(d[20..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return null;
        return ((int)w, (int)h);
    }

    private static (int, int)? ReadJpeg(ReadOnlySpan<byte> d)
    {
        var i = 2;
        while (i + 4 <= d.Length)
        {
            if (d[i] != 0xFF) return null;
            var marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker == 0xD8 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01) { i += 2; continue; }
            if (marker == 0xD9 || marker == 0xDA) return null; // end or scan data before a frame header
            var length = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 2)..]);
            if (length < 2) return null;
            var isFrame = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (isFrame)
            {
                if (i + 9 > d.Length) return null;
                var h = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 5)..]);
                var w = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 7)..]);
                return w == 0 || h == 0 ? null : (w, h);
            }
            i += 2 + length;
        }
        return null;
    }
}
