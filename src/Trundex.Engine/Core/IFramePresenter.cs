using Trundex.Engine.ImmediateUi;

namespace Trundex.Engine.Core;

/// <summary>The host's side of a frame: painting and reading the screen back. The headless host has none.</summary>
public interface IFramePresenter
{
    /// <summary>Paints the cameras' views of the loaded scenes and the retained UI.</summary>
    void DrawWorld(Runtime runtime);

    /// <summary>Paints what the immediate-mode UI passes drew this frame, over everything else.</summary>
    void DrawImmediateUi(Runtime runtime, IReadOnlyList<GuiCommand> commands);

    /// <summary>The frame is complete: read the screen back for captures that were asked for.</summary>
    void EndOfFrame(Runtime runtime);
}
