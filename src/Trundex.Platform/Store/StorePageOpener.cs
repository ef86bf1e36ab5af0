using Trundex.Engine.Core;
using Trundex.Engine.Platform;

namespace Trundex.Platform.Store;

/// <summary>
/// Opens an app's page in the store. A run has one: <see cref="Instance"/> finds it in the loaded
/// scenes or makes it on a new object that survives scene loads, and yields null for good once it
/// has been destroyed. On the desktop the page opens in the browser through the app's link opener;
/// opening returns at once and reports nothing back.
/// </summary>
public sealed class StorePageOpener : Component
{
    public const string ObjectName = "StorePageOpener";

    private IUrlOpener? _opener;

    /// <summary>The run's store-page opener, or null once it has been destroyed.</summary>
    public static StorePageOpener? Instance(Runtime runtime)
    {
        var slot = runtime.Services.Get<StorePageOpenerSlot>();
        if (slot.Destroyed) return null;
        if (slot.Instance is { IsDestroyed: false } live) return live;

        var found = FindInLoadedScenes(runtime);
        if (found is null)
        {
            var holder = runtime.CreateObject(ObjectName);
            holder.SurviveSceneLoads();
            found = holder.AddComponent<StorePageOpener>();
        }
        slot.Instance = found;
        return found;
    }

    /// <summary>Opens the store's page for the app and returns at once; in the editor it only writes a log line.</summary>
    public void OpenAppInStore(string appId)
    {
        var log = Runtime.Log;
        if (Runtime.App.IsEditor)
        {
            log.Info($"StorePageOpener: the store page of {Printable(appId)} is not opened in the editor.");
            return;
        }
        if (!StoreAppId.IsValid(appId))
        {
            log.Warning($"StorePageOpener: \"{Printable(appId)}\" is not a store identifier (letters, digits, dots and underscores); no store page is opened.");
            return;
        }
        var opener = Prepare();
        if (opener is null)
        {
            log.Warning($"StorePageOpener: this platform has no link opener; the store page of {appId} is not opened.");
            return;
        }
        log.Info($"StorePageOpener: opening the store page of {appId}.");
        opener.Open(StoreAppId.PageLink(appId));
    }

    /// <summary>Called when the user has left the store page; it is only logged.</summary>
    public void StorePageClosed() => Runtime.Log.Info("StorePageOpener: the store page was closed.");

    protected override void OnCreated()
    {
        var slot = Runtime.Services.Get<StorePageOpenerSlot>();
        if (slot.Instance is { IsDestroyed: false } other && other != this)
        {
            Runtime.Log.Warning($"StorePageOpener: '{Object.Name}' carries a second store-page opener; it is removed and the one on '{other.Object.Name}' stays.");
            Destroy();
            return;
        }
        slot.Instance = this;
        if (!Runtime.App.IsEditor) Prepare();
    }

    protected override void OnDestroyed()
    {
        var slot = Runtime.Services.Find<StorePageOpenerSlot>();
        if (slot?.Instance != this) return;
        slot.Instance = null;
        slot.Destroyed = true;
    }

    /// <summary>On a phone this makes the plug-in's Java object; here it takes the app's link opener.</summary>
    private IUrlOpener? Prepare() => _opener ??= Runtime.App.UrlOpener;

    private static StorePageOpener? FindInLoadedScenes(Runtime runtime)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<StorePageOpener>(includeInactive: true);
                if (found is { IsDestroyed: false }) return found;
            }
        return null;
    }

    private static string Printable(string? text) =>
        text is null ? "(none)" : string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
