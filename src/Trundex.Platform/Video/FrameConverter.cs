namespace Trundex.Platform.Video;

/// <summary>
/// Converts one decoded picture to RGBA on a few threads of its own, each taking a band of rows,
/// while the decoder's worker reads the next picture from ffmpeg. One picture at a time: <see cref="Begin"/>,
/// then <see cref="Finish"/>. Nothing is allocated per picture.
/// </summary>
public sealed class FrameConverter : IDisposable
{
    private readonly int _width;
    private readonly int _height;
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _go;
    private readonly CountdownEvent _done;
    private byte[] _yuv = Array.Empty<byte>();
    private byte[] _rgba = Array.Empty<byte>();
    private volatile bool _stopping;
    private bool _busy;

    public FrameConverter(int width, int height, string name)
    {
        _width = width;
        _height = height;
        // Small pictures are converted in one band; large ones on up to eight threads (half the cores at most).
        var bands = Math.Clamp(Math.Min(Environment.ProcessorCount / 2, width * height / 250_000), 1, 8);
        _threads = new Thread[bands];
        _go = new SemaphoreSlim[bands];
        _done = new CountdownEvent(bands);
        for (var i = 0; i < bands; i++)
        {
            var band = i;
            _go[i] = new SemaphoreSlim(0);
            _threads[i] = new Thread(() => Work(band)) { IsBackground = true, Name = name };
            _threads[i].Start();
        }
    }

    public int Bands => _threads.Length;

    /// <summary>Starts converting <paramref name="yuv"/> into <paramref name="rgba"/>; both stay untouched by the caller until <see cref="Finish"/>.</summary>
    public void Begin(byte[] yuv, byte[] rgba)
    {
        if (_busy) throw new InvalidOperationException("A picture is being converted already.");
        _busy = true;
        _yuv = yuv;
        _rgba = rgba;
        _done.Reset();
        foreach (var go in _go) go.Release();
    }

    /// <summary>Waits until the picture begun last is converted.</summary>
    public void Finish()
    {
        if (!_busy) return;
        _done.Wait();
        _busy = false;
    }

    private void Work(int band)
    {
        var first = _height * band / _threads.Length;
        var end = _height * (band + 1) / _threads.Length;
        while (true)
        {
            _go[band].Wait();
            if (_stopping) return;
            try { YuvToRgba.Convert(_yuv, _rgba, _width, _height, first, end); }
            finally { _done.Signal(); }
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        Finish();
        _stopping = true;
        foreach (var go in _go) go.Release();
        foreach (var thread in _threads) thread.Join(TimeSpan.FromSeconds(5));
        foreach (var go in _go) go.Dispose();
        _done.Dispose();
    }
}
