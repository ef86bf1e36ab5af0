namespace Trundex.App.Flow;

/// <summary>The scene names that components load. They are compared exactly, spaces included.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Start = "Start";
    public const string Menu = "scene";
    public const string Ar = "DEMO_AR _move_AnimmalArforall";
    public const string VehiclePlacement = "vehicle Ar_place";
    public const string ArCar = "Arcar";
    public const string FeatureMenu = "AllDemo";

    /// <summary>The feature scene of markerless placement, reached from "AllDemo".</summary>
    public const string Markerless = "Markerless";

    /// <summary>The feature scene of the phone's torch, reached from "AllDemo".</summary>
    public const string FlashTest = "FlashTest";
    /// <summary>The feature scene of screen recording, reached from "AllDemo".</summary>
    public const string Recording = "Recording";
}
