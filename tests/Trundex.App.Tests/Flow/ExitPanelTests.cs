/*
 * Drives the exit panel inside a two-scene test flow and reads the outcome from the animator's
 * SlideOut flag, the active scene, the quit request, the recorded links and the log. Panel()
 * builds a new flow with its own link recorder for each call, so no state passes from one test to
 * the next. Input is fed as frames; the panel's button handlers are called directly.
 */
using Trundex.App.Flow;
using Trundex.Engine.Animation;
using Trundex.Engine.Input;
using Trundex.Engine.Scenes;
using Trundex.Platform.Android;
using Trundex.Testing;
using Trundex.Testing.Fakes;

namespace Trundex.App.Tests.Flow;

public class ExitPanelTests
{
    /// <summary>
    /// The recorder replaces the URL opener before StartFlow, so a link goes into Links instead of
    /// a browser. The four configured links differ, which lets an assertion tell from the text
    /// which field was used.
    /// </summary>
    private static (TestDriver Flow, exitpanel Panel, RecordingUrlOpener Links) Panel()
    {
        var flow = TestDriver.Flow(
            new SceneDefinition("Panel", scene =>
            {
                var obj = scene.CreateObject("ExitPanel");
                obj.AddComponent<AnimationController>();
                var panel = obj.AddComponent<exitpanel>();
                panel.VideoLink = "https://video.example/watch";
                panel.DeveloperPage = "https://store.example/dev";
                panel.SocialPageDeepLink = "fb://page/42";
                panel.SocialPageWeb = "https://social.example/maker";
            }),
            new SceneDefinition(SceneNames.Menu, scene => scene.CreateObject("Menu Marker")));
        var links = new RecordingUrlOpener();
        flow.Runtime.App.UrlOpener = links;
        flow.StartFlow();
        return (flow, flow.Get<exitpanel>("ExitPanel"), links);
    }

    [Fact]
    public void The_back_key_slides_the_panel_in_once_and_stay_slides_it_away()
    {
        var (flow, panel, _) = Panel();
        var animator = panel.m_animator!;
        flow.Frame(new InputFrame().Add(InputEvent.Pressed(KeyCode.Escape)));
        Assert.True(animator.GetBool("SlideOut"));

        // Despite its name, exit_app is the "stay" action: it clears SlideOut and the app goes on
        // running.
        panel.exit_app();
        flow.Frames(5); // the key is still held: no new press, so the panel stays away
        Assert.False(animator.GetBool("SlideOut"));

        // A release followed by a press in a later frame makes a new key press, which slides the
        // panel in again.
        flow.Frame(new InputFrame().Add(InputEvent.Released(KeyCode.Escape)));
        flow.Frame(new InputFrame().Add(InputEvent.Pressed(KeyCode.Escape)));
        Assert.True(animator.GetBool("SlideOut"));
    }

    [Fact]
    public void Quit_ends_the_app_and_menu_loads_the_menu_scene()
    {
        var (flow, panel, _) = Panel();
        panel.ladlevel();
        // The active scene is read after a frame has run, so that the requested load can take
        // effect.
        flow.Frame();
        Assert.Equal(SceneNames.Menu, flow.Runtime.Scenes.ActiveScene.Name);

        // A second flow is needed because the first has already left the panel's scene for the
        // menu.
        var (flow2, panel2, _) = Panel();
        panel2.exit();
        Assert.True(flow2.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// The near misses guard the comparison: "com.facebook" is the beginning of the wanted name and
    /// "com.facebook.katana.lite" begins with it, so a prefix or substring match in either
    /// direction would open the deep link and fail a row.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "https://social.example/maker")]
    [InlineData(new[] { "com.facebook" }, "https://social.example/maker")]
    [InlineData(new[] { "com.facebook.katana.lite" }, "https://social.example/maker")]
    [InlineData(new[] { "org.example.app", "com.facebook.katana" }, "fb://page/42")]
    public void The_social_page_opens_in_its_app_only_when_that_exact_package_is_installed(string[] installed, string expected)
    {
        var (_, panel, links) = Panel();
        panel.Runtime.Services.Set(new AndroidBridge(DeviceProfile.WithPackages(installed), new Engine.Logging.Log()));
        panel.Facebook();
        Assert.Equal(new[] { expected }, links.Opened);
    }

    [Fact]
    public void The_package_check_makes_two_bridge_calls_per_package_up_to_the_first_match()
    {
        var (_, panel, _) = Panel();
        var bridge = new AndroidBridge(DeviceProfile.WithPackages("a.one", "com.facebook.katana", "c.three"), new Engine.Logging.Log());
        panel.Runtime.Services.Set(bridge);
        Assert.True(panel.checkPackageAppIsPresent("com.facebook.katana"));
        // The match is the second of three packages: one "get" and one "packageName" for a.one,
        // the same for com.facebook.katana, and c.three is never asked.
        Assert.Equal(2, bridge.CallsTo("get"));
        Assert.Equal(2, bridge.CallsTo("packageName"));
    }

    [Fact]
    public void The_other_links_open_as_configured()
    {
        var (_, panel, links) = Panel();
        panel.youtubec();
        panel.moreapp();
        Assert.Equal(new[] { "https://video.example/watch", "https://store.example/dev" }, links.Opened);
    }

    [Fact]
    public void The_info_toggle_flips_and_logs()
    {
        var (flow, panel, _) = Panel();
        panel.hidek_forinfoclick();
        panel.hidek_forinfoclick();
        // Two flips bring conview back to where it started; the order of the log lines shows which
        // branch each call took.
        Assert.False(panel.conview);
        var lines = flow.Log.Texts().Where(t => t.StartsWith("in ")).ToList();
        Assert.Equal(new[] { "in else", "in if" }, lines);
    }
}
