using System.Numerics;
using Trundex.App.Scenes.Kit;
using Trundex.Engine.Animation;
using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.Parts;

/// <summary>
/// A panel that slides between a hidden and a shown place when a bool parameter of its animation
/// controller changes, over a scrim that dims the screen, blocks the pointer while the panel is
/// out, and can be tapped to dismiss.
/// </summary>
public sealed record SlidingPanel(SceneObject Owner, RectTransform Panel, AnimationController Animator, Button Scrim)
{
    /// <param name="owner">The object that gets the animation controller (the panel's component lives there too).</param>
    public static SlidingPanel Build(SceneObject owner, string panelName, string parameter, Placement shown, Vector2 hiddenOffset, float seconds = 0.35f)
    {
        var scrimImage = UiBuilder.Panel(owner.Transform, panelName + " Scrim", Placement.Fill(), Palette.Scrim);
        var scrimGroup = scrimImage.Object.AddComponent<CanvasGroup>();
        scrimGroup.Alpha = 0;
        scrimGroup.BlocksRaycasts = false;
        var scrim = scrimImage.Object.AddComponent<Button>();
        scrim.TargetGraphic = scrimImage;

        var panel = UiBuilder.Panel(owner.Transform, panelName, shown, Palette.Panel, cornerRadius: 48).Object.GetComponent<RectTransform>()!;
        var shownPosition = shown.Position;
        var hiddenPosition = shown.Position + hiddenOffset;
        panel.AnchoredPosition = hiddenPosition;

        var animator = owner.GetComponent<AnimationController>() ?? owner.AddComponent<AnimationController>();
        animator.FollowBool(parameter, seconds, v =>
        {
            panel.AnchoredPosition = Vector2.Lerp(hiddenPosition, shownPosition, v);
            scrimGroup.Alpha = v;
            scrimGroup.BlocksRaycasts = v > 0.01f;
        });
        return new SlidingPanel(owner, panel, animator, scrim);
    }
}
