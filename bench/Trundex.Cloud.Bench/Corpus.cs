/*
 * Makes the benches' pictures from seeds, so that a run can be repeated and an answer checked: a
 * target's name carries its seed, and a view of seed 7 is right only if "target 7" comes back.
 * PopulateAsync fills a store with the targets of consecutive seeds, drawing them in parallel and
 * storing them one at a time.
 */
using OpenCvSharp;
using Trundex.Cloud.Fixtures;
using Trundex.Cloud.Matching;
using Trundex.Cloud.Storage;

namespace Trundex.Cloud.Bench;

/// <summary>Targets, unseen views of them and pictures that are not targets, all made from seeds.</summary>
public static class Corpus
{
    /// <summary>
    /// Lies far above the seeds used for stored targets, which count up from 1, and for the load
    /// clients' own pictures, which count up from 2,000,000.
    /// </summary>
    public const int NonTargetSeedBase = 5_000_000;

    public static NewTarget Target(int seed)
    {
        using var m = SyntheticPictures.Target(seed);
        var jpeg = SyntheticPictures.Jpeg(m);
        using var gray = PictureDecoder.DecodeGray(jpeg);
        // The features come from the decoded JPEG, not from the drawn picture, so they include the
        // losses of compression.
        return new NewTarget($"target {seed}", $"http://videos.test/{seed}.mp4", "", m.Width, m.Height, jpeg, "image/jpeg",
            FeatureExtractor.ExtractTarget(gray));
    }

    public static byte[] TargetJpeg(int seed)
    {
        using var m = SyntheticPictures.Target(seed);
        return SyntheticPictures.Jpeg(m);
    }

    /// <summary>A view the service was not given: turned anyhow, tilted 30-60 degrees, scaled, blurred and noisy.</summary>
    public static byte[] View(int seed, int viewSeed)
    {
        // The draws happen in argument order, so reordering them changes the view that a given
        // viewSeed yields.
        var r = new Random(viewSeed);
        using var m = SyntheticPictures.Target(seed);
        using var v = SyntheticPictures.View(m, viewSeed, r.NextDouble() * 360 - 180, 30 + r.NextDouble() * 30,
            0.5 + r.NextDouble() * 0.4, 0.5 + r.NextDouble(), 4 + r.NextDouble() * 8);
        return SyntheticPictures.Jpeg(v, 85);
    }

    public static async Task PopulateAsync(ITargetStore store, int count, int firstSeed = 1)
    {
        var made = 0;
        var queue = new System.Threading.Channels.BoundedChannelOptions(64);
        // With 64 targets waiting the producers pause, which bounds memory when the store is
        // slower than the drawing.
        var channel = System.Threading.Channels.Channel.CreateBounded<NewTarget>(queue);
        var producer = Task.Run(async () =>
        {
            await Parallel.ForEachAsync(Enumerable.Range(firstSeed, count), async (seed, ct) => await channel.Writer.WriteAsync(Target(seed), ct));
            channel.Writer.Complete();
        });
        await foreach (var t in channel.Reader.ReadAllAsync())
        {
            await store.AddAsync(t, CancellationToken.None);
            if (++made % 1000 == 0) Console.Error.WriteLine($"  {made} targets stored");
        }
        await producer;
    }

    public static Size FrameSize => new(640, 480);
}
