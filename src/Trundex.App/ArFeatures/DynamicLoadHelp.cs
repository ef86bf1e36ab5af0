using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.App.ArFeatures;

/// <summary>
/// The run-time target sample with its own buttons against the right edge of the screen: "Add
/// Target" adds the panda picture as an image target with a cube on it, "Clear Target" removes it.
/// </summary>
public sealed class DynamicLoadHelp : Component
{
    private string markerName = "";

    /// <summary>The path of the target the last <see cref="AddTarget"/> made (empty before the first).</summary>
    public string MarkerName => markerName;

    public void AddTarget() => markerName = DynamicTargets.Add(this);

    public void RemoveTarget() => DynamicTargets.Remove(this, markerName);

    public void OnFind(string metadata, bool isFind) => Runtime.Log.Info("LocalFind = " + metadata);

    public override void OnUiPass()
    {
        float width = Runtime.Screen.Width;
        float height = Runtime.Screen.Height;
        var h = 0.1f * height;
        var w = 3 * h;
        var gui = Runtime.Gui;
        if (gui.Button(new Rect(width - w, 20, w, h), "Add Target")) AddTarget();
        if (gui.Button(new Rect(width - w, h + 40, w, h), "Clear Target")) DynamicTargets.Remove(this, markerName);
    }
}
