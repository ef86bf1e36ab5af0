using System.Diagnostics;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Video;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Video;
using Trundex.Platform.Video.Libav;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Support;

/// <summary>
/// A runtime with ffmpeg decoding (as a child process or in-process) and one object "Screen" carrying a mesh renderer and a native
/// video player, stepped the way a script steps it: 1/60 s a frame, no time while the player's
/// next picture is not decoded yet. The player's events are recorded in order.
/// </summary>
public sealed class VideoScene : IDisposable
{
    public const float Step = TestDriver.Step;

    /// <param name="inProcess">Decode with ffmpeg's libraries in this process rather than with ffmpeg as a child.</param>
    public VideoScene(string? source, bool loop = false, bool playOnLoad = true, FfmpegTools? tools = null, IAudioOutput? audio = null, bool inProcess = false)
    {
        Driver = new TestDriver(
            new DriverOptions { AppServices = true },
            new SceneDefinition("video", scene =>
            {
                var screen = scene.CreateObject("Screen");
                screen.AddComponent<MeshRenderer>().SharedMaterial = new Material("screen", Color.White);
                Player = screen.AddComponent<NativeVideoPlayer>();
                Player.loop = loop;
                Player.playOnLoad = playOnLoad;
                Player.source = source;
                foreach (var name in new[] { ArEventNames.Ready, ArEventNames.End, ArEventNames.Error })
                    Player.AddEventListener(name, e => Events.Add(e.Name));
            }),
            new SceneDefinition("empty", _ => { }));
        Runtime.Services.Set<IVideoDecoders>(inProcess
            ? new LibavVideoDecoders(AppContext.BaseDirectory, tools, Runtime.Log)
            : new FfmpegVideoDecoders(AppContext.BaseDirectory, tools));
        if (audio is not null) Runtime.Services.Set(audio);
        Driver.Start();
    }

    public TestDriver Driver { get; }

    public Runtime Runtime => Driver.Runtime;

    public MemoryLogSink Log => Driver.Log;

    public NativeVideoPlayer Player { get; private set; } = null!;

    public List<string> Events { get; } = new();

    public bool IsHeld => Runtime.Services.Get<PlatformPreparations>().IsWaiting;

    /// <summary>One frame as a script runs it; returns the game time it lasted.</summary>
    public float Frame()
    {
        var held = IsHeld;
        if (held) Thread.Sleep(1);
        Driver.Frame(held ? 0 : Step);
        return held ? 0 : Step;
    }

    /// <summary>Runs frames until <paramref name="count"/> of them have advanced the clock.</summary>
    public void TimedFrames(int count)
    {
        var watch = Stopwatch.StartNew();
        for (var done = 0; done < count;)
        {
            if (Frame() > 0) done++;
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The video held the clock for over 30 s.");
        }
    }

    /// <summary>Runs frames (held ones included) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what, double realSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException($"Still waiting for {what}. Log: {string.Join(" | ", Log.Texts())}");
            Frame();
        }
    }

    /// <summary>Frames until nothing holds the clock, without letting time pass.</summary>
    public void Settle() => RunUntil(() => !IsHeld, "the picture to be decoded");

    /// <summary>The counter frame shown now, read from the centre of the player's texture.</summary>
    public int ShownCounterFrame()
    {
        var texture = Player.texture ?? throw new InvalidOperationException("No texture yet.");
        return TestVideos.CounterFrameOf((byte)MathF.Round(texture.GetPixel(32, 24).R * 255f));
    }

    public void Dispose()
    {
        if (Runtime.Find("Screen") is { } screen) Runtime.DestroyNow(screen);
    }
}
