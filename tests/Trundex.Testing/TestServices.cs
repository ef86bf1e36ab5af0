using Trundex.App.Hosting;
using Trundex.Content;
using Trundex.Engine.Core;
using Trundex.Platform.Share;

namespace Trundex.Testing;

/// <summary>
/// Registers the app's services on a test runtime through the app's own root, with share programs
/// that are never started and one content store for every test (generating the vehicles once is enough).
/// </summary>
public static class TestServices
{
    public static ContentStore Content { get; } = new();

    /// <param name="dataDir">The data folder the services work in; by default one shared temporary folder.</param>
    /// <param name="shareLauncher">Where share programs go; by default nowhere.</param>
    /// <param name="overrides">Services the test puts in place of the root's, after them.</param>
    public static Runtime Register(Runtime runtime, string? dataDir = null, IShareLauncher? shareLauncher = null, Action<Runtime>? overrides = null)
    {
        AppServices.Register(runtime, new AppHostOptions
        {
            DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "trundex-tests"),
            ConsoleLog = false,
            Content = Content,
            ConfigureServices = r =>
            {
                InstallShareFakes(r, shareLauncher ?? new NoShareLauncher());
                overrides?.Invoke(r);
            },
        });
        return runtime;
    }

    /// <summary>Share targets that hand their programs to <paramref name="launcher"/>, with no clipboard tool and no Wayland.</summary>
    public static void InstallShareFakes(Runtime runtime, IShareLauncher launcher)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Services.Set(launcher);
        runtime.Services.Set(new ShareTargets(runtime, launcher, Array.Empty<string>(), wayland: false));
    }
}
