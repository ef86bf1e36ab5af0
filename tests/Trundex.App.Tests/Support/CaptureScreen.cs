using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Platform;

namespace Trundex.App.Tests.Support;

/// <summary>
/// A stand-in for the window at the end of a frame: every capture asked for is written from the
/// given bytes (to a temporary file renamed over the target, as the window does) and reported on
/// the main thread in the next frame. The names of the active objects are noted at each capture.
/// </summary>
public sealed class CaptureScreen : IFramePresenter
{
    private readonly List<ScreenCaptureRequest> _requests = new();

    public byte[] Picture { get; set; } = SmallPng.Make(9, 16);

    public List<(int Frame, string Path, Func<string, bool> WasActive)> Captures { get; } = new();

    public void DrawWorld(Runtime runtime) { }

    public void DrawImmediateUi(Runtime runtime, IReadOnlyList<GuiCommand> commands) { }

    public void EndOfFrame(Runtime runtime)
    {
        if (!runtime.Capture.TryTakeAll(_requests)) return;
        foreach (var request in _requests)
        {
            var active = new HashSet<string>(new[] { "quorblix_icon", "animbuton", "cantrolbuton", "Capture" }.Where(n => runtime.Find(n) is not null));
            Captures.Add((runtime.Clock.FrameCount, request.Path, active.Contains));
            File.WriteAllBytes(request.Path + ".part", Picture);
            File.Move(request.Path + ".part", request.Path, overwrite: true);
            var completed = request.Completed;
            runtime.MainThread.Post(() => completed?.Invoke(null));
        }
        _requests.Clear();
    }
}
