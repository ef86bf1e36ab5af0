using Trundex.App.Flow;
using Trundex.Content.Imaging;

namespace Trundex.App.Scenes.Features;

/// <summary>
/// The items of "AllDemo", top to bottom. A feature scene joins the menu with one line here; an
/// item whose scene is not in the build list is shown greyed and only says so when tapped.
/// </summary>
public static class FeatureMenuItems
{
    public static readonly IReadOnlyList<FeatureMenuItem> All = new FeatureMenuItem[]
    {
        new(SceneNames.Markerless, "Markerless placement", FeatureIcon.Markerless),
        new(VideoTargetScene.Name, "Video on a picture", FeatureIcon.VideoOnPicture),
        new(DynamicTargetScene.Name, "Picture targets", FeatureIcon.PictureTargets),
        new(SceneNames.Recording, AllDemoScene.RecordingButtonName, FeatureIcon.Recording),
        new("CloudRecognition", "Cloud recognition", FeatureIcon.Cloud),
        new(SceneNames.FlashTest, "Torch", FeatureIcon.Torch),
    };
}
