/*
 * Polls the keyboard each frame and flips the help panel between shown and hidden, so one key both
 * opens and closes it.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.App.Ar;

/// <summary>Shows and hides the list of walking keys with H or F1.</summary>
public sealed class WalkHelp : Component
{
    /// <summary>
    /// Display text only: editing a line here changes no key binding, so keep it in step with the
    /// code that reads the keys.
    /// </summary>
    public const string Keys =
        "Walking the phone\n" +
        "W / S  forward / back      A / D  step left / right\n" +
        "Q / E  turn left / right   R / F  raise / lower\n" +
        "Z / X  tilt down / up      LeftShift  hurry\n" +
        "Right mouse button + drag: look around\n" +
        "Wheel: step forward / back\n" +
        "T  torch      G  dim the lamp\n" +
        "Left button: first finger\n" +
        "LeftControl + left button: second finger, mirrored about the screen centre (twist, pinch)\n" +
        "H or F1  this help      Escape  exit panel";

    public SceneObject? panel;

    public override void Update()
    {
        var input = Runtime.Input;
        // Without a panel the key presses are ignored.
        if (panel is not null && (input.GetKeyDown(KeyCode.H) || input.GetKeyDown(KeyCode.F1))) panel.SetActive(!panel.ActiveSelf);
    }
}
