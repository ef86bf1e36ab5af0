namespace Trundex.Platform.Tracking;

/// <summary>Where the AR pieces stand among a frame's device stages: the phone moves before its camera takes the picture.</summary>
public static class DeviceStageOrder
{
    public const int Motion = -100;
    public const int Camera = 0;
}
