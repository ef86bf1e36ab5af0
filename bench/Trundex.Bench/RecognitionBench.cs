/*
 * Times PictureRecognizer on synthetic frames and prints the figures beside their goals. Run calls
 * each measurement in turn; detection, following and the main thread's ratio decide its result,
 * while Table and Lag only print. Apart from MainThread they share one chain: Picture draws a
 * seeded image, MakeTargets makes targets from such images, Scene hangs one at the world's origin,
 * Pose places the camera, and the composed frame goes to Process. TrueCorners projects the same
 * picture to give the exact answer. MainThread runs the app in a headless host instead and
 * compares frame times.
 */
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
/// picture is found, and how far the shown picture trails a phone that starts to move. Every
/// picture is made from a fixed seed, so runs compare.
/// </summary>
internal static class RecognitionBench
{
    /// <summary>
    /// The vertical field of view in degrees; TrueCorners builds its intrinsics from the same value
    /// by way of the pose.
    /// </summary>
    private const float Lens = 62f;
    /// <summary>
    /// In metres. The targets and the hung picture share it, so that the recovered distance can be
    /// compared with the true one.
    /// </summary>
    private const float Width = 0.3f;
    /// <summary>
    /// A quarter turn about X takes local +Y to world +Z, the side from which Pose looks. Table
    /// also uses it as the true rotation.
    /// </summary>
    private static readonly Quaternion FacingPlusZ = Quaternion.CreateFromAxisAngle(Axis.X, MathF.PI / 2);

