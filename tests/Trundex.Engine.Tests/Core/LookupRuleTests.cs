/*
 * Runs four kinds of lookup against the same object in seven states and compares the outcomes with
 * a table. Build makes the scene, Apply puts it into a state named by a string, and Look performs
 * the lookup named by another string. Further tests cover the lists the runtime keeps of running
 * cameras, canvases and lights, and the order in which objects and cameras are found: by their
 * place in the tree, not by when they became active.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

/// <summary>
/// Every lookup by name or by kind follows one rule: the object is active in the hierarchy and
/// neither it nor anything above it is waiting to be destroyed; a component must also be running.
/// </summary>
public sealed class LookupRuleTests
{
    /// <summary>
    /// Target carries what all four lookups need: a name, the main camera tag, a camera and a
    /// canvas. It sits below Holder so that the state of a parent can be tested apart from its own.
    /// One frame is run so that the tests begin with components that have already started.
    /// </summary>
    private static TestDriver Build()
    {
        var test = TestDriver.Started(s =>
        {
            var holder = s.CreateObject("Holder");
            var target = s.Runtime.CreateObject("Target", holder.Transform);
            target.Tag = Camera.MainTag;
            target.AddComponent<Camera>();
            target.AddComponent<Canvas>(); // brings its own rectangle
            s.CreateObject("Bystander").AddComponent<Light>();
        });
        test.Frame();
        return test;
    }

    /// <summary>
    /// Both objects are fetched before anything changes, because the lookup by name would not
    /// return them afterwards. An unknown state throws, so a typing mistake in a case cannot pass
    /// as "live".
    /// </summary>
    private static void Apply(TestDriver test, string state)
    {
        var target = test.Get("Target");
        var holder = test.Get("Holder");
        switch (state)
        {
            case "live": break;
            case "inactive": target.SetActive(false); break;
            case "parent inactive": holder.SetActive(false); break;
            // No frame follows, so the object still exists and is merely waiting. The "destroyed"
            // case makes the same call and then runs a frame to carry it out.
            case "pending destroy": target.Destroy(); break;
            case "parent pending destroy": holder.Destroy(); break;
            case "destroyed": target.Destroy(); test.Frame(); break;
            case "camera disabled": target.GetComponent<Camera>()!.Enabled = false; break;
            default: throw new ArgumentException(state);
        }
    }

    /// <summary>
    /// Reduces each lookup to the object it leads to, so one assertion serves them all. The
    /// component search starts from Holder, taken from the scene roots, because a lookup by name
    /// would fail in the states where Holder is inactive or about to be destroyed.
    /// </summary>
    private static SceneObject? Look(Runtime runtime, string lookup) => lookup switch
    {
        "Find" => runtime.Find("Target"),
        "FindUiObject" => runtime.EventSystem.FindUiObject("Target"),
        "MainCamera" => runtime.MainCamera?.Object,
        "GetComponentInChildren" => runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == "Holder").GetComponentInChildren<Camera>()?.Object,
        _ => throw new ArgumentException(lookup),
    };

    /// <summary>
    /// Four lookups times seven states. The lookups agree except on "camera disabled": only the
    /// main camera lookup then finds nothing, since the others do not ask whether the camera is
    /// running.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "Find", "live", true },
        { "Find", "inactive", false },
        { "Find", "parent inactive", false },
        { "Find", "pending destroy", false },
        { "Find", "parent pending destroy", false },
        { "Find", "destroyed", false },
        { "Find", "camera disabled", true },
        { "FindUiObject", "live", true },
        { "FindUiObject", "inactive", false },
        { "FindUiObject", "parent inactive", false },
        { "FindUiObject", "pending destroy", false },
        { "FindUiObject", "parent pending destroy", false },
        { "FindUiObject", "destroyed", false },
        { "FindUiObject", "camera disabled", true },
        { "MainCamera", "live", true },
        { "MainCamera", "inactive", false },
        { "MainCamera", "parent inactive", false },
        { "MainCamera", "pending destroy", false },
        { "MainCamera", "parent pending destroy", false },
        { "MainCamera", "destroyed", false },
        { "MainCamera", "camera disabled", false },
        { "GetComponentInChildren", "live", true },
        { "GetComponentInChildren", "inactive", false },
        { "GetComponentInChildren", "parent inactive", false },
        { "GetComponentInChildren", "pending destroy", false },
        { "GetComponentInChildren", "parent pending destroy", false },
        { "GetComponentInChildren", "destroyed", false },
        { "GetComponentInChildren", "camera disabled", true }, // a component lookup, not a list of running ones
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_lookup_finds_only_what_the_one_rule_lets_through(string lookup, string state, bool found)
    {
        var test = Build();
        Apply(test, state);

        var result = Look(test.Runtime, lookup);

        Assert.Equal(found, result is not null);
        if (found) Assert.Equal("Target", result!.Name);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("destroyed")]
    [InlineData("camera disabled")]
    public void The_kept_lists_drop_a_component_that_stops_running_and_take_it_back(string state)
    {
        var test = Build();
        var runtime = test.Runtime;
        var camera = test.Get("Target").GetComponent<Camera>()!;
        // Makes sure the camera was listed to begin with; otherwise its absence after the change
        // would prove nothing.
        Assert.Same(camera, Assert.Single(Items(runtime.Cameras)));

        Apply(test, state);

        Assert.DoesNotContain(camera, Items(runtime.Cameras));
        // Disabling the camera alone leaves the canvas on the same object running, so the canvas
        // list is expected to be empty only in the other states.
        if (state != "camera disabled") Assert.Empty(Items(runtime.Canvases));
        Assert.Single(Items(runtime.Lights)); // the bystander is not touched
        // A destroyed object cannot come back, so the second half applies just to the three states
        // that can be undone.
        if (state == "destroyed") return;
        var holder = runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == "Holder");
        // The next three settings undo one state each, so the same lines serve whichever state was
        // applied. Target is reached through its parent's transform because it may still be
        // inactive.
        holder.SetActive(true);
        holder.Transform.Find("Target")!.Object.SetActive(true);
        camera.Enabled = true;
        Assert.Same(camera, Assert.Single(Items(runtime.Cameras)));
    }

    [Fact]
    public void Of_objects_sharing_a_name_the_first_in_tree_order_wins_whenever_each_was_activated()
    {
        var test = TestDriver.Started(s =>
        {
            var first = s.CreateObject("First");
            s.Runtime.CreateObject("Twin", first.Transform).Tag = "first";
            // In tree order this twin comes second, after First and the twin below it.
            s.CreateObject("Twin").Tag = "second";
        });
        var first = test.Get("First");

        first.SetActive(false);
        Assert.Equal("second", test.Get("Twin").Tag);
        first.SetActive(true); // now the later of the two to become active

        Assert.Equal("first", test.Get("Twin").Tag);
        // The new root comes after the existing ones, so moving First below it puts its twin
        // behind the other. The order is thus taken from the present tree, not from the time of
        // creation.
        first.Transform.SetParent(test.Runtime.CreateObject("Later").Transform); // the twin that was second now comes first
        Assert.Equal("second", test.Get("Twin").Tag);
    }

    [Fact]
    public void A_renamed_object_is_found_by_its_new_name_only()
    {
        var test = Build();
        var target = test.Get("Target");

        target.Name = "Renamed";

        Assert.Null(test.Runtime.Find("Target"));
        Assert.Same(target, test.Runtime.Find("Renamed"));
        // The main camera is found by its tag, so a new name makes no difference to it.
        Assert.Same(target, test.Runtime.MainCamera!.Object);
    }

    [Fact]
    public void Cameras_come_in_tree_order_not_in_the_order_they_were_enabled()
    {
        var test = TestDriver.Started(s =>
        {
            s.CreateObject("A").AddComponent<Camera>();
            s.CreateObject("B").AddComponent<Camera>();
            s.CreateObject("C").AddComponent<Camera>();
        });
        var a = test.Get("A").GetComponent<Camera>()!;
        // Switching A off and on would put it last in a list kept by time of enabling, giving B,
        // C, A. Moving C below A then makes the tree order A, C, B, which differs from the order
        // of creation too.
        a.Enabled = false;
        a.Enabled = true;
        test.Get("C").Transform.SetParent(test.Get("A").Transform);

        Assert.Equal(new[] { "A", "C", "B" }, Items(test.Runtime.Cameras).Select(c => c.Name));
    }

    /// <summary>
    /// Copies the kept list by index into an ordinary list, which the collection assertions can
    /// work on.
    /// </summary>
    private static List<T> Items<T>(LiveList<T> list) where T : Component
    {
        var items = new List<T>();
        for (var i = 0; i < list.Count; i++) items.Add(list[i]);
        return items;
    }
}
