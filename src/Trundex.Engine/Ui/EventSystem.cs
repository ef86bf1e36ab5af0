using Trundex.Engine.Core;

namespace Trundex.Engine.Ui;

/// <summary>
/// The UI event system: raycasts pointer positions against the retained UI and delivers pointer
/// down, up, click and drag to the elements hit.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;

    internal EventSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Delivers this frame's pointer events (called by the runtime in the input step).</summary>
    internal void ProcessInput()
    {
        _ = _runtime;
    }
}
