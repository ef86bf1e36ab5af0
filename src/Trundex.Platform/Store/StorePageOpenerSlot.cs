namespace Trundex.Platform.Store;

/// <summary>Where a runtime keeps its one store-page opener, and whether that one has been destroyed (registered by the app's root).</summary>
public sealed class StorePageOpenerSlot
{
    public StorePageOpener? Instance { get; set; }

    public bool Destroyed { get; set; }
}
