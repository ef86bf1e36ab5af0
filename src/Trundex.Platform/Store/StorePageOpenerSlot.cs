namespace Trundex.Platform.Store;

/// <summary>Where a run keeps its one store-page opener, and whether that one has been destroyed.</summary>
internal sealed class StorePageOpenerSlot
{
    public StorePageOpener? Instance { get; set; }

    public bool Destroyed { get; set; }
}
