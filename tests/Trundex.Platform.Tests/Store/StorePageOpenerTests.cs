/*
 * Covers the life of the one StorePageOpener per runtime and what OpenAppInStore does with an
 * identifier. Instance uses an opener already in a loaded scene or else makes one in the
 * persistent scene, and it returns null once that opener is gone. The recording link opener shows
 * the address handed over, and problems appear as log lines. Most tests need a host with two
 * scenes, which Host builds.
 */
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Platform.Store;
using Trundex.Platform.Tests.Support;
using Trundex.Testing;
using Trundex.Testing.Fakes;

namespace Trundex.Platform.Tests.Store;

public sealed class StorePageOpenerTests
{
    private readonly RecordingUrlOpener _opener = new();

    /// <summary>
    /// Passes the recording opener to the host and fills in a plain first and second scene; a test
    /// replaces just the builder it cares about.
    /// </summary>
    private TestDriver Host(RuntimePlatform platform = RuntimePlatform.Desktop, Action<Trundex.Engine.Scenes.Scene>? first = null, Action<Trundex.Engine.Scenes.Scene>? second = null) =>
        TestDriver.ForScene(first ?? (s => s.CreateObject("Rate now").AddComponent<Probe>()), platform, _opener, second ?? (s => s.CreateObject("menu")));

    [Fact]
    public void The_first_use_makes_one_opener_that_survives_scene_loads_and_later_uses_get_the_same()
    {
        var host = Host();

        var first = StorePageOpener.Instance(host.Runtime);
        host.LoadScene("second");
        var later = StorePageOpener.Instance(host.Runtime);

        Assert.NotNull(first);
        Assert.Same(first, later);
        Assert.False(first!.IsDestroyed);
        Assert.Equal(StorePageOpener.ObjectName, first.Object.Name);
        // Being in the persistent scene is what lets the made opener outlive the load of "second".
        Assert.Same(host.Runtime.Scenes.Persistent, first.Object.Scene);
    }

    [Fact]
    public void An_opener_already_in_a_loaded_scene_is_the_one_used()
    {
        StorePageOpener? placed = null;
        // The builder's assignment runs while the host is set up, so placed is filled before the
        // assert reads it.
        var host = Host(first: s => placed = s.CreateObject("store plug-in").AddComponent<StorePageOpener>());

        Assert.Same(placed, StorePageOpener.Instance(host.Runtime));
        Assert.Null(host.Runtime.Find(StorePageOpener.ObjectName));
    }

    [Fact]
    public void Once_the_opener_is_destroyed_there_is_none_any_more()
    {
        var host = Host();
        var opener = StorePageOpener.Instance(host.Runtime)!;

        opener.Object.Destroy();
        host.Frame();

        // Instance does not make a replacement for a destroyed opener, so callers must be ready
        // for null.
        Assert.Null(StorePageOpener.Instance(host.Runtime));
        Assert.Null(host.Runtime.Find(StorePageOpener.ObjectName));
    }

    [Fact]
    public void An_opener_found_in_a_scene_is_gone_with_that_scene()
    {
        var host = Host(first: s => s.CreateObject("store plug-in").AddComponent<StorePageOpener>());
        Assert.NotNull(StorePageOpener.Instance(host.Runtime));

        // An opener placed in a scene is not moved to the persistent one, so it goes with its
        // scene, and Instance again makes no new one.
        host.LoadScene("second");

        Assert.Null(StorePageOpener.Instance(host.Runtime));
    }

    [Fact]
    public void A_second_opener_in_a_later_scene_is_removed_and_the_first_stays()
    {
        var host = Host(second: s => s.CreateObject("another plug-in").AddComponent<StorePageOpener>());
        var first = StorePageOpener.Instance(host.Runtime);

        host.LoadScene("second");
        host.Frame();

        Assert.Same(first, StorePageOpener.Instance(host.Runtime));
        // Only the component is removed: the object that carried it is still found by name.
        Assert.Null(host.Runtime.Find("another plug-in")!.GetComponent<StorePageOpener>());
        Assert.Contains("second store-page opener", Assert.Single(host.Log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void Opening_the_app_hands_its_store_page_to_the_link_opener_and_returns_at_once()
    {
        var host = Host();

        StorePageOpener.Instance(host.Runtime)!.OpenAppInStore("com.tarvok.Trundex");

        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.tarvok.Trundex" }, _opener.Opened);
        Assert.Empty(host.Log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Only a plain dotted name may pass. A "&amp;" or "#" would otherwise change the query or
    /// fragment of the store address, and "ä" shows that letters outside ASCII are refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("com.tarvok.Trundex&referrer=evil")]
    [InlineData("com.tarvok Trundex")]
    [InlineData("../../etc/passwd")]
    [InlineData("com/tarvok")]
    [InlineData("com.tärvok")]
    [InlineData("com.tarvok\nTrundex")]
    [InlineData("com.tarvok#x")]
    public void A_bad_store_identifier_opens_nothing_and_costs_one_line(string appId)
    {
        var host = Host();

        StorePageOpener.Instance(host.Runtime)!.OpenAppInStore(appId);

        Assert.Empty(_opener.Opened);
        Assert.Contains("is not a store identifier", Assert.Single(host.Log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void In_the_editor_opening_writes_a_line_and_nothing_else()
    {
        // The link opener is present here as well, so it is the platform alone that stops the page
        // from opening.
        var host = Host(RuntimePlatform.Editor);

        StorePageOpener.Instance(host.Runtime)!.OpenAppInStore("com.tarvok.Trundex");

        Assert.Empty(_opener.Opened);
        Assert.Contains("not opened in the editor", Assert.Single(host.Log.Texts()));
    }

    [Fact]
    public void Without_a_link_opener_opening_costs_one_line()
    {
        // Built without Host, so no link opener is passed; the call must log a warning, not throw.
        var host = TestDriver.ForScene(s => s.CreateObject("x"));

        StorePageOpener.Instance(host.Runtime)!.OpenAppInStore("com.tarvok.Trundex");

        Assert.Contains("no link opener", Assert.Single(host.Log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void A_closed_store_page_is_only_logged()
    {
        var host = Host();

        StorePageOpener.Instance(host.Runtime)!.StorePageClosed();

        // Comparing the whole log shows that closing writes this line and no other.
        Assert.Equal(new[] { "StorePageOpener: the store page was closed." }, host.Log.Texts());
        Assert.Empty(_opener.Opened);
    }
}
