using System.Numerics;
using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.Engine.Scenes;

namespace Trundex.App.Scenes.Parts;

/// <summary>The exit panel that the back key slides up: quit, stay, back to the menu and the maker's pages.</summary>
public static class ExitPanelBuilder
{
    public const string ObjectName = "ExitPanel";

    public static exitpanel Build(Scene scene, AppLinks links)
    {
        var canvas = UiKit.Canvas(scene, "Exit Canvas", sortOrder: 50);
        var owner = UiKit.Node(canvas.Transform, ObjectName, Layout.Fill()).Object;
        var panel = SlidingPanel.Build(owner, "Exit Sheet", "SlideOut",
            new Layout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-80, 980)),
            hiddenOffset: new Vector2(0, 1100));

        var exit = owner.AddComponent<exitpanel>();
        exit.VideoLink = links.VideoLink;
        exit.DeveloperPage = links.DeveloperPage;
        exit.SocialPageDeepLink = links.SocialPageDeepLink;
        exit.SocialPageWeb = links.SocialPageWeb;
        panel.Scrim.OnClick.AddListener(exit.exit_app);

        var sheet = panel.Panel.Transform;
        UiKit.Label(sheet, "Exit Title", Layout.At(0.5f, 0, 0, 70, 900, 90), "Leave Trundex?", 64, Palette.Text);
        UiKit.Label(sheet, "Exit Subtitle", Layout.At(0.5f, 0, 0, 165, 900, 60), "Your garage will be waiting.", 38, Palette.TextDim);

        UiKit.Button(sheet, "Quit", Layout.At(0.5f, 0, -300, 300, 270, 140), "Quit", exit.exit, Palette.AccentDark);
        UiKit.Button(sheet, "Stay", Layout.At(0.5f, 0, 0, 300, 270, 140), "Stay", exit.exit_app, Palette.Accent);
        UiKit.Button(sheet, "Menu", Layout.At(0.5f, 0, 300, 300, 270, 140), "Menu", exit.ladlevel);

        UiKit.Label(sheet, "Links Title", Layout.At(0.5f, 0, 0, 470, 900, 60), "More from Tarvok", 40, Palette.TextDim);
        UiKit.Button(sheet, "Video", Layout.At(0.5f, 0, 0, 580, 820, 110), "Watch the video", exit.youtubec, fontSize: 42);
        UiKit.Button(sheet, "More Apps", Layout.At(0.5f, 0, 0, 710, 820, 110), "More apps by Tarvok", exit.moreapp, fontSize: 42);
        UiKit.Button(sheet, "Facebook", Layout.At(0.5f, 0, 0, 840, 820, 110), "Tarvok on Facebook", exit.Facebook, fontSize: 42);
        UiKit.Button(sheet, "Info", Layout.At(1, 0, -60, 60, 90, 90), "i", exit.hidek_forinfoclick, fontSize: 44);
        return exit;
    }
}
