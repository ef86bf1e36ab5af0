using Trundex.Content;
using Trundex.App.Hosting;
using Trundex.Engine.Core;
using Trundex.Platform.Share;

namespace Trundex.App.Tests.Support;

/// <summary>
/// Registers the app's services on a bare test runtime through the app's own root, with share
/// targets that start no program and one content store for every test (generating the vehicles
/// once is enough).
/// </summary>
public static class TestServices
{
    public static ContentStore Content { get; } = new();

    public static Runtime Register(Runtime runtime, Action<Runtime>? overrides = null)
    {
        AppServices.Register(runtime, new AppHostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "trundex-tests"),
            ConsoleLog = false,
            Content = Content,
            ConfigureServices = r =>
            {
                r.Services.Set(new ShareTargets(r, new NoShareLauncher(), Array.Empty<string>(), wayland: false));
                overrides?.Invoke(r);
            },
        });
        return runtime;
    }
}
