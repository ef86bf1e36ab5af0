/*
 * Checks when CloudPoller sends camera frames to a recognition service and how it reports the
 * answers. Time is an argument of Update, so the tests step it by hand and no real waiting
 * happens. A scripted service keeps each query open until the test answers it, and the poller
 * takes that answer at its next Update. This delay has to be counted in the expected times.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Cloud;

namespace Trundex.Platform.Tests.Cloud;

public sealed class CloudPollerTests : IDisposable
{
    /// <summary>Each query waits until the test answers it.</summary>
    private sealed class Scripted : ICloudRecognition
    {
        public List<TaskCompletionSource<CloudAnswer>> Queries { get; } = [];

        public Task<CloudAnswer> QueryAsync(byte[] frame, CancellationToken cancel)
        {
            var q = new TaskCompletionSource<CloudAnswer>();
            Queries.Add(q);
            return q.Task;
        }

        /// <summary>
        /// Answers the newest query. There must be one, and answering it twice would throw, because
        /// a TaskCompletionSource takes one result.
        /// </summary>
        public void Answer(CloudAnswer answer) => Queries[^1].SetResult(answer);
    }

    private static readonly CloudResult Poster = new("", "Poster", "http://videos.test/a.mp4", 200, 480, 480);
    private static readonly Func<byte[]?> Frame = () => [1];

    private readonly Scripted _service = new();
    private readonly MemoryLogSink _sink = new();
    private readonly CloudPoller _poller;

    public CloudPollerTests()
    {
        var log = new Log();
        log.AddSink(_sink);
        _poller = new CloudPoller(_service, log);
    }

    [Fact]
    public void One_query_at_a_time_and_at_most_one_per_interval_until_recognised()
    {
        _poller.Update(10.0, Frame);
        // The first query is still open, so this update sends nothing.
        _poller.Update(10.1, Frame);
        Assert.Single(_service.Queries);

        _service.Answer(CloudAnswer.Nothing);
        // The answer is taken here, at 10.2, and the half-second interval runs from this moment:
        // 10.69 is too early and 10.7 sends.
        _poller.Update(10.2, Frame);
        _poller.Update(10.69, Frame);
        Assert.Single(_service.Queries);
        _poller.Update(10.7, Frame);
        Assert.Equal(2, _service.Queries.Count);

        CloudResult? seen = null;
        _poller.Success += r => seen = r;
        _service.Answer(CloudAnswer.Recognised(Poster));
        // The first pass delivers the result. The others show that recognition stops the polling
        // for nine seconds, until Resume is called.
        for (var t = 11.0; t < 20; t += 0.25) _poller.Update(t, Frame);
        Assert.Equal(Poster, seen);
        Assert.True(_poller.Recognised);
        Assert.Equal(2, _service.Queries.Count);

        _poller.Resume();
        _poller.Update(20.0, Frame);
        Assert.Equal(3, _service.Queries.Count);
    }

    [Fact]
    public void Failures_back_off_doubling_up_to_the_limit_and_each_kind_is_logged_once()
    {
        var errors = 0;
        _poller.Error += _ => errors++;
        var sent = new List<double>();
        // Kinds are mixed on purpose: a change of kind must not restart the doubling, while the
        // log gets one line per kind, here three for eight failures.
        var kinds = new[] { CloudFailure.Unreachable, CloudFailure.Unreachable, CloudFailure.TimedOut, CloudFailure.Unreachable, CloudFailure.Garbage,
            CloudFailure.Unreachable, CloudFailure.Unreachable, CloudFailure.Unreachable };
        var next = 0;
        // Steps of 0.25 are exact in binary, so the gaps can be compared without a tolerance.
        for (var t = 0.0; t < 200 && next < kinds.Length; t += 0.25)
        {
            var before = _service.Queries.Count;
            _poller.Update(t, Frame);
            if (_service.Queries.Count > before)
            {
                sent.Add(t);
                _service.Answer(CloudAnswer.Failed(kinds[next++], 0, "test"));
            }
        }
        // Each answer is taken at the next update, a quarter second after it was sent.
        var gaps = sent.Zip(sent.Skip(1), (a, b) => b - a - 0.25).ToArray();
        // The wait doubles from 1 s, and the sixth would be 32 s but is held at 30. For example,
        // the query sent at 0 is answered at 0.25 and the next goes out at 1.25, a gap of 1 after
        // the quarter second is taken off.
        Assert.Equal([1.0, 2, 4, 8, 16, 30, 30], gaps);
        Assert.Equal(7, errors); // the last answer is not delivered yet
        Assert.Equal(3, _sink.Texts(LogLevel.Warning).Count());
        Assert.Equal("Cloud recognition: the service cannot be reached (test); trying again in 1 s.", _sink.Texts(LogLevel.Warning).First());

        // A query that gets through ends the back-off, and the next failure is logged again.
        const double t0 = 500;
        // This update takes the eighth failure, left over from the loop, so its 30 s wait starts
        // at 500.
        _poller.Update(t0, Frame);
        _poller.Update(t0 + 29.9, Frame);
        Assert.Equal(kinds.Length, _service.Queries.Count);
        _poller.Update(t0 + 30, Frame);
        _service.Answer(CloudAnswer.Nothing);
        _poller.Update(t0 + 30.25, Frame);
        Assert.Contains("Cloud recognition: the service answers again.", _sink.Texts(LogLevel.Info));
        // Back to the normal pace: the good answer was taken at 530.25 and the next query goes out
        // half a second later.
        _poller.Update(t0 + 30.75, Frame);
        _service.Answer(CloudAnswer.Failed(CloudFailure.Unreachable, 0, "test"));
        _poller.Update(t0 + 31, Frame);
        Assert.Equal(4, _sink.Texts(LogLevel.Warning).Count());
        var count = _service.Queries.Count;
        // The failure was taken at 531 and the wait is 1 s again, so 531.99 sends nothing and 532
        // does.
        _poller.Update(t0 + 31.99, Frame);
        Assert.Equal(count, _service.Queries.Count);
        _poller.Update(t0 + 32, Frame);
        Assert.Equal(count + 1, _service.Queries.Count);
    }

    [Fact]
    public void No_frame_yet_sends_nothing()
    {
        _poller.Update(1, () => null);
        Assert.Empty(_service.Queries);
        // Only 0.01 s later a query goes out, so an update without a frame does not use up the
        // interval.
        _poller.Update(1.01, Frame);
        Assert.Single(_service.Queries);
    }

    public void Dispose() => _poller.Dispose();
}
