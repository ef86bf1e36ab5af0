using Trundex.Engine.Core;

namespace Trundex.App.ArFeatures;

/// <summary>Adds the panda picture as an image target with a cube on it, and removes it again: operations for the scene's controls.</summary>
public sealed class DynamicLoadTest : Component
{
    private string markerName = "";

    /// <summary>The path of the target the last <see cref="AddTarget"/> made (empty before the first).</summary>
    public string MarkerName => markerName;

    public void AddTarget() => markerName = DynamicTargets.Add(this);

    public void RemoveTarget() => DynamicTargets.Remove(this, markerName);

    public void OnFind(string metadata, bool isFind) => Runtime.Log.Info("LocalFind = " + metadata);
}
