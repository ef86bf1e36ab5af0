using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.App.ArFeatures;

/// <summary>
/// In every feature scene: the way back to "AllDemo", and the scan mode of the camera picture,
/// which is drawn by the main camera's first child (its material's "_ScanMode").
/// </summary>
public sealed class DemoSceneHelp : Component
{
    public const string ScanModeProperty = "_ScanMode";

    private Transform? bgObj;
    // Kept as a field, as the scene's editor would set it: this scene always writes 0.
#pragma warning disable CS0649
    private int scanMode;
#pragma warning restore CS0649

    protected override void OnStarted()
    {
        var camera = Runtime.MainCamera ?? throw new InvalidOperationException("DemoSceneHelp: the scene has no main camera.");
        var children = camera.Transform.Children;
        if (children.Count == 0) throw new InvalidOperationException($"DemoSceneHelp: the main camera '{camera.Name}' has no child to draw the camera picture.");
        bgObj = children[0];
        var renderer = bgObj.Object.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"DemoSceneHelp: '{bgObj.Object.Name}' has no renderer.");
        renderer.Material!.SetInt(ScanModeProperty, scanMode);
    }

    public void OnBackHandler() => Runtime.Scenes.Load(SceneNames.FeatureMenu);
}
