using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Platform;

namespace Trundex.Testing.Fakes;

/// <summary>
/// A stand-in for the window at the end of a frame: every capture asked for is written from the
/// given bytes (to a temporary file renamed over the target, as the window does) and reported on
/// the main thread in the next frame. Without a picture a capture fails with <see cref="FailWith"/>.
/// Which of the watched objects were active is noted at each capture.
/// </summary>
public sealed class CaptureScreen(byte[]? picture, params string[] watched) : IFramePresenter
{
    private readonly List<ScreenCaptureRequest> _requests = new();

    /// <summary>The PNG a capture writes; null fails captures.</summary>
    public byte[]? Picture { get; set; } = picture;

    public string FailWith { get; set; } = "No space left on device";

    /// <summary>The frame count at the end of each frame that captured, one entry per request.</summary>
    public List<ScreenCapture> Captures { get; } = new();

    public void DrawWorld(Runtime runtime) { }

    public void DrawImmediateUi(Runtime runtime, IReadOnlyList<GuiCommand> commands) { }

    public void EndOfFrame(Runtime runtime)
    {
        if (!runtime.Capture.TryTakeAll(_requests)) return;
        foreach (var request in _requests)
        {
            var active = watched.Where(n => runtime.Find(n) is not null).ToHashSet();
            Captures.Add(new ScreenCapture(runtime.Clock.FrameCount, request.Path, active));
            string? error = FailWith;
            if (Picture is { } png)
            {
                var temp = request.Path + ".part";
                File.WriteAllBytes(temp, png);
                File.Move(temp, request.Path, overwrite: true);
                error = null;
            }
            else runtime.Log.Warning($"Screen capture to {request.Path} failed: {error}");
            var completed = request.Completed;
            runtime.MainThread.Post(() => completed?.Invoke(error));
        }
        _requests.Clear();
    }
}
