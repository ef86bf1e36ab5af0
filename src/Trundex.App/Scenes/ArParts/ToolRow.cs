using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.ArParts;

/// <summary>A row of tool buttons across the screen: the shown ones stand side by side from the left, with no gap where a hidden one would be.</summary>
public sealed class ToolRow : Component
{
    public int Slots { get; set; } = 5;

    /// <summary>The row's distance up from the bottom, in canvas units.</summary>
    public float Y { get; set; }

    public override void Update() => Arrange();

    public override void LateStep() => Arrange();

    private void Arrange()
    {
        var n = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var child = children[i];
            if (!child.Object.ActiveSelf || child.Object.GetComponent<RectTransform>() is not { } rect) continue;
            var cell = ArControlKit.Cell(n++, Slots, Y);
            if (rect.AnchoredPosition != cell.Position) UiBuilder.Place(rect, cell);
        }
    }
}
