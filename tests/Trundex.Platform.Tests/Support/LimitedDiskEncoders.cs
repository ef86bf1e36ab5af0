/*
 * Makes a recording run out of disk space at a chosen byte without filling a disk. Start wraps the
 * caller's output in a FullAfter and gives that to the ffmpeg encoder in its place. FullAfter
 * passes seeks, lengths and flushes straight to the inner stream and limits only the writes.
 */
using Trundex.Platform.Recording;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Support;

/// <summary>The real ffmpeg encoder over a file whose disk is full after so many bytes (writes past it fail as a full disk does).</summary>
public sealed class LimitedDiskEncoders(long bytes) : IVideoEncoderFactory
{
    public IVideoEncoder? Start(EncoderSettings settings, Stream output, out string problem) =>
        FfmpegVideoEncoder.Start(new FfmpegTools(), settings, new FullAfter(output, bytes), out problem);

    private sealed class FullAfter(Stream inner, long limit) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Room is measured from the current position, not from a running total, so going back
            // to overwrite earlier bytes still works. With a limit of 100 and the position at 90,
            // a write of 30 stores 10 bytes and then throws; beyond the limit nothing is stored.
            var room = (int)Math.Max(0, Math.Min(buffer.Length, limit - inner.Position));
            inner.Write(buffer[..room]);
            if (room < buffer.Length) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
