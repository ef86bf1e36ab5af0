using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes.Kit;
using Trundex.Content;
using Trundex.Content.Imaging;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Scenes;

/// <summary>
/// The cloud-recognition scene: the room with the gallery pictures, which the app does not know
/// as targets; frames go to the recognition service, and a picture it recognises gets its video
/// on the fly. Objects:
/// <code>
/// "Room", "Picture ..."   the camera picture (the panda, the poster and the gallery)
/// "AR Camera"             main camera, HandheldPhone, ArTrackerBehaviour
/// "Cloud"                 CloudController, CloudGallery
/// "Cloud Canvas"          "Back"
/// </code>
/// </summary>
public static class CloudRecognitionScene
{
    public const string Name = "CloudRecognition";

    public static SceneDefinition Definition(ContentStore content) => new(Name, Build, content.Prepare);

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var gallery = CloudGallery.Pictures.Select(p => (p.Name, CloudArt.Picture(p.Seed).ToTexture(p.Name))).ToArray();
        var (_, sensed, cameraObject, camera, help) = TargetRoom.Build(scene, gallery, room =>
        {
            var first = room.Root.Transform.TransformPoint(RoomPictures.Places[2].Centre);
            return (first + new Vector3(-0.45f, -0.03f, 0.05f), first);
        });

        var cloud = scene.CreateObject("Cloud");
        var controller = cloud.AddComponent<CloudController>();
        var setup = cloud.AddComponent<CloudGallery>();
        setup.controller = controller;
        setup.source = new RoomPictureSource(sensed);
        setup.pose = () => cameraObject.IsDestroyed ? null : new CameraPose(cameraObject.Transform.Position, cameraObject.Transform.Rotation, camera.FieldOfView);

        var canvas = UiBuilder.Canvas(scene, "Cloud Canvas");
        UiBuilder.Button(canvas.Transform, "Back", Placement.At(0, 0, 40, 40, 300, 110), "Back", help.OnBackHandler, Palette.Button(Palette.Panel, 44));
    }
}
