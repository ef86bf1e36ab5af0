/*
 * Checks that Mp4StreamWriter tracks how much of a stream of MP4 boxes is complete, however the
 * bytes are cut into writes, and can trim the file back to that point. Box and LargeBox build
 * zero-filled boxes with the two header forms, which the tests join and feed to a writer over a
 * memory stream.
 */
using System.Buffers.Binary;
using System.Text;
using Trundex.Platform.Recording;

namespace Trundex.Platform.Tests.Recording;

public class Mp4StreamWriterTests
{
    /// <summary>
    /// The size field counts the 8 header bytes too, so a payload of 16 gives a box of 24.
    /// </summary>
    private static byte[] Box(string type, int payload)
    {
        var box = new byte[8 + payload];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        return box;
    }

    /// <summary>
    /// A 32-bit size of 1 says that the real size follows the type as 64 bits, which makes the
    /// header 16 bytes long.
    /// </summary>
    private static byte[] LargeBox(string type, int payload)
    {
        var box = new byte[16 + payload];
        BinaryPrimitives.WriteUInt32BigEndian(box, 1);
        Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        BinaryPrimitives.WriteUInt64BigEndian(box.AsSpan(8), (ulong)box.Length);
        return box;
    }

    public static TheoryData<string, byte[][], int> Streams => new()
    {
        // name, the boxes written, how many of them make the whole part (a trailing moof does not count)
        { "header only", [Box("ftyp", 16), Box("moov", 40)], 2 },
        { "two fragments", [Box("ftyp", 16), Box("moov", 40), Box("moof", 24), Box("mdat", 300), Box("moof", 24), Box("mdat", 200)], 6 },
        { "a fragment's header without its data", [Box("ftyp", 16), Box("moov", 40), Box("moof", 24), Box("mdat", 300), Box("moof", 24)], 4 },
        { "an empty box and a 64-bit size", [Box("ftyp", 0), LargeBox("moov", 10), Box("moof", 8), LargeBox("mdat", 50)], 4 },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void However_the_stream_is_cut_into_writes_the_whole_length_ends_at_the_last_whole_box(string name, byte[][] boxes, int whole)
    {
        var bytes = boxes.SelectMany(b => b).ToArray();
        var expected = boxes.Take(whole).Sum(b => b.Length);
        // Sizes 1, 3 and 7 split even an 8-byte header over several writes, 8 fits it exactly, and
        // the last one passes everything at once.
        foreach (var chunk in new[] { 1, 3, 7, 8, 13, 64, bytes.Length })
        {
            using var file = new MemoryStream();
            var writer = new Mp4StreamWriter(file);
            for (var at = 0; at < bytes.Length; at += chunk) writer.Write(bytes.AsSpan(at, Math.Min(chunk, bytes.Length - at)));
            Assert.True(expected == writer.WholeLength, $"{name}, writes of {chunk}: {writer.WholeLength} instead of {expected}");
            Assert.Equal(bytes.Length, writer.Written);
        }
    }

    [Fact]
    public void Trimming_cuts_a_half_written_fragment_off_the_file()
    {
        using var file = new MemoryStream();
        var writer = new Mp4StreamWriter(file);
        writer.Write(Box("ftyp", 16));
        writer.Write(Box("moov", 40));
        writer.Write(Box("moof", 24));
        writer.Write(Box("mdat", 300).AsSpan(0, 100)); // the disk filled up here

        Assert.True(writer.TrimToWholeBoxes());

        // Of the 308 bytes announced for mdat only 100 came, so its moof goes as well, leaving
        // ftyp and moov.
        Assert.Equal(24 + 48, file.Length);
    }
}
