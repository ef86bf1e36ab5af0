namespace Trundex.Content.Imaging;

/// <summary>The pictures of the AR feature menu's items.</summary>
public enum FeatureIcon
{
    Markerless,
    VideoOnPicture,
    PictureTargets,
    Recording,
    Cloud,
    Torch,
}
