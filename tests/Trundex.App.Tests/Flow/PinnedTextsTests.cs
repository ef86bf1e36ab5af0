/*
 * Holds one table that pairs each expected text with a delegate producing the actual one, and runs
 * a theory case for each row. Some delegates return a constant or a build list entry; others start
 * a small flow, perform an action and take the text from the log or the animator. To pin another
 * text, add a row to the table; the theory picks it up from the keys.
 */
using Trundex.Content;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.App.Scenes;
using Trundex.App.Scenes.Parts;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Testing;

namespace Trundex.App.Tests.Flow;

/// <summary>
/// The texts other parties rely on — scene and object names, settings keys, file names, log
/// lines — written out here as they must read, so a renamed constant or a reworded line fails.
/// </summary>
public sealed class PinnedTextsTests
{
    /// <summary>
    /// Built once and shared by the rows that check build indexes 2 to 6. Those indexes are
    /// positions in this list, so inserting or moving a scene shifts the names and fails the rows
    /// behind it.
    /// </summary>
    private static readonly BuildList Scenes = AppBuildList.Create(new AppLinks(), new ContentStore());

    private static string SceneAt(int index) => Scenes[index].Name;

    /// <summary>
    /// Starts an empty flow, runs the action and returns the first line with the given beginning,
    /// including lines logged during start-up. When none matches, a readable placeholder is
    /// returned, so the failure shows as a text mismatch and not as an exception.
    /// </summary>
    private static string LogLineOf(Action<TestDriver> act, string startsWith)
    {
        var flow = TestDriver.Flow(new SceneDefinition("s", _ => { })).StartFlow();
        act(flow);
        return flow.Log.Texts().FirstOrDefault(t => t.StartsWith(startsWith, StringComparison.Ordinal)) ?? "(no such line)";
    }

    /// <summary>
    /// An animator parameter has no constant to compare, so the real panel is built, Escape is
    /// pressed and the name is returned if that flag became true.
    /// </summary>
    private static string SlideParameterSetByTheBackKey()
    {
        var flow = TestDriver.Flow(new SceneDefinition("s", scene => ExitPanelBuilder.Build(scene, new AppLinks()))).StartFlow();
        flow.Key(Engine.Input.KeyCode.Escape);
        return flow.Get<Engine.Animation.AnimationController>(ExitPanelBuilder.ObjectName).GetBool("SlideOut") ? "SlideOut" : "(not set by the back key)";
    }

    /// <summary>what → (the text as it must read, how the code gives it).</summary>
    private static readonly Dictionary<string, (string Literal, Func<string> Actual)> Rows = new()
    {
        ["the menu scene"] = ("scene", () => SceneNames.Menu),
        ["the AR scene"] = ("DEMO_AR _move_AnimmalArforall", () => SceneNames.Ar),
        ["the placement scene"] = ("vehicle Ar_place", () => SceneNames.VehiclePlacement),
        ["the scene the manager's ar opens"] = ("Arcar", () => SceneNames.ArCar),
        ["the AR feature menu"] = ("AllDemo", () => SceneNames.FeatureMenu),
        ["build index 2"] = ("scene", () => SceneAt(2)),
        ["build index 3"] = ("DEMO_AR _move_AnimmalArforall", () => SceneAt(3)),
        ["build index 4"] = ("vehicle Ar_place", () => SceneAt(4)),
        ["build index 5"] = ("Arcar", () => SceneAt(5)),
        ["build index 6"] = ("AllDemo", () => SceneAt(6)),
        ["the manager object"] = ("manager", () => manageer.ObjectName),
        ["the rating prompt object"] = ("Rate now", () => rateus_manage.ObjectName),
        ["the key of a rating given"] = ("Rateus_clicked", () => rateus_manage.ClickedKey),
        ["the key of the prompt's showings"] = ("Rateus_showed_time", () => rateus_manage.ShowedTimeKey),
        ["the main camera's tag"] = ("MainCamera", () => Camera.MainTag),
        ["the exit panel's slide parameter"] = ("SlideOut", SlideParameterSetByTheBackKey),
        ["the social app's package"] = ("com.facebook.katana", () => exitpanel.SocialAppPackage),
        ["the log file"] = ("Player.log", () => TrundexApp.LogFileName),
        ["the settings file"] = ("settings.json", () => TrundexApp.SettingsFileName),
        ["the quit line"] = ("Quit requested.", () => LogLineOf(f => f.Runtime.App.Quit(), "Quit")),
        ["the first toggle line"] = ("in else", () => LogLineOf(f => f.Runtime.CreateObject("x").AddComponent<exitpanel>().hidek_forinfoclick(), "in ")),
    };

    /// <summary>
    /// The theory gets the keys alone, which are plain strings that name each case; the delegates
    /// stay in the table. Keys must be unique, because the indexer initializer lets a later row
    /// silently replace an earlier one.
    /// </summary>
    public static TheoryData<string> Texts => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_prescribed_text_reads_exactly_as_written(string what)
    {
        // The delegate runs here and not when the table is built, so a flow is started just for
        // the row that needs it.
        var (literal, actual) = Rows[what];
        Assert.Equal(literal, actual());
    }
}
