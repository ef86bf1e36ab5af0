using Trundex.Engine.Core;

namespace Trundex.Engine.Ui;

/// <summary>
/// One UI graphic under a pointer. <see cref="Depth"/> is its place in the draw order (higher is
/// drawn later, so on top).
/// </summary>
public readonly record struct RaycastResult(SceneObject Object, Graphic Graphic, Canvas Canvas, int SortOrder, int Depth)
{
    public bool IsValid => Object is not null;
}
