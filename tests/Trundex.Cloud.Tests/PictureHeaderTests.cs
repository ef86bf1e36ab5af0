/*
 * Checks that width and height come from the first bytes of PNG and JPEG data, and that unusable
 * input gives null instead of an exception.
 */
using Trundex.Cloud.Fixtures;
using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Tests;

public sealed class PictureHeaderTests
{
    [Theory]
    [InlineData(".png", 333, 201)]
    [InlineData(".jpg", 640, 97)]
    public void The_size_is_read_from_the_header(string kind, int w, int h)
    {
        // Width and height differ in both cases, so swapping them fails the test.
        using var m = SyntheticPictures.Target(3, w, h);
        Assert.Equal((w, h), PictureHeader.TryRead(m.ImEncode(kind)));
    }

    [Fact]
    public void A_jpeg_whose_frame_header_comes_after_other_segments_is_read()
    {
        // Start, a made-up application segment of 300 bytes, then the frame header.
        byte[] app = [0xFF, 0xE1, 0x01, 0x2E, .. new byte[300]];
        // A progressive frame header: length 17, 8 bits, then height 0x012C = 300 before width
        // 0x0258 = 600. The segment ahead of it declares 0x012E = 302, its 300 bytes plus the two
        // of the length itself, and must be skipped by that amount.
        byte[] sof = [0xFF, 0xC2, 0x00, 0x11, 0x08, 0x01, 0x2C, 0x02, 0x58];
        Assert.Equal((600, 300), PictureHeader.TryRead([0xFF, 0xD8, .. app, .. sof]));
    }

    /// <summary>
    /// In order: no data, a PNG cut off after its signature, a JPEG cut inside a segment length, a
    /// JPEG whose scan starts before any frame header, and a GIF.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x08 })]
    [InlineData(new byte[] { (byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a' })]
    public void Anything_else_is_not_read(byte[] data) => Assert.Null(PictureHeader.TryRead(data));
}
