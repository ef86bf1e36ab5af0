/*
 * Checks the "AllDemo" menu: how it is reached, where its cards lead, how they slide in and how
 * they are laid out. Most tests drive the real app through scripts and take the expected cards
 * from FeatureMenuItems.All, so a new item is covered without a change here. The greyed-card test
 * instead builds a small flow with its own items, to have one whose scene is missing. Cards slide
 * in whenever the menu is opened, so scripts wait before they tap one.
 */
using Trundex.App.Flow;
using Trundex.App.Scenes;
using Trundex.App.Scenes.Features;
using Trundex.Testing;
using Trundex.Content.Imaging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Tests.Scenes;

/// <summary>"AllDemo": reached from the menu, its cards open the feature scenes, and every feature scene leads back.</summary>
public class FeatureMenuTests
{
    [Fact]
    public void The_menu_s_AR_features_control_opens_AllDemo()
    {
        using var app = TestDriver.App("scene");
        app.Frames(2);

        app.Play("tap \"AR Features\"\nframes 2");

        Assert.Equal("AllDemo", app.SceneName);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData("Markerless placement", "Markerless")]
    [InlineData("Torch", "FlashTest")]
    public void A_card_opens_its_scene_whose_back_control_and_back_key_both_return_to_AllDemo(string card, string scene)
    {
        using var app = TestDriver.App("AllDemo");
        // The cards are in place within a second, so 1.2 s makes sure the tap finds the card where
        // it comes to rest.
        app.Play("wait 1.2");

        app.Play($"tap \"{card}\"\nframes 2");
        Assert.Equal(scene, app.SceneName);

        app.Play("wait 0.5\ntap \"Back\"\nframes 2");
        Assert.Equal("AllDemo", app.SceneName);

        // Going back opened the menu anew and its cards slide in again, hence the second wait.
        // This time the scene is left by the Escape key instead of the control.
        app.Play($"wait 1.2\ntap \"{card}\"\nframes 2\nwait 0.5\nkey Escape\nframes 2");
        Assert.Equal("AllDemo", app.SceneName);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Every_feature_scene_in_the_build_is_opened_by_its_card_and_left_again_by_the_back_key()
    {
        using var app = TestDriver.App("AllDemo");
        // A negative index means that the scene is not in the build; such cards load nothing and
        // are left out.
        var inBuild = FeatureMenuItems.All.Where(i => app.Runtime.Scenes.BuildList.IndexOf(i.SceneName) >= 0).ToList();
        // Two scenes that must be present keep the loop from passing on an empty list.
        Assert.Contains(inBuild, i => i.SceneName == "Markerless");
        Assert.Contains(inBuild, i => i.SceneName == "FlashTest");

        foreach (var item in inBuild)
        {
            app.Play($"wait 1.2\ntap \"{item.Title}\"\nframes 2");
            Assert.True(item.SceneName == app.SceneName, $"'{item.Title}' opened '{app.SceneName}', not '{item.SceneName}'");
            app.Play("wait 1\nkey Escape\nframes 2");
            Assert.True(app.SceneName == "AllDemo", $"the back key in '{item.SceneName}' left the app in '{app.SceneName}'");
        }
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_card_whose_scene_is_not_in_the_build_is_greyed_and_a_tap_only_says_so()
    {
        // Only "Before" and "AllDemo" exist in this flow, so "Nowhere" has no scene to load while
        // the other card does.
        var flow = TestDriver.Flow(
            new SceneDefinition("Before", _ => { }),
            AllDemoScene.Definition(new AppLinks(), new[]
            {
                new FeatureMenuItem("Before", "Back before", FeatureIcon.Torch),
                new FeatureMenuItem("Nowhere", "Teleport", FeatureIcon.Cloud),
            })).StartFlow("AllDemo");
        flow.Seconds(1);
        // A reload of "AllDemo" would leave the scene's name unchanged, so the load count is
        // compared as well.
        var loads = flow.Runtime.Scenes.LoadCount;
        Assert.NotEqual(flow.Get<Image>("Back before").Sprite!.Texture, flow.Get<Image>("Teleport").Sprite!.Texture);
        Assert.Equal("Not in this build", flow.Get<Text>("Teleport Note").Content);
        Assert.Null(flow.Runtime.Find("Back before Note"));

        // Runs the button's handlers directly, without a pointer, so even a greyed card gets to
        // answer.
        flow.Get<Button>("Teleport").OnClick.Invoke();
        flow.Frames(2);

        Assert.Equal(("AllDemo", loads), (flow.Runtime.Scenes.ActiveScene.Name, flow.Runtime.Scenes.LoadCount));
        Assert.Contains("AllDemo: \"Teleport\" is not in this build yet (no scene \"Nowhere\").", flow.Log.Texts());
        Assert.Empty(flow.Errors);

        // The working card is tried last because it leaves the menu; it shows that the refusal
        // belongs to the other card alone.
        flow.Get<Button>("Back before").OnClick.Invoke();
        flow.Frames(2);
        Assert.Equal("Before", flow.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_cards_slide_in_one_after_another_and_all_stand_in_place_within_a_second()
    {
        using var app = TestDriver.App("AllDemo");
        // Early enough to catch the slide midway: the first card has left its starting offset of
        // -1080 and the last has not. Fewer or more frames could break either half of that check.
        app.Play("frames 15");
        var x = FeatureMenuItems.All.Select(i => app.Get<RectTransform>(i.Title).AnchoredPosition.X).ToList();
        Assert.True(x[0] > -1080 && x[^1] == -1080, string.Join(", ", x));
        // Each card is behind the one before it, until the ones that have not set off yet.
        for (var i = 1; i < x.Count; i++) Assert.True(x[i] < x[i - 1] || x[i] == -1080, $"card {i} at {x[i]}, the one before it at {x[i - 1]}");

        app.Play("wait 1");
        Assert.All(FeatureMenuItems.All, i => Assert.Equal(0, app.Get<RectTransform>(i.Title).AnchoredPosition.X));
        Assert.All(FeatureMenuItems.All, i => Assert.Equal(1, app.Get<Image>(i.Title).Color.A));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void The_menu_s_controls_lie_inside_the_window_and_clear_of_one_another(int width, int height)
    {
        using var app = TestDriver.App("AllDemo", width: width, height: height);
        app.Play("wait 1.2");
        // The title is added only to the list checked against the window, not to the one checked
        // for overlaps.
        var names = FeatureMenuItems.All.Select(i => i.Title).Concat(new[] { "Arcar", "Reload", "Back to Menu" }).ToList();
        AssertLaidOut(app, width, height, names.Append("Feature Title").ToList(), names);

        app.Runtime.Scenes.Load("scene");
        app.Frames(3);
        AssertLaidOut(app, width, height, new[] { "AR Features", "Menu Button", "Select" }, new[] { "AR Features", "Menu Button", "Select" });
    }

    /// <summary>
    /// Every name in "inside" must lie within the window, edges included; every pair in "apart"
    /// must not overlap. Rectangles are in screen pixels, so the window starts at (0, 0).
    /// </summary>
    private static void AssertLaidOut(TestDriver app, int width, int height, IReadOnlyList<string> inside, IReadOnlyList<string> apart)
    {
        var window = new Rect(0, 0, width, height);
        foreach (var name in inside)
        {
            var r = app.Get<RectTransform>(name).ScreenRect;
            Assert.True(r.X >= window.X && r.Y >= window.Y && r.XMax <= window.XMax && r.YMax <= window.YMax, $"'{name}' at {r} is not inside the {width}x{height} window");
        }
        // Starting j after i compares each pair once and never a control with itself.
        for (var i = 0; i < apart.Count; i++)
            for (var j = i + 1; j < apart.Count; j++)
            {
                var a = app.Get<RectTransform>(apart[i]).ScreenRect;
                var b = app.Get<RectTransform>(apart[j]).ScreenRect;
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so one control ending at 100 and the next starting at 100 count as
                // clear.
                var overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"'{apart[i]}' {a} overlaps '{apart[j]}' {b} at {width}x{height}");
            }
    }
}
