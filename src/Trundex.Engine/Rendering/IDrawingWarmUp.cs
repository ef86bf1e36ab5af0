namespace Trundex.Engine.Rendering;

/// <summary>
/// Work a host's drawing can do while a loading screen shows, so that no frame of the running app
/// does it: making the shader code every scene of the build can need, and sending the next scene's
/// meshes and textures to the GPU. A host that draws nothing offers none.
/// </summary>
public interface IDrawingWarmUp
{
    /// <summary>Starts the work, spread over the frames that follow; a second call does nothing.</summary>
    /// <param name="nextScene">The scene the loading screen loads: its content is uploaded too.</param>
    void Begin(string nextScene);

    /// <summary>From 0 when begun to 1 when done.</summary>
    float Progress { get; }

    bool IsDone { get; }
}
