using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Recording;

/// <summary>Each recording runs an ffmpeg of its own; once a recording is saved, it and its pipes must be gone. Alone, so that the counts are this test's own.</summary>
[Collection(DescriptorCountCollection.Name)]
public sealed class RecorderHandleTests
{
    [Fact]
    public void Five_recordings_saved_one_after_another_leave_no_descriptor_and_no_process()
    {
        using var host = new RecordingHost(width: 64, height: 48);
        host.Frames(5);
        Record(host, 1);
        HandleCensus.AssertNothingLeftBy(() => Record(host, 5), "the recordings", 200 << 20);
        Assert.All(host.Results, r => Assert.Null(r.Problem));
    }

    private static void Record(RecordingHost host, int recordings)
    {
        for (var i = 0; i < recordings; i++)
        {
            host.Clock = host.Clock.AddMinutes(1);
            Assert.True(host.Recorder.Start());
            host.Frames(12);
            host.Recorder.Stop();
            host.WaitForFiles();
        }
    }
}
