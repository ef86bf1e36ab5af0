using Raylib_cs;
using Trundex.Engine.Video;

namespace Trundex.Desktop.Audio;

/// <summary>
/// Sound through the drawing library's audio device, opened the first time a video with sound
/// asks for it (so a run without such a video never touches the device). Main thread.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames in each of the device's two buffers of a stream (85 ms at 48 kHz).</summary>
    public const int BufferFrames = 4096;

    private bool _tried;
    private bool _open;
    private string _problem = "";

    public IAudioTrack? Open(int sampleRate, int channels, out string problem)
    {
        if (!_tried)
        {
            _tried = true;
            Raylib.InitAudioDevice();
            _open = Raylib.IsAudioDeviceReady();
            if (!_open) _problem = "the sound device could not be opened";
        }
        problem = _problem;
        if (!_open) return null;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            problem = "the sound device refused a stream";
            return null;
        }
        return new RaylibAudioTrack(stream, sampleRate, channels);
    }

    public void Dispose()
    {
        if (_open) Raylib.CloseAudioDevice();
        _open = false;
    }
}
