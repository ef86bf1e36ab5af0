using System.Reflection;
using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;
using Trundex.Engine.Timing;
using Trundex.Platform.Recording;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Support;

/// <summary>
/// A headless runtime with a screen recorder and a stand-in window: at the end of each frame it
/// fills the frame the recorder asks for with one colour, the frame's number as its red and green
/// (BGRA, bottom row first, as the GPU gives it), and hands it back, as the window does.
/// </summary>
public sealed class RecordingHost : IDisposable
{
    public RecordingHost(int width = 64, int height = 48, IVideoEncoderFactory? encoders = null, RecorderOptions? options = null, DateTime? now = null)
    {
        DataDir = Directory.CreateTempSubdirectory("trundex-recording-").FullName;
        var log = new Log();
        log.AddSink(Log);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            BuildList = new BuildList().Add(new SceneDefinition("first", _ => { })),
            Application = new ApplicationOptions { PersistentDataPath = DataDir },
        });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Runtime.Start(Array.Empty<Assembly>());
        Runtime.Capture.ReadsBack = true; // the stand-in window below
        Clock = now ?? new DateTime(2026, 12, 25, 14, 5, 9);
        Recorder = new ScreenRecorder(Runtime, new DataFolder(DataDir, "settings.json", "Player.log"), encoders ?? new FfmpegVideoEncoders(new FfmpegTools()), options, new LocalTime(() => Clock));
        Recorder.Completed += Results.Add;
        Log.Clear();
    }

    public string DataDir { get; }

    public Runtime Runtime { get; }

    public ScreenRecorder Recorder { get; }

    public DateTime Clock { get; set; }

    public MemoryLogSink Log { get; } = new();

    public FakeWindow Window { get; } = new();

    public List<RecordingResult> Results { get; } = new();

    public string File(string name) => Path.Combine(DataDir, name);

    /// <summary>Holds back the way a script does while the recorder's queue is full (by a deadline), then runs one frame.</summary>
    public void Frame(float seconds = 1f / 60f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (HoldLikeAScript && Recorder.IsWaiting && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Runtime.Frame(seconds, null, Window);
    }

    /// <summary>Wait for the encoder before each frame, as a script does; off to see frames dropped.</summary>
    public bool HoldLikeAScript { get; set; } = true;

    public void Frames(int count, float seconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>Runs frames (real time passing) until the recorder has reported every file it finishes, or the deadline passes.</summary>
    public void WaitForFiles(int seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (Recorder.FinishingCount > 0 && DateTime.UtcNow < deadline)
        {
            Frame(0);
            Thread.Sleep(5);
        }
        Assert.Equal(0, Recorder.FinishingCount);
    }

    public void Dispose()
    {
        Recorder.Finish(TimeSpan.FromSeconds(30));
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The colour of frame <paramref name="frame"/> (its number as the frame count gives it).</summary>
    public static (byte R, byte G, byte B) ColourOf(int frame) => ((byte)(frame * 37 % 256), (byte)(frame * 91 % 256), 128);

    /// <summary>Rows at the top of every frame that are white.</summary>
    public const int WhiteRows = 8;

    public sealed class FakeWindow : IFramePresenter
    {
        /// <summary>Frames the recorder took, by frame count.</summary>
        public List<int> Read { get; } = new();

        /// <summary>Fills frames with noise instead of one colour (a video that takes room on the disk).</summary>
        public bool Noise { get; set; }

        private readonly Random _noise = new(1234);

        public void DrawWorld(Runtime runtime) { }

        public void DrawImmediateUi(Runtime runtime, IReadOnlyList<GuiCommand> commands) { }

        public void EndOfFrame(Runtime runtime)
        {
            if (runtime.Capture.Sink is not { } sink) return;
            var frame = sink.FrameToRead(runtime.Screen.Width, runtime.Screen.Height);
            if (frame is null) return;
            var (r, g, b) = ColourOf(runtime.Clock.FrameCount);
            for (var i = 0; i < frame.Pixels.Length; i += 4)
            {
                frame.Pixels[i] = b;
                frame.Pixels[i + 1] = g;
                frame.Pixels[i + 2] = r;
                frame.Pixels[i + 3] = 255;
            }
            if (Noise) _noise.NextBytes(frame.Pixels);
            // The top rows white (more than a block of the encoder), so that a picture upside down shows.
            for (var y = 0; y < WhiteRows; y++) frame.Row(y).Fill(255);
            Read.Add(runtime.Clock.FrameCount);
            sink.FrameRead(frame);
        }
    }
}
