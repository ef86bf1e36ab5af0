using Trundex.Cloud.Fixtures;
using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Bench;

/// <summary>Recognition by view condition, straight on the index (no HTTP): where unseen views fail.</summary>
public static class DiagBench
{
    /// <summary>Time of each step of a query on one thread of the caller, OpenCV's own threads as given.</summary>
    public static int Timing(int threads, int frames, int targets = 10)
    {
        if (threads > 0) OpenCvSharp.Cv2.SetNumThreads(threads);
        Console.WriteLine($"OpenCV threads: {OpenCvSharp.Cv2.GetNumThreads()}");
        using var index = new TargetIndex();
        index.Apply(Enumerable.Range(1, targets).AsParallel().Select(s => { var t = Corpus.Target(s); return new IndexedTarget($"id{s}", t.Name, "", "", t.Width, t.Height, t.Features); }).ToList(), [], 1);
        var jpegs = Enumerable.Range(0, frames).Select(i => i % 2 == 0 ? Corpus.View(1 + i % targets, 77 + i) : Corpus.View(Corpus.NonTargetSeedBase + i, 77 + i)).ToArray();
        var decode = new List<double>(); var extract = new List<double>(); var match = new List<double>();
        foreach (var j in jpegs)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            using var gray = PictureDecoder.DecodeGray(j);
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            var f = FeatureExtractor.Extract(gray, FeatureExtractor.QueryFeatures);
            var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            index.Recognise(f);
            var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            decode.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            extract.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            match.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
        }
        Console.WriteLine($"decode  {Percentiles.Summary(decode)}");
        Console.WriteLine($"extract {Percentiles.Summary(extract)}");
        Console.WriteLine($"match   {Percentiles.Summary(match)}");
        return 0;
    }

    public static int Ransac(int threads, int points)
    {
        if (threads > 0) OpenCvSharp.Cv2.SetNumThreads(threads);
        var r = new Random(1);
        var times = new List<double>();
        for (var k = 0; k < 50; k++)
        {
            var src = Enumerable.Range(0, points).Select(_ => new OpenCvSharp.Point2d(r.Next(480), r.Next(480))).ToList();
            var dst = Enumerable.Range(0, points).Select(_ => new OpenCvSharp.Point2d(r.Next(640), r.Next(480))).ToList();
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            using var mask = new OpenCvSharp.Mat();
            using var h = OpenCvSharp.Cv2.FindHomography(src, dst, OpenCvSharp.HomographyMethods.Ransac, 3, mask);
            times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        Console.WriteLine($"threads {OpenCvSharp.Cv2.GetNumThreads()} points {points}: {Percentiles.Summary(times)}");
        return 0;
    }

    public static int Run(int targets, int views, int seed, int tables, int keyBits)
    {
        using var index = new TargetIndex(tables, keyBits);
        var list = Enumerable.Range(1, targets).AsParallel().Select(s =>
        {
            var t = Corpus.Target(s);
            return new IndexedTarget($"id{s}", t.Name, "", "", t.Width, t.Height, t.Features);
        }).ToList();
        index.Apply(list, [], 1);
        var r = new Random(seed);
        var cases = Enumerable.Range(0, views).Select(i => (T: 1 + r.Next(targets), Turn: r.NextDouble() * 360 - 180, Tilt: r.NextDouble() * 60,
            Scale: 0.4 + r.NextDouble() * 0.5, Blur: 0.5 + r.NextDouble(), Noise: 4 + r.NextDouble() * 8, V: seed * 1000 + i)).ToArray();
        var results = cases.AsParallel().Select(c =>
        {
            using var m = SyntheticPictures.Target(c.T);
            using var v = SyntheticPictures.View(m, c.V, c.Turn, c.Tilt, c.Scale, c.Blur, c.Noise);
            using var gray = PictureDecoder.DecodeGray(SyntheticPictures.Jpeg(v, 85));
            var found = index.Recognise(FeatureExtractor.Extract(gray, FeatureExtractor.QueryFeatures));
            return (c, ok: found?.Target.Name == $"target {c.T}");
        }).ToList();
        foreach (var g in results.GroupBy(x => (int)(x.c.Tilt / 10) * 10).OrderBy(g => g.Key))
            Console.WriteLine($"tilt {g.Key,2}-{g.Key + 10}: {g.Count(x => x.ok)}/{g.Count()}");
        foreach (var g in results.GroupBy(x => Math.Round(x.c.Scale, 1)).OrderBy(g => g.Key))
            Console.WriteLine($"scale {g.Key:F1}: {g.Count(x => x.ok)}/{g.Count()}");
        foreach (var g in results.GroupBy(x => (int)(x.c.Blur * 2) / 2.0).OrderBy(g => g.Key))
            Console.WriteLine($"blur {g.Key:F1}: {g.Count(x => x.ok)}/{g.Count()}");
        Console.WriteLine($"all: {results.Count(x => x.ok)}/{results.Count}; {tables} tables of {keyBits} bits, {targets} targets");
        var noise = Enumerable.Range(0, views).AsParallel().Count(i =>
        {
            using var gray = PictureDecoder.DecodeGray(Corpus.View(Corpus.NonTargetSeedBase + i, seed * 1000 + i));
            return index.Recognise(FeatureExtractor.Extract(gray, FeatureExtractor.QueryFeatures)) is not null;
        });
        Console.WriteLine($"false matches on {views} non-targets: {noise}");
        var frames = Enumerable.Range(0, 50).Select(i => { using var g = PictureDecoder.DecodeGray(Corpus.View(1 + i % targets, 99 + i)); return FeatureExtractor.Extract(g, FeatureExtractor.QueryFeatures); }).ToList();
        var times = new List<double>();
        foreach (var f in frames) { var t0 = System.Diagnostics.Stopwatch.GetTimestamp(); index.Recognise(f); times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
        Console.WriteLine($"recognise (one thread): {Percentiles.Summary(times)}");
        return 0;
    }
}
