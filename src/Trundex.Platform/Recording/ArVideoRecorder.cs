using Trundex.Platform.Tracking.Events;

namespace Trundex.Platform.Recording;

/// <summary>
/// The tracking SDK's screen recorder as a component (it sits on the scene's main camera): start,
/// stop, whether it records and for how long by the game clock, and the "complete" event whose
/// data is the <see cref="RecordingResult"/> of the saved file. The recording itself is the
/// runtime's <see cref="ScreenRecorder"/>; a recording still running when this component goes away
/// (its scene is unloaded) is stopped and its file finished.
/// </summary>
public class ArVideoRecorder : ArEventSource
{
    private ScreenRecorder? _recorder;
    private bool _reportedMissing;
    private bool _started; // this component began the recording running now

    /// <summary>True from a start that began a recording until a stop is asked for (or the recording ends by itself).</summary>
    public bool IsRecording => Recorder?.IsRecording ?? false;

    /// <summary>Game time since the recording started.</summary>
    public TimeSpan ElapsedTime => Recorder?.Elapsed ?? TimeSpan.Zero;

    public void StartRecording()
    {
        if (Recorder is { } recorder && recorder.Start()) _started = true;
    }

    public void StopRecording() => Recorder?.Stop();

    private ScreenRecorder? Recorder
    {
        get
        {
            if (_recorder is not null) return _recorder;
            _recorder = Runtime.Services.Get<ScreenRecorder>();
            if (_recorder is null)
            {
                if (!_reportedMissing) Runtime.Log.Error($"{this}: there is no screen recorder in this app; nothing is recorded.");
                _reportedMissing = true;
                return null;
            }
            _recorder.Completed += OnCompleted;
            return _recorder;
        }
    }

    private void OnCompleted(RecordingResult result) => DispatchEvent(ArEventNames.Complete, result);

    protected override void OnDestroyed()
    {
        if (_recorder is null) return;
        if (_started && _recorder.IsRecording)
        {
            Runtime.Log.Info($"{this} goes away with its scene: the recording is stopped.");
            _recorder.Stop();
        }
        _recorder.Completed -= OnCompleted;
    }
}
