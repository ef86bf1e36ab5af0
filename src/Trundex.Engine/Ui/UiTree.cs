using Trundex.Engine.Core;

namespace Trundex.Engine.Ui;

/// <summary>
/// Walks the canvases of all loaded scenes in draw order: by sort order (equal orders keep the
/// order in which their scenes and objects come), and within a canvas depth first, each object
/// before its children and children in order. Only running components count, on active objects
/// that are not waiting to be destroyed.
/// </summary>
internal static class UiTree
{
    /// <summary>One graphic to draw or hit, with its layout and the combined effect of the canvas groups above it.</summary>
    internal readonly record struct Node(Graphic Graphic, Canvas Canvas, UiLayout Layout, float Alpha, bool BlocksRaycasts);

    public static void Collect(Runtime runtime, List<Canvas> canvases, List<Node> nodes, List<Selectable>? selectables)
    {
        canvases.Clear();
        nodes.Clear();
        selectables?.Clear();
        // The running canvases in tree order; one below another canvas is laid out with the outer one.
        var live = runtime.Lifecycle.Canvases;
        for (var i = 0; i < live.Count; i++)
        {
            var canvas = live[i];
            if (canvas.IsRoot && canvas.Object.IsFindable) canvases.Add(canvas);
        }
        SortStable(canvases);
        foreach (var canvas in canvases)
            Walk(canvas.Transform, canvas, canvas.Layout, 1f, true, nodes, selectables, isCanvas: true);
    }

    // Insertion sort: stable, and there are only a handful of canvases.
    private static void SortStable(List<Canvas> canvases)
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    private static void Walk(Transform t, Canvas canvas, UiLayout parent, float alpha, bool blocks,
        List<Node> nodes, List<Selectable>? selectables, bool isCanvas = false)
    {
        var obj = t.Object;
        if (!obj.ActiveInHierarchy || obj.PendingDestroy) return;
        var layout = parent;
        if (!isCanvas && obj.GetComponent<RectTransform>() is { } rt) layout = parent.Child(rt);

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsRunning: true } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { IsRunning: true } graphic:
                    nodes.Add(new Node(graphic, canvas, layout, alpha, blocks));
                    break;
                case Selectable { IsRunning: true } selectable:
                    selectables?.Add(selectable);
                    break;
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], canvas, layout, alpha, blocks, nodes, selectables);
    }
}
