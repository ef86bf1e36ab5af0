using System.Numerics;
using Trundex.App.Ar;
using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.App.Scenes.Features;
using Trundex.App.Scenes.Kit;
using Trundex.Content;
using Trundex.Content.Geometry;
using Trundex.Content.Vehicles;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes;

/// <summary>
/// "Markerless", the feature scene of markerless placement: the phone looks at the room's table;
/// "Start" (top right, drawn by <see cref="MarkerlessHelp"/>) starts surface tracking, and the
/// markerless parent — a small vehicle on a scrolling grid — stands on the surface at the centre
/// of the view and shows while the surface is tracked. "Back" and the back key return to
/// "AllDemo" through <see cref="MarkerlessUI"/>. Objects:
/// <code>
/// "Room"                    the camera picture
/// "AR Camera"               main camera; "Camera Background", "Torch"
/// "Markerless Parent"       MarkerlessTracking; "Markerless Vehicle", "Surface Grid" (ScrollBehaviour)
/// "Markerless"              MarkerlessUI, MarkerlessHelp
/// "Demo Scene Help"         DemoSceneHelp, BackKey
/// "Markerless Canvas"       "Back", "Markerless Hint"
/// </code>
/// </summary>
public static class MarkerlessScene
{
    public const string BackButtonName = "Back";

    public static SceneDefinition Definition(ContentStore content) => new(SceneNames.Markerless, Build, content.Prepare);

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var parent = scene.CreateObject("Markerless Parent");
        parent.AddComponent<MarkerlessTracking>();
        var stage = FeatureStage.Build(scene, parent);
        parent.Transform.Position = stage.Room.TableTopCentre;

        var vehicle = VehicleFactory.Build(runtime, VehicleCatalogue.Specs[0], parent.Transform);
        vehicle.Name = "Markerless Vehicle";
        vehicle.Transform.LocalScale = new Vector3(ArScene.TableSize);
        vehicle.Transform.LocalEulerAngles = new Vector3(0, 35, 0);
        BuildGrid(runtime, parent);
        // Shown by the tracker once it tracks the surface.
        foreach (var child in parent.Transform.Children) child.Object.SetActive(false);

        var markerless = scene.CreateObject("Markerless");
        var ui = markerless.AddComponent<MarkerlessUI>();
        markerless.AddComponent<MarkerlessHelp>();
        stage.BackKey.onBack = ui.OnBackHandler;

        var canvas = UiBuilder.Canvas(scene, "Markerless Canvas");
        UiBuilder.Label(canvas.Transform, "Markerless Hint", Placement.At(0.5f, 1, 0, -190, 1000, 80), "Aim at the table, then press Start", 40, Palette.Text);
        UiBuilder.Button(canvas.Transform, BackButtonName, Placement.At(1, 1, -40, -40, 300, 120), "Back", ui.OnBackHandler, Palette.Button(Palette.Panel, 44));
    }

    /// <summary>A flat grid under the vehicle whose lines run along it, drawn over the surface found.</summary>
    private static void BuildGrid(Engine.Core.Runtime runtime, Engine.Core.SceneObject parent)
    {
        var grid = runtime.CreateObject("Surface Grid", parent.Transform);
        var mesh = new MeshBuilder();
        const float half = 0.35f;
        mesh.AddFlatQuad(new Vector3(-half, 0.002f, half), new Vector3(half, 0.002f, half), new Vector3(half, 0.002f, -half), new Vector3(-half, 0.002f, -half));
        var renderer = grid.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.ToMesh("Surface Grid");
        renderer.CastsShadow = false;
        renderer.SharedMaterial = new Material("Surface Grid", new Color(1f, 0.6f, 0.25f, 0.55f))
        {
            Unlit = true,
            Texture = runtime.Services.Get<ContentStore>().Pictures.Checker,
            TextureScale = new Vector2(3, 3),
        };
        var scroll = grid.AddComponent<ScrollBehaviour>();
        scroll.uvAnimationRate = new Vector2(0.25f, 0f);
    }
}
