using Trundex.Engine.Core;
using Trundex.Platform.Store;

namespace Trundex.App.Flow;

/// <summary>Opens the app's own page in the app store; in the development editor it only says so.</summary>
public sealed class AppstoreTestScene : Component
{
    public string m_appID_Android = "com.tarvok.Trundex";

    public void OnButtonClick(string buttonName) => OnButtonClick_tarvok();

    public void OnButtonClick_tarvok()
    {
        if (Runtime.App.IsEditor)
        {
            Runtime.Log.Info("AppstoreTestScene:: Cannot view app in Editor.");
            return;
        }
        var opener = StorePageOpener.Instance(Runtime)
            ?? throw new InvalidOperationException("The store-page opener is gone; the store page cannot open.");
        opener.OpenAppInStore(m_appID_Android);
    }
}
