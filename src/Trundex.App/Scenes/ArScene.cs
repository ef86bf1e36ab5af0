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
    /// <summary>Models in the room are scaled so that the vehicle is this long (a table-top model).</summary>
    public const float ModelLength = 0.55f;

    public static SceneDefinition Definition(AppLinks links) => new(SceneNames.Ar, scene => Build(scene, links), ContentCache.Prepare);

    private static void Build(Scene scene, AppLinks links)
    {
        var runtime = scene.Runtime;
        var room = RoomFactory.Build(runtime, null);

        var cameraObject = scene.CreateObject("AR Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62;
        camera.NearClip = 0.02f;
        var tableCentre = room.TableTopCentre;
        cameraObject.Transform.Position = tableCentre + new Vector3(0.35f, 0.55f, 1.05f);
        cameraObject.Transform.LookAt(tableCentre + new Vector3(0, 0.05f, 0));
        cameraObject.AddComponent<ArTrackerBehaviour>();

        var container = scene.CreateObject("paraentgm");
        container.Transform.Position = tableCentre;
        var specs = VehicleCatalogue.Specs;
        var models = new SceneObject[specs.Count];
        for (var i = 0; i < specs.Count; i++)
        {
            var model = runtime.CreateObject("AR " + specs[i].DisplayName, container.Transform);
            var scale = ModelLength / specs[i].Length;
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
        UiKit.Label(canvas.Transform, "AR Hint", Layout.At(0.5f, 1, 0, -80, 1000, 70), "Back key: exit panel", 34, Palette.TextDim);

        ExitPanelBuilder.Build(scene, links);
    }
}
