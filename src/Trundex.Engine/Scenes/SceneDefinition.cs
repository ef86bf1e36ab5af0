namespace Trundex.Engine.Scenes;

/// <summary>
/// How to make a scene: an optional preparation that may run on a worker (generating content,
/// reporting 0..1) and the build that creates the scene's objects on the main thread.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build, Action<Action<float>>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    public Action<Scene> Build { get; }

    /// <summary>Thread-safe work done before the build; it reports its progress from 0 to 1.</summary>
    public Action<Action<float>>? Prepare { get; }
}
