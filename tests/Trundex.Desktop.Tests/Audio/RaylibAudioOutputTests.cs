/*
 * Opens the real sound output on the window thread and accepts either outcome, so the test also
 * passes on a machine without a sound device. With a track, it queues a tone, starts playback and
 * waits for the queue to shrink.
 */
using Trundex.Desktop.Audio;
using Trundex.Desktop.Tests.Support;

namespace Trundex.Desktop.Tests.Audio;

[Collection(WindowCollection.Name)]
public class RaylibAudioOutputTests(WindowThread thread)
{
    /// <summary>With a sound device the samples drain as they play; without one the output says why and gives no track.</summary>
    [WindowFact]
    public void A_track_plays_what_it_is_given_or_the_output_says_why_there_is_none() => thread.Invoke(() =>
    {
        using var output = new RaylibAudioOutput();
        var track = output.Open(48_000, 2, out var problem);
        if (track is null)
        {
            Assert.Equal("the sound device could not be opened", problem);
            // A second attempt must fail in the same quiet way, with null and no exception.
            Assert.Null(output.Open(48_000, 2, out _));
            return;
        }
        using (track)
        {
            var tone = new short[48_000];
            // Left and right get the same value. As i counts two samples per frame, pi in place of
            // two pi gives 440 Hz.
            for (var i = 0; i < tone.Length; i += 2) tone[i] = tone[i + 1] = (short)(8000 * Math.Sin(i * Math.PI * 440 / 48_000));
            Assert.Equal(tone.Length, track.Write(tone));
            track.Playing = true;
            var queued = track.QueuedFrames;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (track.QueuedFrames >= queued && watch.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(10);
            Assert.True(track.QueuedFrames < queued, "the device did not take the samples");
            track.Clear();
        }
    });
}
