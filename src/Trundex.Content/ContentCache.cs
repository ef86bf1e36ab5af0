namespace Trundex.Content;

/// <summary>
/// The app's one store of generated content. Scenes name <see cref="Prepare"/> as their
/// preparation, so the loading screen's worker fills the store before the scene is built.
/// </summary>
public static class ContentCache
{
    public static ContentStore Shared { get; } = new();

    /// <summary>Fills the shared store (thread-safe); a second call finds it full and returns at once.</summary>
    public static void Prepare(Action<float> progress) => Shared.Prepare(progress);
}
