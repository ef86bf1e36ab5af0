using System.Diagnostics;
using System.Numerics;
using OpenCvSharp;
using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.App.Scenes;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Settings;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.Bench;

/// <summary>
/// Picture recognition on the worker, at 640 x 480 with the phone's 62 degree lens: detection with
/// 10 and with 100 targets in the index (goals 20 and 30 ms a frame), following one found picture
/// from frame to frame (goal 3 ms), and a table of distance against angle saying whether a 30 cm
/// picture is found. Every picture is made from a fixed seed, so runs compare.
/// </summary>
internal static class RecognitionBench
{
    private const float Lens = 62f;
    private const float Width = 0.3f;
    private static readonly Quaternion FacingPlusZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public static bool Run()
    {
        var ok = true;
        ok &= Detection(10, goalMs: 20);
        ok &= Detection(100, goalMs: 30);
        ok &= Following(goalMs: 3);
        Table();
        ok &= MainThread(goalRatio: 1.05);
        Console.WriteLine($"OpenCV threads: {Cv2.GetNumThreads()}");
        return ok;
    }

    private static bool Detection(int count, double goalMs)
    {
        var targets = MakeTargets(count);
        using var index = new TargetIndex(targets);
        using var recognizer = new PictureRecognizer();
        recognizer.Use(index);
        using var picture = Picture(seed: 1000 + count / 2);
        using var scene = Scene(picture);
        var times = new List<double>();
        var found = 0;
        for (var i = 0; i < 220; i++)
        {
            var frame = scene.Compose(Pose(0.7f + 0.1f * MathF.Sin(i * 0.1f), -20 + 40 * (i % 40) / 40f));
            var start = Stopwatch.GetTimestamp();
            var sightings = recognizer.Detect(frame);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i < 20) continue; // warm-up
            times.Add(ms);
            if (sightings.Count == 1 && sightings[0].TargetId == count / 2) found++;
        }
        var median = Median(times);
        Console.WriteLine($"detection, {count} targets ({index.DescriptorCount} descriptors, {(index.IsHashed ? "hashed index" : "exhaustive index")}): median {median:F1} ms, 95th percentile {Percentile(times, 0.95):F1} ms, mean {times.Average():F1} ms over {times.Count} frames; the right target found in {found} of them; goal {goalMs} ms: {(median <= goalMs ? "met" : "MISSED")}");
        foreach (var t in targets) t.Dispose();
        return median <= goalMs;
    }

    private static bool Following(double goalMs)
    {
        var targets = MakeTargets(1);
        using var index = new TargetIndex(targets);
        using var recognizer = new PictureRecognizer();
        recognizer.Use(index);
        using var picture = Picture(seed: 1000);
        using var scene = Scene(picture);
        var times = new List<double>();
        var composing = new List<double>();
        var lost = 0;
        for (var i = 0; i < 320; i++)
        {
            var composeStart = Stopwatch.GetTimestamp();
            var frame = scene.Compose(Pose(0.8f + 0.15f * MathF.Sin(i * 0.05f), 25 * MathF.Sin(i * 0.03f)));
            composing.Add(Stopwatch.GetElapsedTime(composeStart).TotalMilliseconds);
            var start = Stopwatch.GetTimestamp();
            var result = recognizer.Process(frame);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i < 20) continue;
            if (result.Sightings is [{ Tracked: true }]) times.Add(ms);
            else lost++;
        }
        var median = Median(times);
        Console.WriteLine($"following one picture: median {median:F2} ms, 95th percentile {Percentile(times, 0.95):F2} ms over {times.Count} followed frames ({lost} frames not followed); goal {goalMs} ms: {(median <= goalMs ? "met" : "MISSED")}");
        Console.WriteLine($"composing the room's frame on the CPU: median {Median(composing):F2} ms");
        foreach (var t in targets) t.Dispose();
        return median <= goalMs;
    }

    private static void Table()
    {
        var targets = MakeTargets(1);
        using var index = new TargetIndex(targets);
        using var recognizer = new PictureRecognizer();
        recognizer.Use(index);
        using var picture = Picture(seed: 1000);
        using var scene = Scene(picture);
        float[] distances = { 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f, 3f };
        float[] angles = { 0, 30, 45, 60 };
        Console.WriteLine($"found (corner error in px) for a {Width * 100:F0} cm picture, 640 x 480 frames, {Lens} degree lens:");
        Console.WriteLine("distance | " + string.Join(" | ", angles.Select(a => $"{a,3:F0} deg      ")));
        foreach (var d in distances)
        {
            var cells = angles.Select(a =>
            {
                var pose = Pose(d, a);
                var sightings = recognizer.Detect(scene.Compose(pose));
                if (sightings.Count == 0) return "not found    ";
                var truth = TrueCorners(scene.Pictures[0], pose);
                var error = truth.Zip(sightings[0].Corners, Vector2.Distance).Max();
                return $"found ({error,4:F2})";
            });
            Console.WriteLine($"{d,6:F2} m | " + string.Join(" | ", cells));
        }
        foreach (var t in targets) t.Dispose();
    }

    /// <summary>
    /// The main thread's frame in the picture-target scene (headless host, engine and scene work)
    /// without a target, with the panda target being recognised on the worker, and without again.
    /// </summary>
    private static bool MainThread(double goalRatio)
    {
        var dataDir = Directory.CreateTempSubdirectory("trundex-bench-");
        try
        {
            var links = new AppLinks();
            var options = new AppHostOptions { DataDir = dataDir.FullName, ConsoleLog = false, Links = links };
            var runtime = TrundexApp.CreateRuntime(options, new MemorySettingsBackend());
            TrundexApp.Start(runtime, DynamicTargetScene.Name, links);
            var host = new HeadlessHost(runtime);
            while (runtime.Scenes.IsLoadingInBackground || runtime.Scenes.ActiveScene.Name != DynamicTargetScene.Name) host.Step();
            var help = runtime.Find("Dynamic Load")!.GetComponent<DynamicLoadHelp>()!;
            var input = new InputFrame();
            double Frames(int count)
            {
                var ticks = new List<double>(count);
                for (var i = 0; i < count; i++)
                {
                    input.Clear();
                    var start = Stopwatch.GetTimestamp();
                    runtime.Frame(1f / 60, input);
                    ticks.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                return Median(ticks);
            }
            Frames(600);
            var before = Frames(2000);
            help.AddTarget();
            var target = runtime.Find("ImageTarget1")!.GetComponent<ImageTargetBehaviour>()!;
            var watch = Stopwatch.StartNew();
            while (!target.IsFound && watch.Elapsed < TimeSpan.FromSeconds(20)) Frames(10);
            var during = Frames(2000);
            var found = target.IsFound;
            help.RemoveTarget();
            var after = Frames(2000);
            var ratio = during / ((before + after) / 2);
            Console.WriteLine($"main thread's frame in \"{DynamicTargetScene.Name}\": median {before:F3} ms without a target, {during:F3} ms with the panda {(found ? "found and followed" : "NOT FOUND")} on the worker, {after:F3} ms without again: {ratio:F3}x; goal at most {goalRatio}x: {(ratio <= goalRatio && found ? "met" : "MISSED")}");
            return ratio <= goalRatio && found;
        }
        finally
        {
            try { dataDir.Delete(recursive: true); } catch (IOException) { /* a log file still open */ }
        }
    }

    private static CameraPose Pose(float distance, float angleDegrees)
    {
        var a = angleDegrees * MathF.PI / 180;
        return new CameraPose(new Vector3(distance * MathF.Sin(a), 0, distance * MathF.Cos(a)), Quaternion.CreateFromAxisAngle(Axis.Y, a), Lens);
    }

    private static Vector2[] TrueCorners(HungPicture picture, CameraPose pose)
    {
        var k = PinholeIntrinsics.FromVerticalFieldOfView(PictureFrameComposer.FrameWidth, PictureFrameComposer.FrameHeight, pose.FieldOfViewDegrees);
        var inverse = Quaternion.Inverse(pose.Rotation);
        return picture.Corners().Select(c => PictureFrameComposer.Project(c, pose.Position, inverse, k)!.Value).Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray();
    }

    private static PictureFrameComposer Scene(Mat picture)
    {
        var composer = new PictureFrameComposer(seed: 5);
        composer.Pictures.Add(new HungPicture("bench", picture, Width, Vector3.Zero, FacingPlusZ));
        return composer;
    }

    private static RecognitionTarget[] MakeTargets(int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            using var picture = Picture(seed: 1000 + i);
            return TargetPictures.Make(i, $"target {i}", picture, Width, out var problem) ?? throw new InvalidOperationException(problem);
        }).ToArray();

    /// <summary>A 480 x 360 picture of random ellipses, polygons and strokes in many greys.</summary>
    private static Mat Picture(int seed)
    {
        var random = new Random(seed);
        var mat = new Mat(360, 480, MatType.CV_8UC1, Scalar.All(random.Next(60, 200)));
        for (var i = 0; i < 80; i++)
        {
            var colour = Scalar.All(random.Next(256));
            var at = new Point(random.Next(480), random.Next(360));
            if (i % 3 == 0) Cv2.Ellipse(mat, at, new Size(random.Next(5, 45), random.Next(5, 30)), random.Next(180), 0, 360, colour, -1, LineTypes.AntiAlias);
            else if (i % 3 == 1) Cv2.FillConvexPoly(mat, new[] { at, new Point(at.X + random.Next(-40, 40), at.Y + random.Next(10, 50)), new Point(at.X + random.Next(10, 60), at.Y + random.Next(-30, 30)) }, colour, LineTypes.AntiAlias);
            else Cv2.Line(mat, at, new Point(random.Next(480), random.Next(360)), colour, random.Next(2, 6), LineTypes.AntiAlias);
        }
        return mat;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
