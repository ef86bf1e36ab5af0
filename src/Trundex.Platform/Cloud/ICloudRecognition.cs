namespace Trundex.Platform.Cloud;

/// <summary>Asks the recognition service which target a camera frame shows. Never throws for a failed query.</summary>
public interface ICloudRecognition
{
    Task<CloudAnswer> QueryAsync(byte[] frame, CancellationToken cancel);
}
