/*
 * Surveys a scene that is not active, which builds it for a callback to inspect, and checks that
 * nothing of it reaches the running world. The surveyed scene holds a plain light, a light under
 * an inactive parent and an object marked to survive loads, the kinds of content that could be
 * missed or leak out.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Scenes;

public sealed class SurveyTests
{
    private sealed class Noter : Component
    {
        /// <summary>
        /// Static because AddComponent makes the component itself and the test has no list to hand
        /// in; it therefore has to be cleared before use.
        /// </summary>
        public static readonly List<string> Calls = new();

        protected internal override void OnCreated() => Calls.Add("created");

        protected internal override void OnEnabled() => Calls.Add("enabled");

        protected internal override void OnStarted() => Calls.Add("started");

        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void A_surveyed_scene_is_seen_whole_but_never_brought_to_life_and_is_gone_afterwards()
    {
        Noter.Calls.Clear();
        var test = new TestDriver(
            new SceneDefinition("Here", s => s.CreateObject("Old")),
            new SceneDefinition("Ahead", s =>
            {
                var lamp = s.CreateObject("Lamp");
                lamp.AddComponent<Light>();
                lamp.AddComponent<Noter>();
                var pocket = s.CreateObject("Pocket");
                s.Runtime.CreateObject("Torch", pocket.Transform).AddComponent<Light>().Kind = LightKind.Spot;
                pocket.SetActive(false);
                s.CreateObject("Kept").SurviveSceneLoads();
            })).Start();
        var lights = new List<Light>();
        string? surveyedName = null;

        test.Runtime.Scenes.Survey(1, scene =>
        {
            surveyedName = scene.Name;
            foreach (var root in scene.Roots)
            {
                // Adds to the list and does not replace it: Lamp gives one light and Pocket's
                // child Torch the other, 2 in all.
                root.GetComponents(lights);
                foreach (var child in root.Transform.Children) child.Object.GetComponents(lights);
            }
        });
        test.Frames(3);

        Assert.Equal("Ahead", surveyedName);
        Assert.Equal(2, lights.Count);
        Assert.Empty(Noter.Calls);
        Assert.Equal("Here", test.SceneName);
        Assert.NotNull(test.Runtime.Find("Old"));
        Assert.Null(test.Runtime.Find("Lamp"));
        // The mark to survive loads must not carry Kept out of the survey.
        Assert.Null(test.Runtime.Find("Kept"));
        Assert.Equal(0, test.Runtime.Lights.Count);
        Assert.Empty(test.Log.Texts(Trundex.Engine.Logging.LogLevel.Error));
    }
}
