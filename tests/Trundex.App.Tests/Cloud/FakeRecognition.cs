using Trundex.Platform.Cloud;

namespace Trundex.App.Tests.Cloud;

/// <summary>A recognition service that answers at once from a queue (nothing recognised when it is empty) and counts the frames it is sent.</summary>
internal sealed class FakeRecognition : ICloudRecognition
{
    private readonly Queue<CloudAnswer> _answers = new();

    public int Queries { get; private set; }

    public void Answer(CloudAnswer answer) => _answers.Enqueue(answer);

    public Task<CloudAnswer> QueryAsync(byte[] frame, CancellationToken cancel)
    {
        Queries++;
        return Task.FromResult(_answers.Count > 0 ? _answers.Dequeue() : CloudAnswer.Nothing);
    }
}
