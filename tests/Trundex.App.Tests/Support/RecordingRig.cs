using System.Numerics;
using System.Reflection;
using Trundex.App.ArFeatures;
using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.Recording;

namespace Trundex.App.Tests.Support;

/// <summary>
/// A headless runtime whose scene has the recorder on its main camera, a <see cref="RecordUI"/>
/// button and a <see cref="RecordHelp"/>, a stand-in window that hands every frame the recorder
/// asks for back to it, and encoders that keep nothing (or refuse to start).
/// </summary>
public sealed class RecordingRig : IDisposable
{
    public RecordingRig(int width = 608, int height = 1080, bool encoderStarts = true)
    {
        DataDir = Directory.CreateTempSubdirectory("trundex-rig-").FullName;
        var log = new Log();
        log.AddSink(Log);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            BuildList = new BuildList().Add(new SceneDefinition("record", Build)),
            Application = new ApplicationOptions { PersistentDataPath = DataDir },
        });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        // Long frames, so that minutes of recording take a few frames.
        Runtime.Clock.MaximumDeltaTime = 10_000f;
        Recorder = new ScreenRecorder(Runtime, new DataFolder(DataDir), new NullEncoders(encoderStarts));
        Runtime.Services.Set(Recorder);
        Runtime.Start(Array.Empty<Assembly>());
        Runtime.Capture.ReadsBack = true; // the stand-in window below
    }

    public string DataDir { get; }
    public Runtime Runtime { get; }
    public ScreenRecorder Recorder { get; }
    public MemoryLogSink Log { get; } = new();
    public Sprite StartPicture { get; } = new(new Texture2D(2, 2, "start"));
    public Sprite StopPicture { get; } = new(new Texture2D(2, 2, "stop"));

    public VideoRecordBehaviour Vrb => Runtime.MainCamera!.Object.GetComponent<VideoRecordBehaviour>()!;
    public Image ButtonImage => Runtime.Find("Record")!.GetComponent<Image>()!;
    public Button Button => Runtime.Find("Record")!.GetComponent<Button>()!;

    private void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<VideoRecordBehaviour>();
        scene.CreateObject("Help").AddComponent<RecordHelp>();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = Runtime.CreateObject("Record", canvas.Transform);
        button.AddComponent<RectTransform>();
        button.AddComponent<Image>().Sprite = StartPicture;
        button.AddComponent<Button>();
        button.AddComponent<RecordUI>().StopImage = StopPicture;
    }

    /// <summary>One frame, after waiting (by a deadline) while the recorder's queue is full, as a script does.</summary>
    public void Frame(float seconds = 1f / 60f, InputFrame? input = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Recorder.IsWaiting && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Runtime.Frame(seconds, input, Window);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>A press and release at the point within one frame (an immediate-mode button's click).</summary>
    public void Click(Vector2 at, float seconds = 1f / 60f) => Frame(seconds, new InputFrame().Add(InputEvent.Down(at)).Add(InputEvent.Up(at)));

    /// <summary>Runs frames of no game time until every file is reported, by a real-time deadline.</summary>
    public void WaitForFiles()
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (Recorder.FinishingCount > 0 && DateTime.UtcNow < deadline)
        {
            Frame(0);
            Thread.Sleep(2);
        }
        Assert.Equal(0, Recorder.FinishingCount);
    }

    public IReadOnlyList<GuiCommand> Gui => Runtime.Gui.Commands;

    public StandInWindow Window { get; } = new();

    public void Dispose()
    {
        Recorder.Finish(TimeSpan.FromSeconds(30));
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    public sealed class StandInWindow : IFramePresenter
    {
        public void DrawWorld(Runtime runtime) { }

        public void DrawImmediateUi(Runtime runtime, IReadOnlyList<GuiCommand> commands) { }

        public void EndOfFrame(Runtime runtime)
        {
            if (runtime.Capture.Sink is not { } sink) return;
            if (sink.FrameToRead(runtime.Screen.Width, runtime.Screen.Height) is { } frame) sink.FrameRead(frame);
        }
    }

    private sealed class NullEncoders(bool starts) : IVideoEncoderFactory
    {
        public IVideoEncoder? Start(EncoderSettings settings, Stream output, out string problem)
        {
            problem = starts ? "" : "the permission to record was refused";
            return starts ? new NullEncoder(output) : null;
        }
    }

    private sealed class NullEncoder(Stream output) : IVideoEncoder
    {
        public void Write(ReadOnlySpan<byte> bgra) { }

        public string? Finish(TimeSpan timeout)
        {
            output.Dispose();
            return null;
        }
    }
}
