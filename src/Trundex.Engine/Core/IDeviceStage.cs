namespace Trundex.Engine.Core;

/// <summary>
/// Device work of a frame: done once, after input is delivered and before the fixed steps, so that
/// everything the frame runs sees the device (its pose, its camera picture) as it is in this frame.
/// </summary>
public interface IDeviceStage
{
    void RunDeviceStage(float deltaSeconds);
}
