using System.Buffers.Binary;

namespace Trundex.Desktop.Fonts;

/// <summary>
/// Takes one face out of a TrueType collection (.ttc). The font rasteriser reads a face's table
/// directory at the start of the buffer it is given, and a collection starts with its own header
/// instead; the table offsets in a collection count from the start of the file. So the face's
/// directory is put in front of the unchanged file and every table offset moved by its length.
/// </summary>
public static class TrueTypeCollection
{
    private const int DirectoryHeaderLength = 12;
    private const int TableRecordLength = 16;

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data)) throw new InvalidDataException("The data is not a TrueType collection (no 'ttcf' tag).");
        return checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]));
    }

    /// <summary>A buffer that reads as a plain font file holding face <paramref name="faceIndex"/>.</summary>
    public static byte[] ExtractFace(byte[] collection, int faceIndex = 0)
    {
        var count = FaceCount(collection);
        if (faceIndex < 0 || faceIndex >= count) throw new ArgumentOutOfRangeException(nameof(faceIndex), $"The collection has {count} faces.");
        var offsetAt = 12 + 4 * faceIndex;
        if (offsetAt + 4 > collection.Length) throw new InvalidDataException("The collection's face list is cut short.");
        var directory = checked((int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(offsetAt)));
        if (directory < 0 || directory + DirectoryHeaderLength > collection.Length) throw new InvalidDataException($"Face {faceIndex} starts outside the file.");

        var tables = BinaryPrimitives.ReadUInt16BigEndian(collection.AsSpan(directory + 4));
        var length = DirectoryHeaderLength + TableRecordLength * tables;
        if (directory + length > collection.Length) throw new InvalidDataException($"Face {faceIndex}'s table directory is cut short.");

        var face = new byte[length + collection.Length];
        collection.AsSpan(directory, length).CopyTo(face);
        collection.CopyTo(face.AsSpan(length));
        for (var i = 0; i < tables; i++)
        {
            var record = face.AsSpan(DirectoryHeaderLength + TableRecordLength * i);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var size = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + size > (ulong)collection.Length) throw new InvalidDataException($"Table {i} of face {faceIndex} lies outside the file.");
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], checked(offset + (uint)length));
        }
        return face;
    }
}