    public static bool Run()
    {
        var ok = true;
        // The &= operator does not short-circuit, so a missed goal still lets the later
        // measurements run.
        ok &= Detection(10, goalMs: 20);
        ok &= Detection(100, goalMs: 30);
        ok &= Following(goalMs: 3);
        Table();
        Lag();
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
        // The same seed as target count / 2, so that target's id is the right answer: with 10
        // targets, id 5 from seed 1005.
        using var picture = Picture(seed: 1000 + count / 2);
        using var scene = Scene(picture);
        var times = new List<double>();
        var looks = Enumerable.Range(0, PictureRecognizer.SearchSteps).Select(_ => new List<double>()).ToArray();
        var found = 0;
        for (var i = 0; i < 220; i++)
        {
            // The distance swings between 0.6 and 0.8 m, and the angle climbs from -20 to 19
            // degrees in steps of one, starting over every 40 frames.
            var frame = scene.Compose(Pose(0.7f + 0.1f * MathF.Sin(i * 0.1f), -20 + 40 * (i % 40) / 40f));
            // Nothing is followed: each frame takes the next look of the search (the whole frame or an enlarged part).
            recognizer.Forget();
            var start = Stopwatch.GetTimestamp();
            var sightings = recognizer.Process(frame).Sightings;
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The first 20 frames are left out of the times, and clearing the profile keeps them
            // out of its means too, so both cover the same 200 frames.
            if (i < 20)
            {
                recognizer.Profile.Clear(); // warm-up
                continue;
            }
            times.Add(ms);
            // Sorts the time under its look by frame number alone. This holds as long as every
            // Process call moves the search on by one step, beginning with the whole frame, which
            // is reported from looks[0].
            looks[i % looks.Length].Add(ms);
            // A frame counts only if the right target is the sole sighting; a second, false one
            // disqualifies it.
            if (sightings.Count == 1 && sightings[0].TargetId == count / 2) found++;
        }
        var median = Median(times);
        Console.WriteLine($"detection, {count} targets ({index.DescriptorCount} descriptors, {(index.IsHashed ? "hashed index" : "exhaustive index")}): median {median:F1} ms, 95th percentile {Percentile(times, 0.95):F1} ms, mean {times.Average():F1} ms over {times.Count} frames; the right target found in {found} of them ({PictureRecognizer.SearchSteps} looks in turn); goal {goalMs} ms: {(median <= goalMs ? "met" : "MISSED")}");
        Console.WriteLine($"  median per look: whole frame {Median(looks[0]):F1} ms, enlarged parts {string.Join(", ", looks.Skip(1).Select(l => $"{Median(l):F1}"))} ms");
        var p = recognizer.Profile;
        double Each(double total) => total / Math.Max(1, p.Searches);
        Console.WriteLine($"  mean per look: features {Each(p.FeatureMilliseconds):F1} ms, index {Each(p.IndexMilliseconds):F1} ms, ratio test and votes {Each(p.VoteMilliseconds):F2} ms, homographies {Each(p.HomographyMilliseconds):F2} ms ({(double)p.Homographies / Math.Max(1, p.Searches):F1} targets), fine fits {Each(p.FitMilliseconds):F2} ms ({(double)p.Fits / Math.Max(1, p.Searches):F1} targets)");
        foreach (var t in targets) t.Dispose();
        // Only the median decides; the number of right finds is printed beside it.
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
            // Forget is not called here, so the recogniser can carry the picture over from frame
            // to frame. The motion is gentle: at most about 0.75 cm in distance and 0.75 degrees a
            // frame.
            var frame = scene.Compose(Pose(0.8f + 0.15f * MathF.Sin(i * 0.05f), 25 * MathF.Sin(i * 0.03f)));
            composing.Add(Stopwatch.GetElapsedTime(composeStart).TotalMilliseconds);
            var start = Stopwatch.GetTimestamp();
            var result = recognizer.Process(frame);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i < 20) continue;
            // Only frames with a single, tracked sighting are timed, so the cost of a fresh search
            // stays out of the median. If no frame is followed, the median is NaN, which fails the
            // comparison with the goal.
            if (result.Sightings is [{ Tracked: true }]) times.Add(ms);
            else lost++;
        }
        var median = Median(times);
        Console.WriteLine($"following one picture: median {median:F2} ms, 95th percentile {Percentile(times, 0.95):F2} ms over {times.Count} followed frames ({lost} frames not followed); goal {goalMs} ms: {(median <= goalMs ? "met" : "MISSED")}");
        Console.WriteLine($"composing the room's frame on the CPU: median {Median(composing):F2} ms");
        foreach (var t in targets) t.Dispose();
        return median <= goalMs;
    }

    /// <summary>
    /// Per distance and angle, a fresh recogniser is given frames of a still phone (blurred, with
    /// new noise in each) until it finds the picture: the cell says after how many frames, and the
    /// corner error, position error and angle error once it has followed the picture for a while.
    /// "late" marks a picture found after more than 9 frames (0.3 s of a 30 frames a second camera).
    /// </summary>
    public static void Table()
    {
        var targets = MakeTargets(1);
        using var index = new TargetIndex(targets);
        using var picture = Picture(seed: 1000);
        using var scene = Scene(picture);
        float[] distances = { 0.5f, 0.75f, 1f, 1.5f, 2f, 2.5f, 3f };
        float[] angles = { 0, 30, 45, 60 };
        const int inTime = 9;
        const int frames = 24;
        Console.WriteLine($"a {Width * 100:F0} cm picture, 640 x 480 frames, {Lens} degree lens, blur 0.8 px, noise 3 grey levels; each cell: frames until found / corner error px / position error cm / angle error degrees after {frames} frames:");
        Console.WriteLine("distance | " + string.Join(" | ", angles.Select(a => $"{a,3:F0} deg                ")));
        var random = new Random(77);
        foreach (var d in distances)
        {
            // Select is lazy: the cells are measured while the Join below reads them, from left to
            // right, drawing noise from the one shared generator. Reading them a second time would
            // measure again with other noise.
            var cells = angles.Select(a =>
            {
                using var recognizer = new PictureRecognizer();
                recognizer.Use(index);
                var pose = Pose(d, a);
                var foundAt = -1;
                Sighting? last = null;
                RecognitionResult? result = null;
                for (var i = 0; i < frames; i++)
                {
                    result = recognizer.Process(Degrade(scene.Compose(pose), 0.8, 3, random));
                    // Set back to null by a frame without a sighting, so a picture that was found
                    // but is missing in the final frame is reported as not found.
                    last = result.Sightings.Count > 0 ? result.Sightings[0] : null;
                    if (last is not null && foundAt < 0) foundAt = i + 1;
                }
                if (foundAt < 0 || last is null || result is null) return "not found               ";
                var truth = TrueCorners(scene.Pictures[0], pose);
                // The worst of the four corners in pixels, which needs both lists in the same
                // corner order.
                var error = truth.Zip(last.Corners, Vector2.Distance).Max();
                var (position, rotation) = result.InWorld(last);
                // The angle of the turn between the two rotations. Abs is there because q and -q
                // are the same rotation, and Min because rounding can lift the dot product above
                // 1, where Acos gives NaN. A dot product of 0.9999 gives about 1.6 degrees.
                var angle = 2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), FacingPlusZ)))) * 180 / MathF.PI;
                // The picture hangs at the origin, so the length of the found position is itself
                // the error, here turned into centimetres.
                return $"{foundAt,2}{(foundAt > inTime ? " late" : "     ")} {error,4:F2} {position.Length() * 100,4:F1} {angle,4:F2}";
            });
            Console.WriteLine($"{d,6:F2} m | " + string.Join(" | ", cells));
        }
        foreach (var t in targets) t.Dispose();
    }

    /// <summary>
    /// A phone 1 m from the picture keeps still for 20 frames, then slides sideways at a steady
    /// speed for 30: per speed, the mean corner error while moving and how many frames the shown
    /// picture trails the frame's own (its error along the motion over the motion per frame).
    /// </summary>
    public static void Lag()
    {
        var targets = MakeTargets(1);
        using var index = new TargetIndex(targets);
        using var picture = Picture(seed: 1000);
        using var scene = Scene(picture);
        var random = new Random(78);
        Console.WriteLine("a phone 1 m away starting to slide sideways after keeping still (blur 0.8 px, noise 3 grey levels):");
        foreach (var centimetres in new[] { 0.05f, 0.1f, 0.25f, 0.5f, 1f, 2f })
        {
            using var recognizer = new PictureRecognizer();
            recognizer.Use(index);
            var errors = new List<double>();
            var lags = new List<double>();
            var step = 0.0;
            for (var i = 0; i < 50; i++)
            {
                var at = Pose(1f, 10);
                // Frames 0 to 20 share one position and frame 21 is the first to move. At 2 cm a
                // frame the last one, 49, is 58 cm to the side.
                var pose = at with { Position = at.Position + new Vector3(Math.Max(0, i - 20) * centimetres / 100, 0, 0) };
                var result = recognizer.Process(Degrade(scene.Compose(pose), 0.8, 3, random));
                // Leaves the 29 moving frames, 21 to 49, which is the total printed below; those
                // without a sighting drop out of the averages.
                if (i <= 20 || result.Sightings.Count == 0) continue;
                var shown = result.Sightings[0].Corners;
                var truth = TrueCorners(scene.Pictures[0], pose);
                // The true corners one frame earlier, so that the difference is one frame's motion
                // in pixels at each corner.
                var before = TrueCorners(scene.Pictures[0], pose with { Position = pose.Position - new Vector3(centimetres / 100, 0, 0) });
                for (var c = 0; c < 4; c++)
                {
                    var motion = truth[c] - before[c];
                    step = motion.Length();
                    errors.Add(Vector2.Distance(shown[c], truth[c]));
                    // The part of the error that points against the motion, in units of one
                    // frame's motion: a corner shown 3 px behind while moving 6 px a frame trails
                    // by 0.5. A corner shown ahead gives a negative value.
                    lags.Add(-Vector2.Dot(shown[c] - truth[c], motion) / motion.LengthSquared());
                }
            }
            // Each followed frame adds four errors, one per corner, hence the division by 4.
            Console.WriteLine($"  {centimetres,4:F2} cm a frame ({step:F2} px): mean corner error {(errors.Count > 0 ? errors.Average() : double.NaN):F2} px, trailing by {(lags.Count > 0 ? lags.Average() : double.NaN):F2} frames ({errors.Count / 4} of 29 frames followed)");
        }
        foreach (var t in targets) t.Dispose();
    }

    /// <summary>The frame blurred by a Gaussian of <paramref name="sigma"/> pixels, with Gaussian noise of <paramref name="noise"/> grey levels.</summary>
    private static PictureFrame Degrade(PictureFrame frame, double sigma, double noise, Random random)
    {
        using var mat = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC1, frame.Grey);
        // With a size of 0 OpenCV works out the kernel from sigma.
        Cv2.GaussianBlur(mat, mat, new Size(0, 0), sigma);
        var grey = new byte[frame.Grey.Length];
        mat.GetArray(out byte[] pixels);
        for (var i = 0; i < grey.Length; i++)
        {
            // The Box-Muller transform makes a normal deviate from two uniform ones. NextDouble
            // can return 0 but not 1, so 1 minus it keeps the logarithm finite.
            var n = noise * Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
            // Clamped before the cast, since 259 would otherwise wrap to 3 and turn a bright pixel
            // black.
            grey[i] = (byte)Math.Clamp(Math.Round(pixels[i] + n), 0, 255);
        }
        return new PictureFrame(frame.Width, frame.Height, grey, frame.Intrinsics, frame.PhonePosition, frame.PhoneRotation, frame.Number);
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
            // Runs the given number of frames and returns their median time; calls also serve to
            // let frames pass, with the result ignored.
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
            // Warm-up frames, whose median is dropped.
            Frames(600);
            var before = Frames(2000);
            help.AddTarget();
            var target = runtime.Find("ImageTarget1")!.GetComponent<ImageTargetBehaviour>()!;
            // Frames keep running while the worker searches, for up to 20 seconds. After that the
            // measurement goes on all the same, and the result depends on the state read below.
            var watch = Stopwatch.StartNew();
            while (!target.IsFound && watch.Elapsed < TimeSpan.FromSeconds(20)) Frames(10);
            var during = Frames(2000);
            // Read after the measured frames, so a picture lost by their end counts as not found
            // and misses the goal whatever the ratio.
            var found = target.IsFound;
            help.RemoveTarget();
            var after = Frames(2000);
            // Comparing with the mean of the runs before and after evens out a steady drift of the
            // machine: 0.200 and 0.210 ms around 0.2132 ms give 1.04, within a goal of 1.05.
            var ratio = during / ((before + after) / 2);
            Console.WriteLine($"main thread's frame in \"{DynamicTargetScene.Name}\": median {before:F3} ms without a target, {during:F3} ms with the panda {(found ? "found and followed" : "NOT FOUND")} on the worker, {after:F3} ms without again: {ratio:F3}x; goal at most {goalRatio}x: {(ratio <= goalRatio && found ? "met" : "MISSED")}");
            return ratio <= goalRatio && found;
        }
        finally
        {
            try { dataDir.Delete(recursive: true); } catch (IOException) { /* a log file still open */ }
        }
    }

    /// <summary>
    /// Puts the camera on a level circle around the origin and turns it by the same angle about Y,
    /// so it faces the picture from every angle. A distance of 2 m at 30 degrees gives the position
    /// (1, 0, 1.73).
    /// </summary>
    private static CameraPose Pose(float distance, float angleDegrees)
    {
        var a = angleDegrees * MathF.PI / 180;
        return new CameraPose(new Vector3(distance * MathF.Sin(a), 0, distance * MathF.Cos(a)), Quaternion.CreateFromAxisAngle(Axis.Y, a), Lens);
    }

    private static Vector2[] TrueCorners(HungPicture picture, CameraPose pose)
    {
        var k = PinholeIntrinsics.FromVerticalFieldOfView(PictureFrameComposer.FrameWidth, PictureFrameComposer.FrameHeight, pose.FieldOfViewDegrees);
        var inverse = Quaternion.Inverse(pose.Rotation);
        // The projection's value is taken without a check, so each corner must have one; the poses
        // used here stay at least 0.5 m from the centre of a 30 cm picture.
        return picture.Corners().Select(c => PictureFrameComposer.Project(c, pose.Position, inverse, k)!.Value).Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray();
    }

    /// <summary>
    /// The composer's seed is fixed, so that runs compare. The Mat stays the caller's; callers
    /// declare it before the scene, so it is disposed after it.
    /// </summary>
    private static PictureFrameComposer Scene(Mat picture)
    {
        var composer = new PictureFrameComposer(seed: 5);
        composer.Pictures.Add(new HungPicture("bench", picture, Width, Vector3.Zero, FacingPlusZ));
        return composer;
    }

    /// <summary>
    /// Target i has id i and the picture of seed 1000 + i, which the callers count on when they
    /// hang a matching picture. The pictures are released here, while the targets are the caller's
    /// to dispose. A picture that yields no target stops the benchmark with the reported problem.
    /// </summary>
    private static RecognitionTarget[] MakeTargets(int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            using var picture = Picture(seed: 1000 + i);
            return TargetPictures.Make(i, $"target {i}", picture, Width, out var problem) ?? throw new InvalidOperationException(problem);
        }).ToArray();

    /// <summary>A 480 x 360 picture of random ellipses, polygons and strokes in many greys.</summary>
    private static Mat Picture(int seed)
    {
        // The picture depends on the order of the draws from this generator, so adding, removing
        // or moving one changes the shapes after it and makes figures incomparable with earlier
        // runs.
        var random = new Random(seed);
        var mat = new Mat(360, 480, MatType.CV_8UC1, Scalar.All(random.Next(60, 200)));
        for (var i = 0; i < 80; i++)
        {
            var colour = Scalar.All(random.Next(256));
            var at = new Point(random.Next(480), random.Next(360));
            // The kinds take turns, giving 27 ellipses, 27 triangles and 26 lines. Later shapes
            // cover earlier ones.
            if (i % 3 == 0) Cv2.Ellipse(mat, at, new Size(random.Next(5, 45), random.Next(5, 30)), random.Next(180), 0, 360, colour, -1, LineTypes.AntiAlias);
            else if (i % 3 == 1) Cv2.FillConvexPoly(mat, new[] { at, new Point(at.X + random.Next(-40, 40), at.Y + random.Next(10, 50)), new Point(at.X + random.Next(10, 60), at.Y + random.Next(-30, 30)) }, colour, LineTypes.AntiAlias);
            else Cv2.Line(mat, at, new Point(random.Next(480), random.Next(360)), colour, random.Next(2, 6), LineTypes.AntiAlias);
        }
        return mat;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        // NaN fails every "at most" comparison, so a measurement without values reads as a missed
        // goal.
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        // Takes the nearest rank without interpolating: of 200 values, 0.95 gives 189.05 and so
        // index 189. A half rounds to the even index, so the median of 200 values is the one at
        // index 100.
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
