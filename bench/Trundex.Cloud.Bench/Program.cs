/*
 * Picks a benchmark by the first argument and returns its result as the process exit code. Options
 * are name and value pairs found by searching the arguments, so their order is free, and a name
 * the chosen mode does not read is ignored. The seed is parsed before the mode is looked at, so a
 * malformed one stops help as well.
 */
using Trundex.Cloud.Bench;
using Trundex.Cloud.Matching;

var mode = args.FirstOrDefault() ?? "help";
// A name that is absent, or stands last with no value after it, gives the fallback; a value that
// is no integer throws.
int Option(string name, int fallback)
{
    var i = Array.IndexOf(args, "--" + name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
}
int[] List(string name, int[] fallback)
{
    var i = Array.IndexOf(args, "--" + name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',').Select(int.Parse).ToArray() : fallback;
}
var seed = Option("seed", 7);
switch (mode)
{
    case "latency":
        var sizes = Array.IndexOf(args, "--sizes") is var s and >= 0 ? args[s + 1].Split(',').Select(int.Parse).ToArray() : [10, 1000, 10000];
        return await LatencyBench.RunAsync(sizes, Option("queries", 300), Option("non-targets", 1000), seed);
    case "load":
        return await LoadBench.RunAsync(Option("clients", 50), Option("seconds", 60), Option("targets", 500), Option("instances", 1), seed, Option("sample-seconds", 5));
    case "timing":
        return DiagBench.Timing(Option("threads", 0), Option("frames", 100), Option("targets", 10));
    case "ransac":
        return DiagBench.Ransac(Option("threads", 0), Option("points", 20));
    case "diag":
        return DiagBench.Run(Option("targets", 10), Option("views", 400), seed, Option("tables", 6), Option("key-bits", 20),
            List("query-features", [FeatureExtractor.QueryFeatures]), List("crowded", [32]), List("parts", [4]), List("full-checks", [3]));
    default:
        Console.WriteLine("""
            dotnet run -c Release --project bench/Trundex.Cloud.Bench -- latency [--sizes 10,1000,10000] [--queries 300] [--non-targets 1000] [--seed N]
            dotnet run -c Release --project bench/Trundex.Cloud.Bench -- load [--clients 50] [--seconds 60] [--targets 500] [--instances 1|2] [--sample-seconds 5] [--seed N]
            dotnet run -c Release --project bench/Trundex.Cloud.Bench -- diag [--targets 10] [--views 400] [--query-features 1000,600] [--crowded 32,8] [--parts 1,4] [--full-checks 3,6]
            """);
        // No mode at all counts as help and exits with 0; an unknown mode prints the same usage
        // but exits with 2.
        return mode == "help" ? 0 : 2;
}
