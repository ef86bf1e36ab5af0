using Trundex.Platform.Tracking.Events;

namespace Trundex.Platform.Recording;

/// <summary>
/// The tracking SDK's screen recorder as a component (it sits on the scene's main camera): start,
/// stop, whether it records and for how long by the game clock, and the "complete" event whose
/// data is the <see cref="RecordingResult"/> of the saved file. The recording itself is the
/// runtime's <see cref="ScreenRecorder"/>; a recording this component started that still runs when
/// the component goes away (its scene is unloaded) is stopped and its file finished.
/// </summary>
public class ArVideoRecorder : ArEventSource
{
    private ScreenRecorder? _recorder;
    private bool _started; // this component began the recording running now

    /// <summary>True from a start that began a recording until a stop is asked for (or the recording ends by itself).</summary>
    public bool IsRecording => Recorder.IsRecording;

    /// <summary>Game time since the recording started.</summary>
    public TimeSpan ElapsedTime => Recorder.Elapsed;

    public void StartRecording()
    {
        if (Recorder.Start()) _started = true;
    }

    public void StopRecording() => Recorder.Stop();

    private ScreenRecorder Recorder
    {
        get
        {
            if (_recorder is not null) return _recorder;
            _recorder = Runtime.Services.Get<ScreenRecorder>();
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
