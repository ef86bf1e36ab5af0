/*
 * Builds the rating prompt as one self-contained object: canvas, animation controller, prompt
 * components and sheet all sit on or under it. PersistentObjects looks the object up by name,
 * calls Build only when it is missing, and then marks the result to survive scene loads. Whatever
 * the prompt needs must therefore stay under this object.
 */
using System.Numerics;
using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.Engine.Core;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.Parts;

/// <summary>
/// The object "Rate now": the rating prompt's components and its panel, on a canvas of its own so
/// that it lives on across scene loads.
/// </summary>
public static class RatePromptBuilder
{
    public static SceneObject Build(Scene scene, AppLinks links)
    {
        var owner = scene.CreateObject(rateus_manage.ObjectName);
        owner.AddComponent<RectTransform>();
        var canvas = owner.AddComponent<Canvas>();
        // Higher than the exit canvas's 50, which orders the prompt above the exit sheet when both
        // are out.
        canvas.SortOrder = 60;
        canvas.ExpandToFitReference = true;

        // The sheet starts 1500 units from its shown place; halfway through the slide it is 750
        // away and the scrim's alpha is 0.5.
        var panel = SlidingPanel.Build(owner, "Rate Panel", "slidein",
            Placement.At(0.5f, 0.5f, 0, 0, 920, 760), hiddenOffset: new Vector2(0, 1500));
        var prompt = owner.AddComponent<rateus_manage>();
        owner.AddComponent<playstore_review>();
        owner.AddComponent<AppstoreTestScene>().m_appID_Android = links.StoreAppId;
        panel.Scrim.OnClick.AddListener(prompt.close_retus);

        var sheet = panel.Panel.Transform;
        UiBuilder.Label(sheet, "Rate Title", Placement.At(0.5f, 0, 0, 80, 840, 90), "Enjoying Trundex?", 62, Palette.Text);
        UiBuilder.Label(sheet, "Rate Stars", Placement.At(0.5f, 0, 0, 210, 840, 110), "★ ★ ★ ★ ★", 84, Palette.Accent);
        UiBuilder.Label(sheet, "Rate Body", Placement.At(0.5f, 0, 0, 350, 800, 130), "A rating helps other drivers find the app.", 40, Palette.TextDim);
        UiBuilder.Button(sheet, "Rate Now Button", Placement.At(0.5f, 0, 0, 500, 640, 130), "Rate now", prompt.ok_retus, Palette.Button(Palette.Accent));
        UiBuilder.Button(sheet, "Not Now Button", Placement.At(0.5f, 0, 0, 645, 640, 90), "Not now", prompt.close_retus, Palette.Button(Palette.Panel, 40));
        return owner;
    }
}
