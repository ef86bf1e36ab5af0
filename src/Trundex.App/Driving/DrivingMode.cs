using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.Driving;

/// <summary>
/// Swaps the AR scene's tools (placement, sliders, panels) for the driving controls (wheel, pedals,
/// lamps, doors, views) and back, so that the two never stand on top of each other. Both stay
/// active while hidden: the pedal buttons keep their binding to the vehicle and the pedal keys work
/// in either mode; a hidden set is only invisible and lets the pointer through.
/// </summary>
public sealed class DrivingMode : Component
{
    public CanvasGroup? tools;
    public CanvasGroup? drivingControls;
    public Text? caption;

    public string driveCaption = "Drive";
    public string toolsCaption = "Tools";

    public bool IsDriving { get; private set; }

    protected override void OnStarted() => Apply();

    /// <summary>Bound to the mode button.</summary>
    public void Toggle()
    {
        IsDriving = !IsDriving;
        Apply();
    }

    private void Apply()
    {
        Show(tools, !IsDriving);
        Show(drivingControls, IsDriving);
        if (caption is not null) caption.Content = IsDriving ? toolsCaption : driveCaption;
    }

    private static void Show(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1 : 0;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
    }
}
