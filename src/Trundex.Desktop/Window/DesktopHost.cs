using System.Diagnostics;
using Trundex.Desktop.Audio;
using Trundex.Desktop.Fonts;
using Trundex.Desktop.Input;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Video;
using Trundex.Platform.Recording;

namespace Trundex.Desktop.Window;

/// <summary>
/// Runs the runtime in the window: each frame it takes the window's size, the clock's time and the
/// input, lets the frame source decide the frame, and has the runtime draw it through the presenter.
/// The loop ends when the window is closed or the app quits; either way the settings are saved once
/// and the window is closed. Open it on the thread that will run it: the window belongs to that thread.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>How long a quit waits for screenshots still being written.</summary>
    private static readonly TimeSpan CaptureDrainTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long a quit waits for the encoder to finish a recording's file.</summary>
    private static readonly TimeSpan RecordingDrainTimeout = TimeSpan.FromSeconds(20);

    private readonly Runtime _runtime;
    private readonly RaylibInputReader _input = new();
    private readonly SceneChangeCollection _sceneChangeCollection = new();
    private readonly ScreenRecorder? _recorder;
    private readonly string _baseTitle;
    private bool _titleShowsRecording;
    private bool _disposed;

    /// <exception cref="InvalidOperationException">There is no display (check <see cref="DesktopWindow.DisplayAvailable"/> first) or a window is open.</exception>
    public DesktopHost(Runtime runtime, WindowOptions options) : this(Task.FromResult(runtime), options) { }

    /// <summary>
    /// Opens the window while the runtime is still being made on another thread: at start-up the two
    /// take about as long, so neither waits for the other. A runtime that could not be made closes the
    /// window again and its fault comes out of here.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no display (check <see cref="DesktopWindow.DisplayAvailable"/> first) or a window is open.</exception>
    public DesktopHost(Task<Runtime> runtime, WindowOptions options)
    {
        var watch = Stopwatch.StartNew();
        if (!DesktopWindow.DisplayAvailable) throw new InvalidOperationException(DesktopWindow.NoDisplayMessage);
        // Rasterising the font needs no window, so it runs while the window opens.
        var glyphs = Task.Run(async () => FontLibrary.Gather((await runtime.ConfigureAwait(false)).Log));
        try
        {
            Window = new DesktopWindow(options);
        }
        catch
        {
            Release(glyphs);
            throw;
        }
        var windowTime = watch.Elapsed;
        try
        {
            _runtime = runtime.GetAwaiter().GetResult();
            Fonts = FontLibrary.FromGlyphs(glyphs.GetAwaiter().GetResult(), _runtime.Log);
            Presenter = new RaylibPresenter(_runtime.Log, Fonts);
        }
        catch
        {
            // Once the font is built it owns the glyphs' pictures.
            if (Fonts is null) Release(glyphs);
            else Fonts.Dispose();
            Window.Dispose();
            throw;
        }
        UpdateScreen();
        DisplayLoss.Install(OnDisplayLost);
        _baseTitle = Window.Title;
        _recorder = _runtime.Services.Find<ScreenRecorder>();
        _runtime.Capture.ReadsBack = true;
        // A frame drawn in real time never waits for a scene's content: the old scene runs meanwhile.
        _runtime.Scenes.PrepareOffFrame = true;
        _runtime.Services.Set<IAudioOutput>(Audio);
        _runtime.Services.Set<IDrawingWarmUp>(Presenter);
        // In the window the room's camera picture is drawn by the GPU, as the person sees the room.
        RoomCameraView.Install(_runtime);
        _runtime.Log.Info($"Window {Window.Width} x {Window.Height} opened in {windowTime.TotalMilliseconds:0} ms; ready to draw {ProcessClock.SinceStart.TotalMilliseconds:0} ms after the process started.");
    }

    /// <summary>Frees glyphs gathered for a host that did not open (at once or when they are done).</summary>
    private static void Release(Task<GatheredGlyphs> glyphs) =>
        glyphs.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Release(); }, TaskScheduler.Default);

    public DesktopWindow Window { get; }

    public RaylibPresenter Presenter { get; }

    public FontLibrary Fonts { get; }

    /// <summary>Sound for videos; the device opens the first time a video with sound plays.</summary>
    public RaylibAudioOutput Audio { get; } = new();

    /// <summary>Time from the start of the process to the end of the first frame shown; null before it.</summary>
    public TimeSpan? TimeToFirstFrame { get; private set; }

    public int FramesShown { get; private set; }

    /// <summary>Runs frames until the window closes, the app quits or the source ends; then saves the settings and closes the window.</summary>
    public void Run(IFrameSource? source = null)
    {
        source ??= new RealTimeFrameSource();
        var cleanQuit = false;
        try
        {
            var clock = Stopwatch.StartNew();
            var last = TimeSpan.Zero;
            while (true)
            {
                if (Window.CloseRequested && !_runtime.App.QuitRequested) _runtime.App.Quit();
                if (_runtime.App.QuitRequested) break;

                Window.ApplyPacing(_runtime.App.TargetFrameRate, _runtime.App.VSyncCount);
                UpdateScreen();
                var now = clock.Elapsed;
                // The first frame has no previous one: it counts as one paced frame.
                var realDelta = FramesShown == 0 ? 1f / Window.Pacing!.Value.FramesPerSecond : (float)(now - last).TotalSeconds;
                last = now;
                var realInput = _input.Read();
                TakeDroppedFiles();
                if (!source.TryNextFrame(realDelta, realInput, out var delta, out var input)) break;

                try { _runtime.Frame(delta, input, Presenter); }
                finally { Presenter.EndFrame(); }
                ShowRecordingInTitle();

                FramesShown++;
                _sceneChangeCollection.AfterFrame(clock.Elapsed, _runtime.Scenes.LoadCount);
                if (TimeToFirstFrame is null)
                {
                    TimeToFirstFrame = ProcessClock.SinceStart;
                    _runtime.Log.Info($"First frame shown {TimeToFirstFrame.Value.TotalMilliseconds:0} ms after the process started.");
                }
            }
            cleanQuit = true;
        }
        finally
        {
            // Recordings and screenshots still being written finish first: a file that lands after the
            // final save could undo it, and their completions may still change settings.
            FinishRecording();
            Presenter.FinishCaptures(CaptureDrainTimeout);
            if (cleanQuit) _runtime.Settings.Save();
            Dispose();
        }
    }

    private void ShowRecordingInTitle()
    {
        var recording = _recorder?.IsRecording ?? false;
        if (recording == _titleShowsRecording) return;
        _titleShowsRecording = recording;
        Window.Title = recording ? _baseTitle + " ● REC" : _baseTitle;
    }

    private void FinishRecording()
    {
        try { _recorder?.Finish(RecordingDrainTimeout); }
        catch (Exception fault) { _runtime.Log.Fault("Finishing the recording failed", fault); }
    }

    /// <summary>Pictures dropped on the window become image targets of the person's own.</summary>
    private void TakeDroppedFiles()
    {
        var files = Window.TakeDroppedFiles();
        if (files.Length == 0) return;
        var own = _runtime.Services.Find<Trundex.App.ArFeatures.OwnPictures>();
        foreach (var file in files)
        {
            if (own is null) break;
            _runtime.Guard($"Taking the dropped file {file}", () => own.Add(file));
        }
    }

    private void UpdateScreen()
    {
        _runtime.Screen.Width = Window.Width;
        _runtime.Screen.Height = Window.Height;
    }

    /// <summary>
    /// The X server went away: nothing can be drawn any more and the process ends right after this.
    /// Screenshots still being encoded and a recording are finished and the settings saved, as on a quit.
    /// </summary>
    private void OnDisplayLost()
    {
        _runtime.Log.Error($"The display went away (the connection to the X server broke); the settings are saved and the app ends with exit code {DisplayLoss.ExitCode}.");
        Presenter.FinishCaptures(CaptureDrainTimeout);
        FinishRecording();
        _runtime.Settings.Save();
    }

    /// <summary>Writes out pending screenshots, frees the GPU resources and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DisplayLoss.Uninstall();
        FinishRecording();
        Presenter.FinishCaptures(CaptureDrainTimeout);
        Audio.Dispose();
        Presenter.Dispose();
        Fonts.Dispose();
        Window.Dispose();
    }
}
