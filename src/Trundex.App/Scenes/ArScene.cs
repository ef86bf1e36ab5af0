using System.Numerics;
using Trundex.App.Ar;
using Trundex.App.ArFeatures;
using Trundex.App.Content;
using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.App.Scenes.Parts;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;

namespace Trundex.App.Scenes;

/// <summary>
/// The AR scene: the phone's camera looks into the room, and the scene's own catalogue switches on
/// the vehicle the manager holds, as a model standing on the table.
/// </summary>
public static class ArScene
{
    /// <summary>Models on the table are scaled so that the vehicle is this long.</summary>
    public const float TableModelLength = 0.55f;

    /// <summary>Models on the floor are scaled so that the vehicle is this long.</summary>
    public const float FloorModelLength = 0.8f;

    /// <summary>The AR scene proper: the chosen vehicle as a model on the table.</summary>
    public static SceneDefinition Definition(AppLinks links) => Definition(SceneNames.Ar, links, onFloor: false);

    /// <summary>A variant of the AR scene with the model standing on the floor.</summary>
    public static SceneDefinition Definition(string name, AppLinks links, bool onFloor) =>
        new(name, scene => Build(scene, links, onFloor), ContentCache.Prepare);

    private static void Build(Scene scene, AppLinks links, bool onFloor)
    {
        var runtime = scene.Runtime;
        var room = RoomFactory.Build(runtime, null);
        // On the floor: the open space between the table and the phone.
        var spot = onFloor ? room.Root.Transform.TransformPoint(new Vector3(0.3f, 0, 0.8f)) : room.TableTopCentre;
        var modelLength = onFloor ? FloorModelLength : TableModelLength;

        var cameraObject = scene.CreateObject("AR Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62;
        camera.NearClip = 0.02f;
        cameraObject.Transform.Position = spot + (onFloor ? new Vector3(0.55f, 1.0f, 1.05f) : new Vector3(0.35f, 0.55f, 1.05f));
        cameraObject.Transform.LookAt(spot + new Vector3(0, onFloor ? 0.12f : 0.05f, 0));
        cameraObject.AddComponent<ArTrackerBehaviour>();

        var container = scene.CreateObject("paraentgm");
        container.Transform.Position = spot;
        var specs = VehicleCatalogue.Specs;
        var models = new SceneObject[specs.Count];
        for (var i = 0; i < specs.Count; i++)
        {
            var model = runtime.CreateObject("AR " + specs[i].DisplayName, container.Transform);
            var scale = modelLength / specs[i].Length;
            model.Transform.LocalScale = new Vector3(scale);
            model.Transform.LocalEulerAngles = new Vector3(0, 35, 0);
            VehicleFactory.Build(runtime, specs[i], model.Transform);
            model.SetActive(false);
            models[i] = model;
        }

        var catalogue = scene.CreateObject("AR Catalogue").AddComponent<animallist>();
        catalogue.animal = models;
        catalogue.obectactiveinstart = true;

        var canvas = UiKit.Canvas(scene, "AR Canvas");
        var switchboard = canvas.Object.AddComponent<ARtarvokmanage>();
        UiKit.Button(canvas.Transform, "Back To Menu", Layout.At(0, 0, 40, 60, 300, 120), "‹ Menu", switchboard.ladlevel, Palette.Panel, fontSize: 46);
        if (!onFloor) UiKit.Button(canvas.Transform, "Place On Floor", Layout.At(1, 0, -40, 60, 330, 120), "On the floor", switchboard.placelode, Palette.Panel, fontSize: 42);
        UiKit.Button(canvas.Transform, "Restart", Layout.At(1, 0, -40, onFloor ? 60 : 200, 330, 120), "Start again", switchboard.place_Relevellode, Palette.Panel, fontSize: 42);
        UiKit.Label(canvas.Transform, "AR Hint", Layout.At(0.5f, 1, 0, -80, 1000, 70), "Back key: exit panel", 34, Palette.TextDim);

        DrivingControls.Build(canvas, models);
        ExitPanelBuilder.Build(scene, links);
    }
}
