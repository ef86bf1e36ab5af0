using System.Numerics;
using Trundex.App.Capture;
using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.Content;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.Parts;

/// <summary>
/// The AR scene's screenshot controls, built into its canvas: a capture button and a share-app
/// button (in the on-screen button group "animbuton", so a capture hides them too), the maker's
/// logo overlay "quorblix_icon" (hidden until a capture), and the preview "PictureHolder" with its
/// share and cancel controls, all wired to one <see cref="TestScript"/>.
/// </summary>
public static class CaptureControls
{
    public const string ControlsGroupName = "cantrolbuton";
    public const string AnimationGroupName = "animbuton";
    public const string LogoName = "quorblix_icon";
    public const string CaptureButtonName = "Capture";
    public const string ShareAppButtonName = "Share App";
    public const string ShareButtonName = "Share Picture";
    public const string CancelButtonName = "Cancel Preview";
    public const string ManagerName = "Screenshot Manager";

    /// <summary>Where the capture button stands (second row of the top bar), in canvas units.</summary>
    public static readonly Placement CaptureButtonLayout = Placement.At(0, 0, 265, 180, 220, 110);

    public static readonly Placement ShareAppButtonLayout = Placement.At(0, 0, 500, 180, 260, 110);

    /// <summary>The logo overlay: the bottom right corner, clear of the vehicle in the middle of the view.</summary>
    public static readonly Placement LogoLayout = Placement.At(1, 1, -40, -40, 300, 300);

    public const string PreviewBackdropName = "Preview Backdrop";

    /// <param name="animbuton">The scene's group of animation controls; found by name under the canvas, or made, when not given.</param>
    /// <param name="cantrolbuton">The scene's group of on-screen controls; found by name under the canvas, or made, when not given.</param>
    public static TestScript Build(Canvas canvas, AppLinks links, SceneObject? animbuton = null, SceneObject? cantrolbuton = null)
    {
        var root = canvas.Transform;
        var animationGroup = animbuton ?? Group(root, AnimationGroupName);
        var controlsGroup = cantrolbuton ?? Group(root, ControlsGroupName);

        var manager = root.Object.Runtime.CreateObject(ManagerName, root);
        var script = manager.AddComponent<TestScript>();
        script.shareDefaults = AppShareTexts.PictureShare(links.StoreLink);
        var appText = manager.AddComponent<ShareAppText>();
        appText.body = AppShareTexts.AppTextBody(links.StoreLink);

        // In the top bar: within reach whether the tools or the driving controls are out.
        UiBuilder.Button(animationGroup.Transform, CaptureButtonName, CaptureButtonLayout, "Capture", script.TakeScreenshot, Palette.Button(Palette.Accent, 40));
        UiBuilder.Button(animationGroup.Transform, ShareAppButtonName, ShareAppButtonLayout, "Share app", appText.shareText, Palette.Button(Palette.Panel, 38));

        var logo = UiBuilder.Panel(root, LogoName, LogoLayout, Color.White, sprite: canvas.Runtime.Services.Get<ContentStore>().Pictures.Logo);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logo.Object.SetActive(false);

        // Behind the preview, over every control: while the preview is up nothing else takes a tap.
        var backdropHolder = UiBuilder.Node(root, PreviewBackdropName + " Holder", Placement.Fill());
        var backdrop = UiBuilder.Panel(backdropHolder.Transform, PreviewBackdropName, Placement.Fill(), Palette.Scrim);

        // The preview: the picture at the window's own shape in the space above its two controls.
        var preview = UiBuilder.Panel(root, TestScript.PreviewName, new Placement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(-120, -320)), Color.White);
        preview.PreserveAspect = true;
        UiBuilder.Button(preview.Transform, ShareButtonName, Placement.At(0.5f, 1, -200, 190, 360, 130), "Share", script.Share, Palette.Button(Palette.Accent, 46));
        UiBuilder.Button(preview.Transform, CancelButtonName, Placement.At(0.5f, 1, 200, 190, 360, 130), "Cancel", script.Cancel, Palette.Button(Palette.Panel, 46));
        var follow = backdropHolder.Object.AddComponent<ShownWith>();
        follow.target = preview.Object;
        follow.shown = backdrop.Object;
        backdrop.Object.SetActive(false);

        script.pictureHolder = preview;
        script.quorblix_icon = logo.Object;
        script.animbuton = animationGroup;
        script.cantrolbuton = controlsGroup;
        return script;
    }

    /// <summary>The group of this name under the canvas (active or not), or a new one filling the canvas.</summary>
    private static SceneObject Group(Transform root, string name) =>
        FindUnder(root, name) ?? UiBuilder.Node(root, name, Placement.Fill()).Object;

    private static SceneObject? FindUnder(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Object.Name == name) return child.Object;
            if (FindUnder(child, name) is { } found) return found;
        }
        return null;
    }
}
