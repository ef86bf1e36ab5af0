using System.Buffers.Binary;

namespace Trundex.Desktop.Fonts;

/// <summary>
/// Checks that bytes look like a plain TrueType/OpenType font before the rasteriser sees them: it
/// trusts the table directory and would read past the buffer of a damaged or foreign file.
/// </summary>
public static class FontFileCheck
{
    /// <exception cref="InvalidDataException">The bytes are no font, or its tables lie outside them.</exception>
    public static void Validate(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("The file is too short to be a font.");
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */))
            throw new InvalidDataException("The file is not a TrueType or OpenType font.");
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (12 + 16L * tables > font.Length) throw new InvalidDataException("The font's table directory is cut short.");
        for (var i = 0; i < tables; i++)
        {
            var record = font[(12 + 16 * i)..];
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)font.Length) throw new InvalidDataException($"Table {i} of the font lies outside the file.");
        }
    }
}
