using System.Numerics;
using Trundex.Content;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Tracking.Targets;

namespace Trundex.App.ArFeatures;

/// <summary>
/// The cloud-recognition scene's controller: puts an image target on each target the service's
/// result makes, the video on its play surface, and a thin "videoLoading" disc on the target's
/// centre that is hidden once the video is ready.
/// </summary>
public sealed class CloudController : CloudControllerBase
{
    public const string LoadingName = "videoLoading";
    public const string LoadingMaterial = "AnimMaterial";

    private SceneObject? videoLoadObj;
    private SceneObject? _readyDisc;

    /// <summary>The disc made by the latest set-up.</summary>
    public SceneObject? VideoLoadObj => videoLoadObj;

    protected override void OnCreated()
    {
        AddEventListener(ArEventNames.Complete, OnComplete);
        AddEventListener(ArEventNames.Progress, OnDownload);
        AddEventListener(ArEventNames.Error, OnError);
    }

    private void OnComplete(ArEvent e) { }

    private void OnDownload(ArEvent e) { }

    private void OnError(ArEvent e) { }

    public override void OnSuccess(Platform.Cloud.CloudResult result) => base.OnSuccess(result);

    public override ImageTargetBase? SetCloudVideoComponent(SceneObject markerTarget, SceneObject videoPlayTarget, string markerName, string videoURL)
    {
        var marker = markerTarget.AddComponent<ImageTargetBehaviour>();
        marker.path = markerName;
        // Finding the picture shows the content the target hid at its start, the disc with it.
        marker.AddEventListener(ArEventNames.Find, _ => { if (_readyDisc is { IsDestroyed: false } d && d == videoLoadObj) d.SetActive(false); });

        var video = videoPlayTarget.AddComponent<VideoPlayBehaviour>();
        video.AddEventListener(ArEventNames.Ready, OnVideoReady);
        video.loop = true;
        video.startWithoutDelay = true;

        var disc = Runtime.CreateObject(LoadingName);
        disc.AddComponent<MeshRenderer>().Mesh = Primitives.Cylinder();
        videoLoadObj = disc;
        disc.Transform.SetParent(markerTarget.Transform, keepWorldPlacement: false);
        disc.Transform.LocalScale = new Vector3(0.4f, 0.0001f, 0.4f);
        disc.Transform.LocalRotation = Quaternion.Identity;
        disc.Transform.LocalPosition = Vector3.Zero;

        var material = MaterialResources.Load(LoadingMaterial);
        if (material is not null) disc.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        else Runtime.Log.Warning($"CloudController: there is no material \"{LoadingMaterial}\" in the resources; the disc is drawn without it.");

        video.SetPlayerSource(videoURL);
        return marker;
    }

    private void OnVideoReady(ArEvent e)
    {
        _readyDisc = videoLoadObj;
        videoLoadObj?.SetActive(false);
    }
}
