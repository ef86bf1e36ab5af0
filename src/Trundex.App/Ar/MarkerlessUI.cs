using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Platform.Tracking;

namespace Trundex.App.Ar;

/// <summary>Lets scene objects start markerless tracking and go back to the AR feature menu.</summary>
public sealed class MarkerlessUI : Component
{
    public int toolSelectIndex = 1;
    public int modelIndex;
    public float delay = 0.02f;
    public bool isInitOK;
    public int scanMode = 1;
    public bool isStart;
    public int recordSelectIndex = 1;
    public string[]? fileNames;
    public int selectIndex = -1;

    public void startMarkerlessTracking() => ArTracker.Instance(Runtime).StartMarkerlessTracking();

    public void OnBackHandler() => Runtime.Scenes.Load(SceneNames.FeatureMenu);
}
