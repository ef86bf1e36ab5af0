using Trundex.App.ArFeatures;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Scenes.Parts;

/// <summary>The simulated phone on an AR scene's camera object: its torch, its walk through the room and the scene's tracking component.</summary>
public static class PhoneParts
{
    /// <summary>The phone's torch, a spot light on the camera that lights the room; off until the tracker switches it on.</summary>
    public static Light Torch(SceneObject cameraObject, SimulatedRoom sensed)
    {
        var torchObject = cameraObject.Runtime.CreateObject("Torch", cameraObject.Transform);
        var torch = torchObject.AddComponent<Light>();
        torch.Kind = LightKind.Spot;
        torch.Color = new Color(1f, 0.98f, 0.94f);
        torch.Intensity = 0.9f;
        torch.Range = 4f;
        torch.SpotAngle = 55f;
        torch.Enabled = false;
        sensed.Lights.Add(torch);
        return torch;
    }

    /// <summary>The hand that walks the phone through the room, and the tracking component that looks through it.</summary>
    public static ArTrackerBehaviour Carry(SceneObject cameraObject, SimulatedRoom sensed, Light torch, SceneObject? markerlessParent)
    {
        var phone = cameraObject.AddComponent<HandheldPhone>();
        phone.room = sensed;
        phone.torch = torch;
        var tracking = cameraObject.AddComponent<ArTrackerBehaviour>();
        tracking.markerlessParent = markerlessParent;
        return tracking;
    }
}
