/*
 * Builds the exit sheet on a canvas of its own and returns the exitpanel component that answers
 * its buttons. SlidingPanel supplies the sheet, the scrim and the animation that follows the bool
 * "SlideOut"; the component goes on the same object as that animation controller. Nothing is shown
 * at build time, since the sheet starts at its hidden offset.
 */
using System.Numerics;
using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.Parts;

/// <summary>The exit panel that the back key slides up: quit, stay, back to the menu and the maker's pages.</summary>
public static class ExitPanelBuilder
{
    public const string ObjectName = "ExitPanel";

    public static exitpanel Build(Scene scene, AppLinks links)
    {
        var canvas = UiBuilder.Canvas(scene, "Exit Canvas", sortOrder: 50);
        canvas.ExpandToFitReference = true;
        var owner = UiBuilder.Node(canvas.Transform, ObjectName, Placement.Fill()).Object;
        // The offset must exceed the sheet's height plus its margin: 980 + 40 = 1020, so 1100
        // leaves 80 units to spare. A taller sheet needs a larger offset, or its edge stays in
        // view while hidden.
        var panel = SlidingPanel.Build(owner, "Exit Sheet", "SlideOut",
            new Placement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-80, 980)),
            hiddenOffset: new Vector2(0, 1100));

        var exit = owner.AddComponent<exitpanel>();
        exit.VideoLink = links.VideoLink;
        exit.DeveloperPage = links.DeveloperPage;
        exit.SocialPageDeepLink = links.SocialPageDeepLink;
        exit.SocialPageWeb = links.SocialPageWeb;
        // Tapping beside the sheet runs the same handler as Stay; Quit is wired to exit, not to
        // exit_app.
        panel.Scrim.OnClick.AddListener(exit.exit_app);

        var sheet = panel.Panel.Transform;
        UiBuilder.Label(sheet, "Exit Title", Placement.At(0.5f, 0, 0, 70, 900, 90), "Leave Trundex?", 64, Palette.Text);
        UiBuilder.Label(sheet, "Exit Subtitle", Placement.At(0.5f, 0, 0, 165, 900, 60), "Your garage will be waiting.", 38, Palette.TextDim);

        UiBuilder.Button(sheet, "Quit", Placement.At(0.5f, 0, -300, 300, 270, 140), "Quit", exit.exit, Palette.Button(Palette.AccentDark));
        UiBuilder.Button(sheet, "Stay", Placement.At(0.5f, 0, 0, 300, 270, 140), "Stay", exit.exit_app, Palette.Button(Palette.Accent));
        UiBuilder.Button(sheet, "Menu", Placement.At(0.5f, 0, 300, 300, 270, 140), "Menu", exit.ladlevel, Palette.Button(Palette.PanelLight));

        UiBuilder.Label(sheet, "Links Title", Placement.At(0.5f, 0, 0, 470, 900, 60), "More from Tarvok", 40, Palette.TextDim);
        UiBuilder.Button(sheet, "Video", Placement.At(0.5f, 0, 0, 580, 820, 110), "Watch the video", exit.youtubec, Palette.Button(Palette.PanelLight, 42));
        UiBuilder.Button(sheet, "More Apps", Placement.At(0.5f, 0, 0, 710, 820, 110), "More apps by Tarvok", exit.moreapp, Palette.Button(Palette.PanelLight, 42));
        UiBuilder.Button(sheet, "Facebook", Placement.At(0.5f, 0, 0, 840, 820, 110), "Tarvok on Facebook", exit.Facebook, Palette.Button(Palette.PanelLight, 42));
        // Anchored to the right edge, so it keeps to the corner when the sheet's width follows the
        // canvas.
        UiBuilder.Button(sheet, "Info", Placement.At(1, 0, -60, 60, 90, 90), "i", exit.hidek_forinfoclick, Palette.Button(Palette.PanelLight, 44));
        return exit;
    }
}
