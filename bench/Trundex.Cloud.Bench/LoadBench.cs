/*
 * Puts the service under mixed load and then checks its books. RunAsync fills the store, starts
 * the instances, draws all pictures ahead of time and runs one ClientAsync task per client until
 * the time is up, while a sampler records memory. The clients share a Tally for the figures and a
 * set of the ids that should still exist. That set, with the ids listed before the load, is what
 * each instance's list and index are compared with at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Trundex.Cloud.Fixtures;
using Trundex.Cloud.Storage;

namespace Trundex.Cloud.Bench;

/// <summary>
/// Many clients at once for a fixed time, on loopback only: queries of known targets, adds and
/// removes of the clients' own targets. Afterwards every instance's list must be exactly the
/// targets that should be there: none lost, none twice.
/// </summary>
public static class LoadBench
{
    /// <summary>
    /// Pictures drawn per client. The 13th add uses the first picture again, under a new name.
    /// </summary>
    private const int PoolPerClient = 12;

    // Each client keeps about this many targets of its own: adds and removes balance, so the
    // number of targets, and with it the index, stays the same through the run.
    private const int HeldPerClient = 4;
    /// <summary>
    /// A client stops at this count even if time is left.
    /// </summary>
    private const int MaxOpsPerClient = 100_000;

    private sealed class Tally
    {
        /// <summary>
        /// Written by all clients at once, hence the concurrent collections; the counters are
        /// fields because Interlocked needs a reference to them.
        /// </summary>
        public readonly ConcurrentDictionary<string, ConcurrentBag<double>> Latency = new();
        public int Errors, Wrong, Missed, Right;
        public readonly ConcurrentQueue<string> ErrorSamples = new();

        public void Record(string kind, double ms) => Latency.GetOrAdd(kind, _ => new ConcurrentBag<double>()).Add(ms);
    }

    /// <summary>
    /// One instance uses a SQLite file in its own directory; several share one PostgreSQL database.
    /// Returns 0 only without errors, wrong targets or differences in the lists and indexes. Views
    /// that were not recognised are reported but do not fail the run.
    /// </summary>
    public static async Task<int> RunAsync(int clients, int seconds, int targets, int instanceCount, int seed, int sampleSeconds = 5)
    {
        Console.WriteLine($"load: {clients} clients for {seconds} s on {instanceCount} instance(s) ({(instanceCount > 1 ? "PostgreSQL" : "SQLite")}), {targets} targets at start, seed {seed}");
        var dirs = Enumerable.Range(0, instanceCount).Select(_ => Directory.CreateTempSubdirectory("trundex-cloud-load-").FullName).ToList();
        PostgresServer? server = null;
        try
        {
            string? connection = null;
            if (instanceCount > 1)
            {
                server = PostgresServer.Start();
                connection = server.CreateDatabase("load");
            }
            // Filled and closed before any instance starts, so each instance begins with the full
            // set of targets.
            await using (ITargetStore store = connection is null ? new SqliteTargetStore(Path.Combine(dirs[0], "targets.db")) : new PostgresTargetStore(connection))
            {
                await store.InitialiseAsync(CancellationToken.None);
                await Corpus.PopulateAsync(store, targets);
            }
            var instances = new List<Instance>();
            foreach (var dir in dirs) instances.Add(await Instance.StartAsync(dir, connection));

            var random = new Random(seed);
            var views = Enumerable.Range(0, 200).Select(i => (Target: 1 + random.Next(targets), View: seed * 1000 + i)).ToArray();
            var frames = views.AsParallel().AsOrdered().Select(v => Corpus.View(v.Target, v.View)).ToArray();
            // Client 3's picture 5 has seed 2,000,000 + 3 * 12 + 5 = 2,000,041, away from the
            // stored targets' seeds. Drawing them here keeps that work out of the measured time.
            var pools = Enumerable.Range(0, clients).AsParallel().AsOrdered()
                .Select(c => Enumerable.Range(0, PoolPerClient).Select(k => Corpus.TargetJpeg(2_000_000 + c * PoolPerClient + k)).ToArray()).ToArray();
            // Must be read before the clients start, or their own targets would count as part of
            // the base.
            var baseIds = (await ListAsync(instances[0].Http)).Select(t => t.Id).ToHashSet();

            var tally = new Tally();
            // Serves as a concurrent set: only the keys, the ids of the clients' targets, matter.
            var live = new ConcurrentDictionary<string, string>();
            var memory = new List<(double Seconds, long WorkingSet, long Heap)>();
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var clock = Stopwatch.StartNew();
            var sampler = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    // Only this task adds to the list, and it is read after the task has been
                    // awaited, so a plain List is enough.
                    memory.Add((clock.Elapsed.TotalSeconds, Environment.WorkingSet, GC.GetTotalMemory(false)));
                    // Cancellation during the wait is the normal end; the loop condition then
                    // stops the sampler.
                    try { await Task.Delay(TimeSpan.FromSeconds(sampleSeconds), stop.Token); } catch (OperationCanceledException) { }
                }
            });
            var workers = Enumerable.Range(0, clients).Select(c => Task.Run(() => ClientAsync(c, seed, instances, frames, views, pools[c], live, tally, stop.Token))).ToArray();
            await Task.WhenAll(workers);
            // Taken once the last client is done, so requests still under way at the stop are
            // covered by the time they are divided by.
            var elapsed = clock.Elapsed.TotalSeconds;
            await sampler;

            // Failed operations are recorded too, so the total includes them.
            var total = tally.Latency.Values.Sum(b => b.Count);
            Console.WriteLine($"requests {total} in {elapsed:F1} s: {total / elapsed:F0} per second; errors {tally.Errors}");
            foreach (var (kind, bag) in tally.Latency.OrderBy(k => k.Key))
                Console.WriteLine($"  {kind,-6} {bag.Count / elapsed,6:F0}/s  {Percentiles.Summary(bag.ToList())}");
            Console.WriteLine($"queries: right {tally.Right}, not recognised {tally.Missed}, wrong target {tally.Wrong}");
            foreach (var e in tally.ErrorSamples.Take(5)) Console.WriteLine("  error: " + e);

            // What must exist now: the targets from before the load, plus those added and not
            // removed again.
            var expected = baseIds.Concat(live.Keys).ToHashSet();
            var ok = tally.Errors == 0 && tally.Wrong == 0;
            foreach (var (instance, i) in instances.Select((x, i) => (x, i)))
            {
                var listed = await ListAsync(instance.Http);
                var ids = listed.Select(t => t.Id).ToList();
                var lost = expected.Except(ids).Count();
                var extra = ids.Except(expected).Count();
                // Counts repeated ids and repeated names. Names are unique by construction, so one
                // add stored twice under two ids still shows through its name.
                var twice = ids.Count - ids.Distinct().Count() + (listed.Count - listed.Select(t => t.Name).Distinct().Count());
                // Refreshing first means the index is counted with the latest changes, including
                // those made through another instance.
                await instance.App.Recognition.RefreshAsync(CancellationToken.None);
                var indexed = instance.App.Recognition.Index.Count;
                Console.WriteLine($"instance {i}: listed {ids.Count}, expected {expected.Count}, lost {lost}, unexpected {extra}, duplicated {twice}, in its index {indexed}");
                ok &= lost == 0 && extra == 0 && twice == 0 && indexed == expected.Count;
            }
            Console.WriteLine("memory (whole process, clients included; resident/managed heap): " + string.Join(", ",
                memory.Select(m => $"{m.Seconds:F0}s {m.WorkingSet / (1024 * 1024)}/{m.Heap / (1024 * 1024)} MB")));
            // Flat after warm-up: the slope over the last two thirds of the run.
            var settled = memory.Where(m => m.Seconds >= seconds / 3.0).ToList();
            // In a 60 s run only samples from 20 s on count. The sampling interval must leave at
            // least one there, as Min and Max below throw on an empty list.
            var resident = Slope.PerMinute(settled.Select(m => (m.Seconds, m.WorkingSet / (1024.0 * 1024))).ToList());
            var heap = Slope.PerMinute(settled.Select(m => (m.Seconds, m.Heap / (1024.0 * 1024))).ToList());
            Console.WriteLine($"memory slope over the last two thirds ({settled.Count} samples): resident {resident:+0.0;-0.0} MB/min, managed heap {heap:+0.0;-0.0} MB/min; " +
                              $"resident min/max there {settled.Min(m => m.WorkingSet) / (1024 * 1024)}/{settled.Max(m => m.WorkingSet) / (1024 * 1024)} MB");
            // The instances stop before the finally block takes away the database server and their
            // directories.
            foreach (var instance in instances) await instance.DisposeAsync();
            return ok ? 0 : 1;
        }
        finally
        {
            server?.Dispose();
            foreach (var d in dirs) Directory.Delete(d, recursive: true);
        }
    }

    /// <summary>
    /// One client's loop: about 70 % queries, the rest adds and removes of its own targets. It
    /// changes its own list and the shared set only after the service has confirmed the operation,
    /// so both follow what was acknowledged.
    /// </summary>
    private static async Task ClientAsync(int client, int seed, List<Instance> instances, byte[][] frames, (int Target, int View)[] views,
        byte[][] pool, ConcurrentDictionary<string, string> live, Tally tally, CancellationToken stop)
    {
        // Gives each client its own repeatable sequence: seed 1 and client 3 start from 7922.
        var r = new Random(seed * 7919 + client);
        var mine = new List<string>();
        var added = 0;
        for (var op = 0; op < MaxOpsPerClient && !stop.IsCancellationRequested; op++)
        {
            // Moves to the next instance with each operation, so a target added through one may be
            // removed through another.
            var http = instances[(client + op) % instances.Count].Http;
            var roll = r.NextDouble();
            var t = Stopwatch.GetTimestamp();
            string kind = "query";
            try
            {
                // With fewer than 4 targets held, every roll from 0.7 up adds. With 4, a roll of
                // 0.8 adds and 0.9 removes; with 5, both remove. After the start the number
                // therefore swings between 3 and 5.
                if (roll < 0.7)
                {
                    var i = r.Next(frames.Length);
                    using var response = await http.PostAsync("query", new ByteArrayContent(frames[i]), CancellationToken.None);
                    var body = await Expect(response, HttpStatusCode.OK);
                    var name = JsonDocument.Parse(body).RootElement.GetProperty("name").GetString();
                    if (name == $"target {views[i].Target}") Interlocked.Increment(ref tally.Right);
                    else if (string.IsNullOrEmpty(name)) Interlocked.Increment(ref tally.Missed);
                    else Interlocked.Increment(ref tally.Wrong);
                }
                else if (mine.Count < HeldPerClient || (mine.Count == HeldPerClient && roll < 0.85))
                {
                    kind = "add";
                    using var form = new MultipartFormDataContent
                    {
                        { new ByteArrayContent(pool[added % pool.Length]), "picture", "p.jpg" },
                        { new StringContent($"client {client} picture {added}"), "name" },
                        { new StringContent($"http://videos.test/c{client}/{added}.mp4"), "metadata" },
                    };
                    // Counted before the request, so a failed add does not hand its name to the
                    // next one.
                    added++;
                    // The stop token is not passed on: an add cut off halfway might or might not
                    // be stored, and the final comparison needs to know.
                    using var response = await http.PostAsync("targets", form, CancellationToken.None);
                    var id = JsonDocument.Parse(await Expect(response, HttpStatusCode.Created)).RootElement.GetProperty("id").GetString()!;
                    mine.Add(id);
                    live[id] = "";
                }
                else
                {
                    kind = "remove";
                    var i = r.Next(mine.Count);
                    var id = mine[i];
                    using var response = await http.DeleteAsync($"targets/{id}", CancellationToken.None);
                    await Expect(response, HttpStatusCode.NoContent);
                    mine.RemoveAt(i);
                    live.TryRemove(id, out _);
                }
            }
            catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException or JsonException)
            {
                // Covers failed connections, timeouts, unexpected statuses and unreadable answers.
                // The client carries on, but a single error makes the run return 1.
                Interlocked.Increment(ref tally.Errors);
                if (tally.ErrorSamples.Count < 20) tally.ErrorSamples.Enqueue($"{kind}: {e.Message}");
            }
            tally.Record(kind, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Puts the status and the answer's text into the exception, so that the error samples show
    /// what the service said.
    /// </summary>
    private static async Task<string> Expect(HttpResponseMessage response, HttpStatusCode code)
    {
        var body = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != code) throw new InvalidOperationException($"{(int)response.StatusCode} {body}");
        return body;
    }

    private sealed record Listed(string Id, string Name);

    /// <summary>
    /// Keeps duplicates and order as the service sent them, since the final check looks for
    /// duplicates.
    /// </summary>
    private static async Task<List<Listed>> ListAsync(HttpClient http)
    {
        var json = await http.GetStringAsync("targets");
        return JsonDocument.Parse(json).RootElement.EnumerateArray()
            .Select(e => new Listed(e.GetProperty("id").GetString()!, e.GetProperty("name").GetString()!)).ToList();
    }
}
