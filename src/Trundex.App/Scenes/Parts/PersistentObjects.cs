using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Scenes;

namespace Trundex.App.Scenes.Parts;

/// <summary>
/// The objects that live for the whole run: the manager that carries the chosen vehicle and the
/// rating prompt. They are made once per run, whichever scene the run starts in.
/// </summary>
public static class PersistentObjects
{
    /// <summary>Makes whichever of the two is missing in <paramref name="scene"/>; the manager moves itself to the kept objects when it starts.</summary>
    public static void Ensure(Scene scene, AppLinks links)
    {
        var runtime = scene.Runtime;
        if (!Exists(runtime, manageer.ObjectName))
            scene.CreateObject(manageer.ObjectName).AddComponent<manageer>();
        if (!Exists(runtime, rateus_manage.ObjectName))
            RatePromptBuilder.Build(scene, links).SurviveSceneLoads();
    }

    private static bool Exists(Runtime runtime, string name) => runtime.Find(name) is not null;
}
