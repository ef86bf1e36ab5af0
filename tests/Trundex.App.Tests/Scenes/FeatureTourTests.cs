using System.Text.RegularExpressions;
using Trundex.App.Scenes.Features;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

/// <summary>The feature tour (scripts/tour.txt), headless: from the menu into every feature scene of the build and back each time.</summary>
public partial class FeatureTourTests
{
    [Fact]
    public void The_tour_visits_every_feature_scene_in_the_build_from_AllDemo_and_returns_each_time()
    {
        using var app = TestDriver.App("scene");
        app.Frames(2);

        // Without a window there is nothing to read back: the tour is played without its screenshots.
        var tour = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "tour.txt"));
        app.Play(string.Join('\n', tour.Where(l => !l.StartsWith("screenshot ", StringComparison.Ordinal))));

        var loads = app.Log.Texts().Select(t => LoadLine().Match(t)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal("scene", loads[0]);
        Assert.Equal("AllDemo", loads[1]);
        Assert.Equal("AllDemo", loads[^1]);
        // After the menu: AllDemo, a feature scene, AllDemo, another feature scene, AllDemo...
        var feature = loads.Skip(1).Where((_, i) => i % 2 == 1).ToList();
        Assert.All(loads.Skip(1).Where((_, i) => i % 2 == 0), name => Assert.Equal("AllDemo", name));
        var inBuild = FeatureMenuItems.All.Select(i => i.SceneName).Where(n => app.Runtime.Scenes.BuildList.IndexOf(n) >= 0);
        Assert.Equal(inBuild.Order(), feature.Order());
        Assert.Empty(app.Errors);
        Assert.DoesNotContain(app.Log.Texts(), t => t.StartsWith("Script line", StringComparison.Ordinal)); // every step is understood
    }

    [GeneratedRegex("^Loaded scene '(.*)' \\(build index \\d+\\)\\.$")]
    private static partial Regex LoadLine();
}
