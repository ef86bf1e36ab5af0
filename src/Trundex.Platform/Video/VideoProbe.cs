/*
 * Starts ffprobe on a file, collects its JSON report and its error text under a time limit, and
 * turns the report into plain numbers for VideoChecks to judge. TryRead handles the process and
 * hands the text to TryParse, which needs no process and can be given a report directly. The small
 * readers at the end turn missing or unreadable fields into 0 or null, so the decision on what is
 * playable stays in VideoChecks. Nothing is kept between calls; failures handled here come back as
 * false with a reason in problem.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Trundex.Engine.Video;

namespace Trundex.Platform.Video;

/// <summary>
/// Reads what a video file holds with ffprobe and checks that it can be played (<see cref="VideoChecks"/>).
/// </summary>
public static class VideoProbe
{
    /// <summary>
    /// Inclusive limit that VideoChecks applies to width and height separately: 8192 passes, 8193
    /// is refused.
    /// </summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// The running callback gets the live process once it has started, then null before it is
    /// disposed, so a caller can stop a probe midway but must drop its reference on null. If the
    /// file is refused or ffprobe does not start, it is not called.
    /// </summary>
    public static bool TryRead(FfmpegTools tools, string path, Action<System.Diagnostics.Process?> running, out VideoInfo info, out string problem)
    {
        info = default;
        if (FileKind.ProblemWith(path) is { } notAFile)
        {
            problem = notAFile;
            return false;
        }
        // The "file:" prefix makes ffprobe take the rest as a file name, even where the path holds
        // a colon or starts with a dash. When the start fails, problem already holds the reason
        // from Start.
        var process = tools.Start(tools.FfprobePath,
            new[] { "-v", "error", "-print_format", "json", "-show_format", "-show_streams", "file:" + path }, out problem);
        if (process is null) return false;
        running(process);
        string json, errors;
        int exitCode;
        try
        {
            // Both pipes are read while ffprobe runs, and nothing waits past the deadline: a report
            // that never ends must not hold the caller.
            var output = process.StandardOutput.ReadToEndAsync();
            var errorText = process.StandardError.ReadToEndAsync();
            var deadline = Stopwatch.StartNew();
            // The exit is awaited first and the pipes get only the time left. The results below
            // are read after both tasks have finished, so they do not block.
            if (!process.WaitForExit(tools.AnswerTimeout) || !Task.WaitAll(new Task[] { output, errorText }, Remaining(tools.AnswerTimeout, deadline)))
            {
                problem = $"ffprobe gave no answer within {tools.AnswerTimeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s";
                return false;
            }
            json = output.Result;
            errors = errorText.Result;
            exitCode = process.ExitCode;
        }
        finally
        {
            // Runs on success, timeout and exceptions alike. The caller's reference is cleared
            // first, so it is not left holding a disposed process.
            running(null);
            ChildProcesses.Stop(process);
            // Disposing the process leaves pipes that were read through their readers open until the collector finds them.
            process.StandardOutput.Dispose();
            process.StandardError.Dispose();
            process.Dispose();
        }
        if (exitCode != 0)
        {
            problem = "it is damaged or not a video" + Detail(errors);
            return false;
        }
        return TryParse(json, out info, out problem);
    }

    private static TimeSpan Remaining(TimeSpan timeout, Stopwatch since)
    {
        // With a 10 s limit and an exit after 9.8 s, 0.2 s is left but 0.5 s is granted; an exit
        // after 4 s leaves 6 s.
        var left = timeout - since.Elapsed;
        // The program has ended: its pipes end at once, unless something it started still holds them.
        return left > TimeSpan.FromMilliseconds(500) ? left : TimeSpan.FromMilliseconds(500);
    }

    /// <summary>Checks ffprobe's JSON report of a file; see the class summary.</summary>
    public static bool TryParse(string json, out VideoInfo info, out string problem)
    {
        info = default;
        problem = "";
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            // A missing format leaves a default element, on which TryGetProperty would throw;
            // hence the ValueKind tests before each use.
            var format = root.TryGetProperty("format", out var f) ? f : default;
            var formatName = format.ValueKind == JsonValueKind.Object && format.TryGetProperty("format_name", out var n) ? n.GetString() ?? "" : "";
            JsonElement? video = null;
            var hasSound = false;
            if (root.TryGetProperty("streams", out var streams))
                foreach (var stream in streams.EnumerateArray())
                {
                    var type = Text(stream, "codec_type");
                    if (type == "audio") hasSound = true;
                    // The first real video stream wins. Cover art is passed over, so a song with a
                    // sleeve picture ends as having no video stream.
                    if (type == "video" && video is null && !IsAttachedPicture(stream)) video = stream;
                }
            // A missing frame count becomes 0, which makes VideoChecks estimate it: 10 s at
            // 30000/1001 gives 299.7, rounded to 300 frames.
            VideoStreamFacts? facts = video is { } v
                ? new VideoStreamFacts(Int(v, "width"), Int(v, "height"), Rate(Text(v, "avg_frame_rate")), Rate(Text(v, "r_frame_rate")),
                    long.TryParse(Text(v, "nb_frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var counted) ? counted : 0,
                    Number(Text(v, "duration")))
                : null;
            var formatSeconds = format.ValueKind == JsonValueKind.Object ? Number(Text(format, "duration")) : 0;
            return VideoChecks.TryMake(formatName, facts, hasSound, formatSeconds, out info, out problem);
        }
        catch (JsonException)
        {
            problem = "ffprobe's report could not be read";
            return false;
        }
    }

    private static string Detail(string errors)
    {
        // Only the last non-blank line of the error text is quoted, which keeps the message to one
        // line.
        var line = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        return string.IsNullOrEmpty(line) ? "" : $" (ffprobe: {line})";
    }

    private static bool IsAttachedPicture(JsonElement stream) =>
        stream.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var a) && a.ValueKind == JsonValueKind.Number && a.GetInt32() == 1;

    /// <summary>
    /// Strings and numbers both come back as text, so callers parse a field the same way whichever
    /// form the report uses; other kinds give null.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) ? p.ValueKind == JsonValueKind.String ? p.GetString() : p.ValueKind == JsonValueKind.Number ? p.GetRawText() : null : null;

    private static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var v) ? v : 0;

    private static double Number(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;

    /// <summary>
    /// Rates come as fractions: "30000/1001" gives about 29.97, "25" gives 25, and "0/0" gives 0,
    /// which sends VideoChecks on to the other rate.
    /// </summary>
    private static double Rate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var slash = text.IndexOf('/');
        if (slash < 0) return Number(text);
        var top = Number(text[..slash]);
        var bottom = Number(text[(slash + 1)..]);
        return bottom > 0 ? top / bottom : 0;
    }
}
