namespace Trundex.Engine.Core;

/// <summary>
/// The order in which a depth-first walk of the loaded scenes meets objects: scenes in load order,
/// roots in order, each object before its children and children in order. Lists kept by the
/// lifecycle are sorted by it, so what they give does not depend on when things were enabled.
/// </summary>
internal static class TreeOrder
{
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        if (a.Scene != b.Scene)
        {
            var scenes = a.Runtime.Scenes.LoadedScenes;
            return IndexOf(scenes, a.Scene).CompareTo(IndexOf(scenes, b.Scene));
        }
        var ta = a.Transform;
        var tb = b.Transform;
        var da = Depth(ta);
        var db = Depth(tb);
        // An ancestor comes before everything below it.
        while (da > db) { ta = ta.Parent!; da--; if (ta == tb) return 1; }
        while (db > da) { tb = tb.Parent!; db--; if (tb == ta) return -1; }
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        return SiblingIndex(ta).CompareTo(SiblingIndex(tb));
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    private static int SiblingIndex(Transform t)
    {
        if (t.Parent is { } parent)
        {
            for (var i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i) == t) return i;
            return int.MaxValue;
        }
        var roots = t.Object.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i] == t.Object) return i;
        return int.MaxValue;
    }

    private static int IndexOf(IReadOnlyList<Scenes.Scene> scenes, Scenes.Scene scene)
    {
        for (var i = 0; i < scenes.Count; i++)
            if (scenes[i] == scene) return i;
        return int.MaxValue;
    }
}
