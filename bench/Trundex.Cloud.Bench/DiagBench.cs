/*
 * Measures recognition directly on a TargetIndex, with pictures from Corpus and SyntheticPictures.
 * Timing splits a query into decoding, feature extraction and matching; Ransac times the
 * homography search alone; Run builds one index and tries every combination of the given settings
 * on the same views. All three print their figures and return 0 whatever those are, so they inform
 * and do not pass or fail.
 */
using Trundex.Cloud.Fixtures;
using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Bench;

/// <summary>Recognition by view condition, straight on the index (no HTTP): where unseen views fail.</summary>
public static class DiagBench
{
    /// <summary>Time of each step of a query on one thread of the caller, OpenCV's own threads as given.</summary>
    public static int Timing(int threads, int frames, int targets = 10)
    {
        // Zero or less leaves OpenCV's own choice, which the next line prints.
        if (threads > 0) OpenCvSharp.Cv2.SetNumThreads(threads);
        Console.WriteLine($"OpenCV threads: {OpenCvSharp.Cv2.GetNumThreads()}");
        using var index = new TargetIndex();
        // The parallel query may deliver the targets in any order; that does no harm, as each
        // carries its seed in its id and name.
        index.Apply(Enumerable.Range(1, targets).AsParallel().Select(s => { var t = Corpus.Target(s); return new IndexedTarget($"id{s}", t.Name, "", "", t.Width, t.Height, t.Features); }).ToList(), [], 1);
        // Even positions show a stored target, odd ones a picture that is not in the index, so
        // both outcomes enter the times. With 10 targets, i = 12 gives a view of target 3 with
        // view seed 89, and i = 13 gives non-target 5,000,013 with view seed 90.
        var jpegs = Enumerable.Range(0, frames).Select(i => i % 2 == 0 ? Corpus.View(1 + i % targets, 77 + i) : Corpus.View(Corpus.NonTargetSeedBase + i, 77 + i)).ToArray();
        var decode = new List<double>(); var extract = new List<double>(); var match = new List<double>();
        foreach (var j in jpegs)
        {
            // Each stamp ends one step and begins the next, and the lists are filled only after
            // the last one, so their cost falls into no step.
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

    /// <summary>
    /// Times FindHomography on random point pairs that share no real mapping. RANSAC can stop early
    /// once many pairs agree, which hardly happens here, so this shows the expensive end of the
    /// search. A homography needs at least four pairs.
    /// </summary>
    public static int Ransac(int threads, int points)
    {
        if (threads > 0) OpenCvSharp.Cv2.SetNumThreads(threads);
        // The fixed seed gives the same pairs on each run with the same number of points, so runs
        // with different thread counts can be compared.
        var r = new Random(1);
        var times = new List<double>();
        for (var k = 0; k < 50; k++)
        {
            var src = Enumerable.Range(0, points).Select(_ => new OpenCvSharp.Point2d(r.Next(480), r.Next(480))).ToList();
            var dst = Enumerable.Range(0, points).Select(_ => new OpenCvSharp.Point2d(r.Next(640), r.Next(480))).ToList();
            // The stamp is taken after the points are made, so only the search and its result
            // matrices are timed.
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            using var mask = new OpenCvSharp.Mat();
            using var h = OpenCvSharp.Cv2.FindHomography(src, dst, OpenCvSharp.HomographyMethods.Ransac, 3, mask);
            times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        Console.WriteLine($"threads {OpenCvSharp.Cv2.GetNumThreads()} points {points}: {Percentiles.Summary(times)}");
        return 0;
    }

    /// <summary>
    /// Builds one index, then for each pair of (query features, crowded bucket limit) tells the
    /// recognition rate by view condition, false matches and the single-query time.
    /// </summary>
    public static int Run(int targets, int views, int seed, int tables, int keyBits, int[] queryFeatures, int[] crowdedLimits, int[] parts, int[] fullChecks)
    {
        using var index = new TargetIndex(tables, keyBits);
        var build = System.Diagnostics.Stopwatch.StartNew();
        var list = Enumerable.Range(1, targets).AsParallel().Select(s =>
        {
            var t = Corpus.Target(s);
            return new IndexedTarget($"id{s}", t.Name, "", "", t.Width, t.Height, t.Features);
        }).ToList();
        index.Apply(list, [], 1);
        // Dropping the list before collecting leaves out of the heap figure whatever only the list
        // kept alive.
        list = null;
        GC.Collect();
        Console.WriteLine($"{targets} targets indexed in {build.Elapsed.TotalSeconds:F1} s; managed heap {GC.GetTotalMemory(true) / (1024 * 1024)} MB, process {Environment.WorkingSet / (1024 * 1024)} MB");
        var r = new Random(seed);
        // Draws the conditions in the same ranges as Corpus.View, but keeps them beside the
        // target's number, so that an answer can be checked later. V sets the view's own
        // randomness: seed 7 and i = 42 give 7042.
        var cases = Enumerable.Range(0, views).Select(i => (T: 1 + r.Next(targets), Turn: r.NextDouble() * 360 - 180, Tilt: 30 + r.NextDouble() * 30,
            Scale: 0.5 + r.NextDouble() * 0.4, Blur: 0.5 + r.NextDouble(), Noise: 4 + r.NextDouble() * 8, V: seed * 1000 + i)).ToArray();
        // AsOrdered is needed here and for the features below: position i must stay the view of
        // cases[i], or right answers would be counted as wrong.
        var viewJpegs = cases.AsParallel().AsOrdered().Select(c =>
        {
            using var m = SyntheticPictures.Target(c.T);
            using var v = SyntheticPictures.View(m, c.V, c.Turn, c.Tilt, c.Scale, c.Blur, c.Noise);
            return SyntheticPictures.Jpeg(v, 85);
        }).ToArray();
        var otherJpegs = Enumerable.Range(0, views).AsParallel().AsOrdered().Select(i => Corpus.View(Corpus.NonTargetSeedBase + i, seed * 1000 + i)).ToArray();
        foreach (var qf in queryFeatures)
        {
            // Features depend only on the picture and qf, so they are extracted once per qf and
            // reused for all the settings in the inner loops.
            FeatureSet Features(byte[] jpeg) { using var gray = PictureDecoder.DecodeGray(jpeg); return FeatureExtractor.Extract(gray, qf); }
            var viewFeatures = viewJpegs.AsParallel().AsOrdered().Select(Features).ToArray();
            var otherFeatures = otherJpegs.AsParallel().AsOrdered().Select(Features).ToArray();
            foreach (var crowded in crowdedLimits)
            foreach (var p in parts)
            foreach (var full in fullChecks)
            {
                // These settings are changed on the finished index, which saves rebuilding it. Two
                // feature counts, three crowded limits, one part count and two full-check limits
                // make 12 passes, each with twice as many queries as there are views.
                index.FullChecks = full;
                index.CrowdedTimesMean = crowded;
                index.VoteParts = p;
                var times = new List<double>();
                var ok = 0;
                for (var i = 0; i < viewFeatures.Length; i++)
                {
                    var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    var found = index.Recognise(viewFeatures[i]);
                    times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    // A null result is a missed view: it is neither counted nor printed, and shows
                    // only as the gap between ok and views.
                    if (found?.Target.Name == $"target {cases[i].T}") ok++;
                    else if (found is not null) Console.WriteLine($"  wrong target: {found.Target.Name} with {found.Inliers} inliers for target {cases[i].T}");
                }
                var falseMatches = 0;
                foreach (var f in otherFeatures)
                {
                    var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    // These pictures are not in the index, so any result at all is a false match.
                    if (index.Recognise(f) is { } wrong)
                    {
                        falseMatches++;
                        Console.WriteLine($"  false match: {wrong.Target.Name} with {wrong.Inliers} inliers");
                    }
                    times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                // The factor 100.0 makes the division a floating-point one: 187 of 200 gives 93.5
                // %. The times cover target views and non-targets together.
                Console.WriteLine($"query features {qf}, crowded {crowded}x mean, {p} parts, {full} full checks: recognised {ok}/{views} ({100.0 * ok / views:F1} %), " +
                                  $"false {falseMatches}/{views}; recognise {Percentiles.Summary(times)}");
            }
        }
        return 0;
    }
}
