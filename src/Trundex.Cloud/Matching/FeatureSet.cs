namespace Trundex.Cloud.Matching;

/// <summary>
/// ORB features of one picture at the size they were found on: point i is at
/// (Points[2i], Points[2i+1]) and its 32-byte descriptor starts at Descriptors[32i].
/// </summary>
public sealed record FeatureSet(int Width, int Height, float[] Points, byte[] Descriptors)
{
    public const int DescriptorBytes = 32;

    public int Count => Points.Length / 2;
}
