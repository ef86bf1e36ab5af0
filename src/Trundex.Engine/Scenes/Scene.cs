using Trundex.Engine.Core;

namespace Trundex.Engine.Scenes;

/// <summary>A loaded scene: its name, its place in the build list and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for the scene of the objects that survive loads.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Makes a root object in this scene.</summary>
    public SceneObject CreateObject(string name) => Runtime.CreateObject(name, this);

    internal void AddRoot(SceneObject obj)
    {
        if (_roots.Contains(obj)) return;
        _roots.Add(obj);
        Runtime.Lifecycle.HierarchyChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_roots.Remove(obj)) Runtime.Lifecycle.HierarchyChanged();
    }

    internal void RootsChanged(SceneObject obj)
    {
        if (obj.Transform.Parent is null) AddRoot(obj);
        else RemoveRoot(obj);
    }

    internal void MoveInto(SceneObject obj, Scene target)
    {
        RemoveRoot(obj);
        SetSceneRecursively(obj.Transform, target);
        if (obj.Transform.Parent is null) target.AddRoot(obj);
    }

    private static void SetSceneRecursively(Transform t, Scene scene)
    {
        t.Object.Scene = scene;
        for (var i = 0; i < t.ChildCount; i++) SetSceneRecursively(t.GetChild(i), scene);
    }

    public override string ToString() => $"scene \"{Name}\" ({BuildIndex})";
}
