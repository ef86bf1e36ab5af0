using System.Collections.Concurrent;
using Trundex.Platform.Recording;

namespace Trundex.Platform.Tests.Support;

/// <summary>Encoders that keep the colour of each picture they get (from its first row below the white band) and can be held back.</summary>
public sealed class FakeEncoders : IVideoEncoderFactory
{
    public List<FakeEncoder> Started { get; } = new();

    /// <summary>Blocks every encoder's writes while reset.</summary>
    public ManualResetEventSlim Gate { get; } = new(true);

    public IVideoEncoder? Start(EncoderSettings settings, Stream output, out string problem)
    {
        problem = "";
        var encoder = new FakeEncoder(settings, output, Gate);
        Started.Add(encoder);
        return encoder;
    }
}

public sealed class FakeEncoder(EncoderSettings settings, Stream output, ManualResetEventSlim gate) : IVideoEncoder
{
    public EncoderSettings Settings => settings;

    public ConcurrentQueue<(byte R, byte G)> Pictures { get; } = new();

    /// <summary>Whether every picture came the right way up (white top row).</summary>
    public bool AllUpright { get; private set; } = true;

    public void Write(ReadOnlySpan<byte> bgra)
    {
        gate.Wait();
        Assert.Equal(settings.Width * settings.Height * 4, bgra.Length);
        if (bgra[0] != 255 || bgra[1] != 255) AllUpright = false;
        var below = settings.Width * 4 * RecordingHost.WhiteRows;
        Pictures.Enqueue((bgra[below + 2], bgra[below + 1]));
    }

    public string? Finish(TimeSpan timeout)
    {
        output.Write("fake"u8);
        output.Dispose();
        return null;
    }
}
