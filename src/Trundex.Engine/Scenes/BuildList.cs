/*
 * Keeps scene definitions in the order they were added; nothing here removes or reorders them, so
 * an index, once given, keeps meaning the same scene.
 */
namespace Trundex.Engine.Scenes;

/// <summary>The app's scene list: build index = position in the list.</summary>
public sealed class BuildList
{
    private readonly List<SceneDefinition> _scenes = new();

    public BuildList Add(SceneDefinition scene)
    {
        // Names are compared ordinally, so "Menu" and "menu" may both be added.
        if (IndexOf(scene.Name) >= 0) throw new ArgumentException($"The scene \"{scene.Name}\" is in the build list twice.");
        _scenes.Add(scene);
        return this;
    }

    public int Count => _scenes.Count;

    public SceneDefinition this[int index] => _scenes[index];

    public int IndexOf(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
            if (string.Equals(_scenes[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);
}
