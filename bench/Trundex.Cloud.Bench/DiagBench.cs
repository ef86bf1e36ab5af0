using Trundex.Cloud.Fixtures;
using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Bench;

/// <summary>Recognition by view condition, straight on the index (no HTTP): where unseen views fail.</summary>
public static class DiagBench
{
    public static int Run(int targets, int views, int seed)
    {
        using var index = new TargetIndex();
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
        Console.WriteLine($"all: {results.Count(x => x.ok)}/{results.Count}");
        return 0;
    }
}
