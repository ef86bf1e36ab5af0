/*
 * Checks lookup of scene objects by name against one small scene that Build creates afresh for
 * each test. The scene holds an inactive panel with a child, two objects sharing a name, and an
 * object that outlives scene loads. The tests query it through the runtime or the driver, and one
 * changes the active state between two queries.
 */
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

public sealed class FindTests
{
    private static TestDriver Build()
    {
        var test = TestDriver.Started(s =>
        {
            s.CreateObject("Backword");
            s.CreateObject("DEMO_AR _move_AnimmalArforall");
            var panel = s.CreateObject("Panel");
            panel.SetActive(false);
            s.Runtime.CreateObject("Hidden", panel.Transform);
            // The inactive twin is created first, so a lookup that took the first match without
            // checking its state would return the tag "inactive".
            var sleeper = s.CreateObject("Twin");
            sleeper.SetActive(false);
            sleeper.Tag = "inactive";
            s.CreateObject("Twin").Tag = "active";
        });
        test.Runtime.CreateObject("Kept").SurviveSceneLoads();
        return test;
    }

    [Theory]
    [InlineData("Backword", true)]
    [InlineData("backword", false)]
    [InlineData("BACKWORD", false)]
    [InlineData("Backword ", false)]
    [InlineData("DEMO_AR _move_AnimmalArforall", true)]
    [InlineData("DEMO_AR_move_AnimmalArforall", false)]
    [InlineData("Panel", false)]
    [InlineData("Hidden", false)]
    [InlineData("Kept", true)]
    [InlineData("", false)]
    public void Lookup_is_by_exact_case_sensitive_name_among_active_objects(string name, bool found)
    {
        var test = Build();
        var result = test.Runtime.Find(name);
        Assert.Equal(found, result is not null);
        if (found) Assert.Equal(name, result!.Name);
    }

    [Fact]
    public void Of_two_objects_with_one_name_the_active_one_is_found()
    {
        var test = Build();
        Assert.Equal("active", test.Get("Twin").Tag);
    }

    [Fact]
    public void Activating_the_parent_makes_its_children_findable()
    {
        var test = Build();
        Assert.Null(test.Runtime.Find("Hidden"));

        // The panel is reached through the scene roots because a lookup by name skips it while it
        // is inactive.
        var panel = test.Runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == "Panel");
        panel.SetActive(true);

        Assert.Same(panel.Transform.Find("Hidden")!.Object, test.Runtime.Find("Hidden"));
    }
}
