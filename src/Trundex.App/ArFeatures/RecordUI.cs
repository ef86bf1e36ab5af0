using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking.Events;

namespace Trundex.App.ArFeatures;

/// <summary>
/// A UI button that starts and stops the recorder on the main camera; its picture follows its own
/// clicks (the stop picture once a start is asked for, the start picture once a stop is).
/// </summary>
public class RecordUI : Component
{
    private Sprite? StartImage;

    /// <summary>The picture shown while recording.</summary>
    public Sprite? StopImage;

    private Image? image;
    private VideoRecordBehaviour? vrb;

    protected override void OnCreated()
    {
        image = GetComponent<Image>()!;
        StartImage = image.Sprite;
        GetComponent<Button>()!.OnClick.AddListener(OnClickHandler);
        // Objects of one scene are all created before any is enabled, so the main camera may not
        // count as running yet; then the recorder is found when this component starts.
        if (Runtime.MainCamera is not null) FindRecorder();
    }

    protected override void OnStarted()
    {
        if (vrb is null) FindRecorder();
    }

    private void FindRecorder()
    {
        vrb = Runtime.MainCamera!.Object.GetComponent<VideoRecordBehaviour>()!;
        vrb.AddEventListener(ArEventNames.Complete, onComplete);
    }

    private void OnClickHandler()
    {
        if (vrb is null) FindRecorder(); // a click in the scene's first frame, before this component started
        if (vrb!.IsRecording)
        {
            vrb.StopRecording();
            image!.Sprite = StartImage;
        }
        else
        {
            vrb.StartRecording();
            image!.Sprite = StopImage;
        }
    }

    private void onComplete(ArEvent e) => Runtime.Log.Info("Record onComplete:" + e.Data);
}
