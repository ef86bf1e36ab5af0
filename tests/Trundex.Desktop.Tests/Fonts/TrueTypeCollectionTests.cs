/*
 * Checks that one face of a TrueType collection can be pulled out as a font file that stands
 * alone. The tests build a tiny collection byte by byte, extract a face, and read its tables back
 * with a small independent parser, so a wrong offset shows up as wrong table text. Damaged
 * variants are made by cutting or overwriting that same collection.
 */
using System.Buffers.Binary;
using System.Text;
using Trundex.Desktop.Fonts;

namespace Trundex.Desktop.Tests.Fonts;

public class TrueTypeCollectionTests
{
    /// <summary>A collection of two faces: the first with tables "aaaa" and "bbbb", the second with "cccc".</summary>
    private static byte[] TwoFaceCollection()
    {
        // The layout is packed: a 12-byte header and two 4-byte face offsets end at 20, the first
        // directory (12 + 2 x 16) ends at 64, the second (12 + 16) ends at 92, and 9 bytes of
        // table data end at 101. Adding a table or face shifts every later offset.
        var data = new byte[101];
        var s = data.AsSpan();
        "ttcf"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], 2);
        BinaryPrimitives.WriteUInt32BigEndian(s[12..], 20);
        BinaryPrimitives.WriteUInt32BigEndian(s[16..], 64);
        // Table offsets count from the start of the whole collection, not from the directory that
        // lists them.
        Directory(s[20..], ("aaaa", 92, 4), ("bbbb", 96, 3));
        Directory(s[64..], ("cccc", 99, 2));
        "AAAABBBCC"u8.CopyTo(s[92..]);
        return data;
    }

    /// <summary>
    /// Writes a 12-byte header and one 16-byte record per table. The fields it skips, such as the
    /// checksum at byte 4 of a record, stay zero.
    /// </summary>
    private static void Directory(Span<byte> at, params (string Tag, uint Offset, uint Length)[] tables)
    {
        BinaryPrimitives.WriteUInt32BigEndian(at, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(at[4..], (ushort)tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var record = at[(12 + 16 * i)..];
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], tables[i].Offset);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], tables[i].Length);
        }
    }

    /// <summary>The tables of a plain font file, read the way a rasteriser reads them.</summary>
    private static Dictionary<string, string> Tables(byte[] font)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tables = new Dictionary<string, string>();
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Offsets are taken from the start of the given array, so a face extracted with its
            // old collection offsets would yield the wrong text or throw here.
            tables[Encoding.ASCII.GetString(record[..4])] = Encoding.ASCII.GetString(font, offset, length);
        }
        return tables;
    }

    [Theory]
    [InlineData(0, "aaaa=AAAA bbbb=BBB")]
    [InlineData(1, "cccc=CC")]
    public void A_face_becomes_a_plain_font_whose_tables_are_found_from_its_start(int face, string expected)
    {
        var collection = TwoFaceCollection();
        Assert.True(TrueTypeCollection.IsCollection(collection));
        Assert.Equal(2, TrueTypeCollection.FaceCount(collection));

        var font = TrueTypeCollection.ExtractFace(collection, face);

        Assert.False(TrueTypeCollection.IsCollection(font));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        Assert.Equal(expected, string.Join(" ", Tables(font).Select(t => $"{t.Key}={t.Value}")));
    }

    [Fact]
    public void Damaged_collections_are_refused()
    {
        // Face 1's directory starts at 64 and needs 28 bytes, up to 92, so a cut at 80 falls
        // inside its only table record.
        var cut = TwoFaceCollection()[..80];
        var tableOutside = TwoFaceCollection();
        // Byte 40 is the offset field of face 0's first record: directory at 20, 12 bytes of
        // header, 8 into the record. 5000 lies far beyond the 101 bytes.
        BinaryPrimitives.WriteUInt32BigEndian(tableOutside.AsSpan(20 + 12 + 8), 5000);

        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(cut, 1));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(tableOutside));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(new byte[40]));
        // The collection itself is sound here and only the index is wrong, hence the different
        // exception type.
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(TwoFaceCollection(), 2));
    }
}
