using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.App.ArFeatures;

/// <summary>
/// An immediate-mode record control: a "REC" / "Stop" button at the bottom left and, while the
/// recorder on the main camera records, a red dot that blinks once a second with " REC" and the
/// minutes:seconds counter at the top left.
/// </summary>
public class RecordHelp : Component
{
    private const string DotLabel = "●" + " REC";
    private const string NoDotLabel = "  " + " REC";

    private VideoRecordBehaviour? vrb;

    // The counter's text, made again only when the second changes (the pass runs several times a frame).
    private int _counterSecond = -1;
    private string _counter = "";

    protected override void OnStarted() => vrb = Runtime.MainCamera!.Object.GetComponent<VideoRecordBehaviour>();

    public override void OnUiPass()
    {
        var gui = Runtime.Gui;
        var screenHeight = (float)Runtime.Screen.Height;
        var h = 0.1f * screenHeight;
        gui.Skin.Button.FontSize = (int)(0.4f * h);
        if (gui.Button(new Rect(5, screenHeight - h - 10, 1.2f * h, h), vrb!.IsRecording ? "Stop" : "REC"))
        {
            if (vrb.IsRecording) vrb.StopRecording();
            else vrb.StartRecording();
        }
        if (!vrb.IsRecording) return;
        var elapsed = vrb.ElapsedTime;
        var minutes = elapsed.Minutes;
        var seconds = elapsed.Seconds;
        gui.Skin.Label.FontSize = 32;
        gui.Color = Color.Red;
        gui.Label(new Rect(10, 2, 100, 60), seconds % 2 == 0 ? DotLabel : NoDotLabel);
        gui.Color = Color.Black;
        gui.Label(new Rect(10, 32, 100, 60), Counter(minutes, seconds));
    }

    private string Counter(int minutes, int seconds)
    {
        var key = minutes * 60 + seconds;
        if (key == _counterSecond) return _counter;
        _counterSecond = key;
        _counter = (minutes < 10 ? "0" : "") + minutes + ":" + (seconds < 10 ? "0" : "") + seconds;
        return _counter;
    }
}
