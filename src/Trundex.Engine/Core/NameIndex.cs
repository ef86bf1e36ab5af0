namespace Trundex.Engine.Core;

/// <summary>
/// The objects that are not destroyed, by exact name: the one lookup every caller goes through.
/// An object counts when it is active in the hierarchy and neither it nor an object above it is
/// waiting to be destroyed; of several that count, the first in tree order wins.
/// </summary>
internal sealed class NameIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);

    public void Add(SceneObject obj)
    {
        if (!_byName.TryGetValue(obj.Name, out var list)) _byName.Add(obj.Name, list = new List<SceneObject>(1));
        list.Add(obj);
    }

    public void Remove(SceneObject obj, string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return;
        // From the end: a tree is destroyed last child first, so of many namesakes the newest goes first.
        var at = list.LastIndexOf(obj);
        if (at >= 0) list.RemoveAt(at);
    }

    /// <summary>The first object in tree order that has this name and counts.</summary>
    public SceneObject? Find(string name) => First<object>(name, requireComponent: false);

    /// <summary>The first object in tree order that has this name, counts, and has a <typeparamref name="T"/>.</summary>
    public SceneObject? FindWith<T>(string name) where T : class => First<T>(name, requireComponent: true);

    private SceneObject? First<T>(string name, bool requireComponent) where T : class
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        SceneObject? first = null;
        for (var i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (!Counts(obj)) continue;
            if (requireComponent && obj.GetComponent<T>() is null) continue;
            if (first is null || TreeOrder.Compare(obj, first) < 0) first = obj;
        }
        return first;
    }

    /// <summary>The lookup rule: active in the hierarchy, and nothing at or above it pending destruction.</summary>
    public static bool Counts(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.Object.PendingDestroy) return false;
        return true;
    }
}
