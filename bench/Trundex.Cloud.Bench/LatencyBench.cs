/*
 * For each size, writes that many targets straight into a SQLite file, starts a service on the
 * same directory and sends it views one after another, timing each over HTTP. Pictures that are
 * not targets follow, to count false matches. The pictures are all made before the service starts,
 * so drawing them does not disturb the times. The result is 1 if any size breaks a limit,
 * otherwise 0.
 */
using System.Diagnostics;
using System.Text.Json;
using Trundex.Cloud.Storage;

namespace Trundex.Cloud.Bench;

/// <summary>
/// Query latency over loopback with N targets, the share of unseen views recognised as the right
/// target, and false matches on pictures that are not targets.
/// </summary>
public static class LatencyBench
{
    public static async Task<int> RunAsync(int[] sizes, int queries, int nonTargets, int seed)
    {
        Console.WriteLine($"latency: sizes {string.Join(", ", sizes)}, {queries} views, {nonTargets} non-targets at the largest size, seed {seed}");
        var ok = true;
        foreach (var n in sizes)
        {
            var dir = Directory.CreateTempSubdirectory("trundex-cloud-bench-").FullName;
            try
            {
                var fill = Stopwatch.StartNew();
                // The block closes the store before the service is started on the same directory.
                await using (var store = new SqliteTargetStore(Path.Combine(dir, "targets.db")))
                {
                    await store.InitialiseAsync(CancellationToken.None);
                    await Corpus.PopulateAsync(store, n);
                }
                Console.WriteLine($"[{n} targets] stored in {fill.Elapsed.TotalSeconds:F1} s");

                // Adding n gives each size its own choice of targets, repeatable for the same
                // seed.
                var random = new Random(seed + n);
                var views = Enumerable.Range(0, queries).Select(i => (Target: 1 + random.Next(n), View: seed * 1000 + i)).ToArray();
                var frames = views.AsParallel().AsOrdered().Select(v => Corpus.View(v.Target, v.View)).ToArray();
                // Smaller sizes get at most 200 non-targets to save time: with 1000 asked for and
                // sizes 1000 and 10,000, they get 200 and 1000.
                var others = n == sizes.Max() ? nonTargets : Math.Min(nonTargets, 200);
                var otherFrames = Enumerable.Range(0, others).AsParallel().AsOrdered()
                    .Select(i => Corpus.View(Corpus.NonTargetSeedBase + i, seed * 1000 + i)).ToArray();

                var start = Stopwatch.StartNew();
                // Disposed at the end of the try block, thus before the finally block deletes the
                // directory it works in.
                await using var instance = await Instance.StartAsync(dir);
                Console.WriteLine($"[{n} targets] service up with its index built in {start.Elapsed.TotalMilliseconds:F0} ms; " +
                                  $"process {Environment.WorkingSet / (1024 * 1024)} MB, managed heap {GC.GetTotalMemory(true) / (1024 * 1024)} MB");
                // Twenty untimed queries keep JIT compilation and connection set-up out of the
                // first latencies. The remainder repeats views when there are fewer than 20; there
                // must be at least one.
                for (var i = 0; i < 20; i++) await QueryAsync(instance.Http, frames[i % frames.Length]);

                var latencies = new List<double>();
                int right = 0, wrong = 0;
                for (var i = 0; i < frames.Length; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    var name = await QueryAsync(instance.Http, frames[i]);
                    latencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    // An empty name means nothing was recognised, which counts as neither right
                    // nor wrong.
                    if (name == $"target {views[i].Target}") right++;
                    else if (name.Length > 0) wrong++;
                }
                var falseMatches = 0;
                var otherLatencies = new List<double>();
                foreach (var f in otherFrames)
                {
                    var t = Stopwatch.GetTimestamp();
                    if ((await QueryAsync(instance.Http, f)).Length > 0) falseMatches++;
                    otherLatencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                var rate = 100.0 * right / frames.Length;
                Console.WriteLine($"[{n} targets] views of targets: {Percentiles.Summary(latencies)}");
                Console.WriteLine($"[{n} targets] recognised {right}/{frames.Length} ({rate:F1} %), wrong target {wrong}");
                Console.WriteLine($"[{n} targets] non-targets: {Percentiles.Summary(otherLatencies)}; false matches {falseMatches}/{otherFrames.Length}");
                Console.WriteLine($"[{n} targets] process {Environment.WorkingSet / (1024 * 1024)} MB");
                // The 95th percentile by nearest rank: for 50 latencies, 0.95 * 50 = 47.5 rounds
                // up to 48, which is index 47 in sorted order.
                var p95 = latencies.Order().ElementAt((int)Math.Ceiling(0.95 * latencies.Count) - 1);
                // The 100 ms limit applies only from 10,000 targets up; below that the times are
                // just reported.
                if (n >= 10_000 && p95 >= 100) ok = false;
                // One wrong answer fails the run at any size, whereas a low recognition rate does
                // not.
                if (wrong > 0 || falseMatches > 0) ok = false;
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Returns the recognised target's name, or an empty string for none. An error status throws
    /// and ends the whole run, so failed requests never enter the latencies.
    /// </summary>
    private static async Task<string> QueryAsync(HttpClient http, byte[] frame)
    {
        using var response = await http.PostAsync("query", new ByteArrayContent(frame));
        response.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStreamAsync());
        return doc.RootElement.GetProperty("name").GetString()!;
    }
}
