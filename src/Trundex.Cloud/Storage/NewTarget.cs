using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Storage;

/// <summary>A target to store: its record, the uploaded picture as it came and its features.</summary>
public sealed record NewTarget(string Name, string Metadata, string Url, int Width, int Height, byte[] Picture, string PictureType, FeatureSet Features);
