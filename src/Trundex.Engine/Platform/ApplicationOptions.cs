/*
 * Holds the start values that the Application constructor copies; of these, only UrlOpener can be
 * replaced on the Application later.
 */
namespace Trundex.Engine.Platform;

public sealed class ApplicationOptions
{
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "trundex");

    public string StreamingAssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public IUrlOpener? UrlOpener { get; init; }
}
