/*
 * Works out the text in each Update from which scene objects are active and keeps no step of its
 * own, so it follows whatever component switched them.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.Ar;

/// <summary>The message box tells the step that comes next: show the tools, then place, then handle and drive.</summary>
public sealed class NextStepMessage : Component
{
    public const string ShowToolsText = "Tap Show tools, then Place to stand the vehicle on the ring.";
    public const string PlaceText = "Point at the floor or the table: the ring follows the view. Tap Place to stand the vehicle there.";
    public const string PlacedText = "The vehicle stands on the ring. Move, Turn and Size handle it; Drive takes the wheel; Move again places it anew.";

    public Text? text;
    public SceneObject? toolsCard;
    public ARtarvokmanage? switchboard;

    public override void Update()
    {
        if (text is null) return;
        // The tools card wins when both objects are active; an unset switchboard or makerplace2
        // falls through to PlaceText.
        var wanted = toolsCard is { ActiveSelf: true } ? ShowToolsText
            : switchboard?.makerplace2 is { ActiveSelf: true } ? PlacedText
            : PlaceText;
        if (text.Content != wanted) text.Content = wanted;
    }
}
