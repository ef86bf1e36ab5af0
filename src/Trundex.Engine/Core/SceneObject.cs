using Trundex.Engine.Scenes;

namespace Trundex.Engine.Core;

/// <summary>
/// A named thing in a scene: a transform, an active flag and a list of components. An object is
/// active in the hierarchy when it and all its ancestors are active; only then do its components run.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _name;

    internal SceneObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        _name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            var old = _name;
            _name = value;
            Runtime.Lifecycle.OnRenamed(this, old);
        }
    }

    /// <summary>A free label; the main camera carries "MainCamera".</summary>
    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// What every lookup asks of an object: active in the hierarchy, and neither it nor an object
    /// above it waiting to be destroyed.
    /// </summary>
    public bool IsFindable => NameIndex.Counts(this);

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Runtime.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Keeps this object's root, with everything under it, when another scene is loaded.</summary>
    public void SurviveSceneLoads() => Runtime.Scenes.KeepAcrossLoads(Transform.Root.Object);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Object is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Name}'.");
        component.Object = this;
        _components.Add(component);
        if (component is Ui.RectTransform) HasRect = true;
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>
    /// The first component of the type on this object or below it, depth first; unless asked to
    /// include inactive ones, only on objects that are active and not waiting to be destroyed.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && (!_activeInHierarchy || PendingDestroy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void Destroy() => Runtime.Destroy(this);

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void SetActiveInHierarchy(bool value)
    {
        if (_activeInHierarchy == value) return;
        _activeInHierarchy = value;
        Runtime.Lifecycle.OnActiveInHierarchyChanged();
    }

    /// <summary>Set once a rectangle is added: then a change of the local scale moves UI.</summary>
    internal bool HasRect { get; set; }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.Object;
        if (parent is not null && parent.Scene != Scene) Scene.MoveInto(this, parent.Scene);
        Scene.RootsChanged(this);
        Runtime.Lifecycle.HierarchyChanged();
        Runtime.Lifecycle.RefreshActivation(this);
    }

    public override string ToString() => $"'{Name}'";
}
