using Trundex.Platform.Tracking;

namespace Trundex.App.ArFeatures;

/// <summary>The AR scenes' tracking component; the tracker's own component does all the work.</summary>
public sealed class ArTrackerBehaviour : ArComponent
{
}
