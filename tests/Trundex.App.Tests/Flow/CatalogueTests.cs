/*
 * Checks the vehicle catalogue: paging through it, picking a vehicle for the AR scene, and the
 * fade that goes with a pick. Menu starts a flow with two scenes that hold the same kind of
 * catalogue. The flow's manager keeps the chosen index in num across scene loads, while each
 * catalogue has its own aid, and most of the tests are about how these two numbers follow each
 * other.
 */
using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.App.Tests.Flow;

public class CatalogueTests
{
    /// <summary>
    /// A catalogue takes its index from the manager when its scene starts. For a start other than 0
    /// the manager is therefore changed first and the scene loaded again.
    /// </summary>
    private static TestDriver Menu(int vehicles, bool activeInStart = true, int startNum = 0)
    {
        var flow = TestDriver.Flow(
            new SceneDefinition("scene", scene => BuildCatalogue(scene, vehicles, activeInStart)),
            new SceneDefinition(SceneNames.Ar, scene => BuildCatalogue(scene, vehicles, true)));
        flow.StartFlow();
        if (startNum != 0)
        {
            flow.Manager.num = startNum;
            flow.Runtime.Scenes.Load("scene");
            flow.Frame();
        }
        return flow;
    }

    private static void BuildCatalogue(Scene scene, int count, bool activeInStart)
    {
        var vehicles = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            vehicles[i] = scene.CreateObject("Vehicle " + i);
            // Each vehicle starts hidden, so one that is active later was shown by the catalogue.
            vehicles[i].SetActive(false);
        }
        var overlay = scene.CreateObject("Overlay");
        overlay.AddComponent<RectTransform>();
        var catalogue = scene.CreateObject("Catalogue").AddComponent<animallist>();
        catalogue.animal = vehicles;
        catalogue.obectactiveinstart = activeInStart;
        catalogue.canvasGroup = overlay.AddComponent<CanvasGroup>();
        catalogue.canvasGroup.Alpha = 0;
    }

    /// <summary>
    /// Looks in the scene that is running now. After a load it has to be called again, as an
    /// earlier result belongs to the scene that was replaced.
    /// </summary>
    private static animallist Catalogue(TestDriver flow) => flow.Get<animallist>("Catalogue");

    /// <summary>
    /// Gives the indexes of the active vehicles, so a check can tell none, one and several apart.
    /// </summary>
    private static int[] Shown(animallist c) => c.animal.Select((o, i) => (o, i)).Where(p => p.o.ActiveSelf).Select(p => p.i).ToArray();

    /// <summary>
    /// The rows cover both ends and the middle of a list of three, where 2 goes on to 0 and 0 goes
    /// back to 2. In a list of one, both directions stay on 0 and the vehicle must remain shown.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "next", 0)]
    [InlineData(3, 0, "previous", 2)]
    [InlineData(3, 1, "next", 2)]
    [InlineData(3, 1, "previous", 0)]
    [InlineData(1, 0, "next", 0)]
    [InlineData(1, 0, "previous", 0)]
    public void Paging_wraps_around_and_shows_exactly_one_vehicle(int count, int from, string operation, int expected)
    {
        var flow = Menu(count, startNum: from);
        var catalogue = Catalogue(flow);
        Assert.Equal(new[] { from }, Shown(catalogue));

        if (operation == "next") catalogue.next(); else catalogue.previous();

        Assert.Equal(new[] { expected }, Shown(catalogue));
        Assert.Equal(expected, catalogue.aid);
        Assert.Equal(expected, flow.Manager.num);
    }

    [Fact]
    public void Next_counts_from_the_managers_index_and_previous_from_its_own()
    {
        var flow = Menu(4);
        var catalogue = Catalogue(flow);
        // The manager now holds 2 while aid is still 0, so reaching 3 shows which of the two
        // next() starts from.
        flow.Manager.num = 2; // another component changed it

        catalogue.next();
        Assert.Equal(3, catalogue.aid);

        // Now aid is 3 and the manager holds 0. Going back gives 2, which is 3 - 1, and the
        // manager is overwritten with it.
        flow.Manager.num = 0;
        catalogue.previous();
        Assert.Equal(2, catalogue.aid);
        Assert.Equal(2, flow.Manager.num);
    }

    [Fact]
    public void Start_shows_the_managers_vehicle_only_when_asked_and_touches_no_other()
    {
        // With the flag off the index is still taken from the manager, but no vehicle is made
        // visible.
        var flow = Menu(3, activeInStart: false, startNum: 1);
        Assert.Empty(Shown(Catalogue(flow)));
        Assert.Equal(1, Catalogue(flow).aid);
    }

    [Fact]
    public void Picking_stores_the_index_and_the_ar_catalogue_shows_that_vehicle()
    {
        var flow = Menu(3);
        var catalogue = Catalogue(flow);
        catalogue.next();
        catalogue.next();

        catalogue.selectload();
        Assert.Equal("scene", flow.Runtime.Scenes.ActiveScene.Name); // the load waits until the operation returns
        flow.Frame();

        Assert.Equal(SceneNames.Ar, flow.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { 2 }, Shown(Catalogue(flow)));

        // Loading the menu again builds a new catalogue, which can know about index 2 only through
        // the manager.
        flow.Runtime.Scenes.Load("scene");
        flow.Frame();
        Assert.Equal(2, Catalogue(flow).aid);
        Assert.Equal(new[] { 2 }, Shown(Catalogue(flow)));
    }

    [Fact]
    public void Picking_without_paging_takes_the_index_the_manager_already_held()
    {
        var flow = Menu(3);
        Catalogue(flow).selectload();
        flow.Frame();
        Assert.Equal(0, flow.Manager.num);
        Assert.Equal(new[] { 0 }, Shown(Catalogue(flow)));
    }

    [Fact]
    public void The_fade_starts_at_the_current_opacity_and_ends_on_exactly_one()
    {
        var flow = Menu(2);
        var catalogue = Catalogue(flow);
        var group = catalogue.canvasGroup!;
        group.Alpha = 0.2f;

        catalogue.StartRoutine(catalogue.FadeLoadingScreen(0.5f));
        // Starting the routine must not change the opacity by itself, neither back to 0 nor
        // forward.
        Assert.Equal(0.2f, group.Alpha);
        var seen = new List<float>();
        // The limit of 40 frames ends the loop if the fade never gets to 1, and the check below
        // then fails.
        for (var i = 0; i < 40 && group.Alpha < 1; i++) { flow.Frame(); seen.Add(group.Alpha); }

        Assert.Equal(1f, group.Alpha);
        Assert.True(seen.Take(seen.Count - 1).All(a => a < 1f));
        // Equal to its own sorted copy means that the opacity never falls from one frame to the
        // next.
        Assert.Equal(seen.OrderBy(a => a), seen);
    }

    [Fact]
    public void The_fade_of_a_pick_never_reaches_one_before_the_ar_scene_replaces_the_menu()
    {
        var flow = Menu(2);
        var catalogue = Catalogue(flow);
        var group = catalogue.canvasGroup!;
        catalogue.selectload();
        Assert.Equal(0f, group.Alpha);
        flow.Frame();
        // The group still belongs to the old menu. The scene change came one frame after the pick,
        // before the fade could finish.
        Assert.True(group.Alpha < 1f);
        Assert.Equal(SceneNames.Ar, flow.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_index_from_a_longer_list_is_an_error_that_keeps_the_steps_before_it()
    {
        var flow = Menu(2);
        var catalogue = Catalogue(flow);
        flow.Manager.num = 5;

        // Guard turns the exception into a logged error, so the test can go on and look at the
        // state that was left behind.
        flow.Runtime.Guard("next", catalogue.next);

        Assert.Contains(flow.Errors, e => e.Contains("IndexOutOfRange"));
        Assert.Equal(5, catalogue.aid); // step 1 ran: aid was taken from the manager
    }
}
