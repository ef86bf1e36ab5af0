/*
 * Stands in for a real decoder by numbering frames instead of decoding them. A background thread
 * waits on the frame queue for a start, then fills rented buffers from that index until the video
 * ends or the queue turns it away, and waits again.
 */
using Trundex.Engine.Video;

namespace Trundex.Testing.Fakes;

/// <summary>One video of <see cref="CountingVideoDecoders"/>: ready at once, its worker fills the queue from each start to the end.</summary>
public sealed class CountingVideoDecoder : IVideoDecoder
{
    private readonly Thread _worker;

    internal CountingVideoDecoder(VideoInfo info, int queueCapacity)
    {
        Info = info;
        Frames = new VideoFrameQueue(info.FrameBytes, queueCapacity);
        _worker = new Thread(Decode) { IsBackground = true, Name = "counting decoder" };
        _worker.Start();
    }

    public VideoDecoderState State => VideoDecoderState.Ready;

    public string? Problem => null;

    public VideoInfo Info { get; }

    public VideoFrameQueue Frames { get; }

    public bool IsDisposed { get; private set; }

    private void Decode()
    {
        // The last generation served; passing it back makes the worker wait for a newer start.
        var seen = -1;
        while (Frames.WaitForStart(seen, out var generation, out var start))
        {
            seen = generation;
            var index = start;
            while (index < Info.FrameCount && Frames.TryRent(generation, out var pixels))
            {
                // Low byte first: index 300 is stored as 44, 1.
                pixels[0] = (byte)index;
                pixels[1] = (byte)(index >> 8);
                if (!Frames.Add(generation, index, pixels)) break;
                index++;
            }
            if (index >= Info.FrameCount) Frames.MarkEnd(generation, (int)Info.FrameCount);
        }
    }

    public void Dispose()
    {
        IsDisposed = true;
        // Closed before the join, because the worker leaves its loop only once WaitForStart
        // returns false.
        Frames.Close();
        _worker.Join(TimeSpan.FromSeconds(10));
    }
}
