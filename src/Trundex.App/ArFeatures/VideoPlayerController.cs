using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Video;

namespace Trundex.App.ArFeatures;

/// <summary>
/// The video panel of the video-on-target scene: the first recognition of its image target starts
/// the video; once it is ready the picture shows with a control bar (play/pause, elapsed and total
/// time, a progress bar that seeks on tap and drag).
/// </summary>
public sealed class VideoPlayerController : Component
{
    public ImageTargetBehaviour? imageTargetBehaviour;
    public string videoSource = "";
    public RawImage? rawImage;
    public Sprite? playImage;
    public Sprite? pauseImage;
    public Button? playButton;
    public Text? currTimeText;
    public Text? durationText;
    public Image? progressBar;

    private int mDuration;
    private ArVideoPlayer? vPlayer;

    /// <summary>Whole seconds of the prepared video; 0 before the first ready event.</summary>
    public int Duration => mDuration;

    public IMediaPlayer? Player => vPlayer;

    protected override void OnCreated()
    {
        imageTargetBehaviour!.AddEventListener(ArEventNames.Find, OnFind);
        playButton!.OnClick.AddListener(OnPlayButtonClickHandler);
        progressBar!.Object.GetComponent<VideoProgressBar>()!.onValueChanged = OnValueChanged;
        playButton.Transform.Parent!.Object.SetActive(false);
        var player = Object.AddComponent<ArVideoPlayer>();
        player.AddEventListener(ArEventNames.Ready, OnReady);
        player.AddEventListener(ArEventNames.End, OnComplete);
        vPlayer = player;
        rawImage!.Enabled = false;
        if (Runtime.App.Platform == Engine.Platform.RuntimePlatform.IPhone) rawImage.Transform.LocalScale = new System.Numerics.Vector3(1, -1, 1);
    }

    public override void Update()
    {
        if (vPlayer is not { isPlaying: true } || mDuration <= 0) return;
        var seek = vPlayer.seek;
        currTimeText!.Content = GetTime((int)seek);
        progressBar!.FillAmount = seek / mDuration;
    }

    public void PlayVideo(string url)
    {
        vPlayer!.source = url;
        vPlayer.Play();
    }

    private void OnFind(ArEvent e)
    {
        if (mDuration == 0) PlayVideo(videoSource);
    }

    private void OnReady(ArEvent e)
    {
        rawImage!.Texture = vPlayer!.texture;
        rawImage.Enabled = true;
        playButton!.Transform.Parent!.Object.SetActive(true);
        SetButton(pauseImage);
        if (rawImage.Object.GetComponent<AspectRatioFitter>() is { } fitter && vPlayer.videoHeight != 0)
            fitter.AspectRatio = vPlayer.videoWidth / (float)vPlayer.videoHeight;
        mDuration = (int)vPlayer.duration;
        durationText!.Content = GetTime(mDuration);
    }

    private void OnComplete(ArEvent e) => SetButton(playImage);

    private void OnPlayButtonClickHandler()
    {
        if (!rawImage!.Enabled) return;
        if (vPlayer!.isPlaying)
        {
            vPlayer.Pause();
            SetButton(playImage);
        }
        else
        {
            vPlayer.Play();
            SetButton(pauseImage);
        }
    }

    private void OnValueChanged(float val)
    {
        vPlayer!.seek = mDuration * val;
        if (!vPlayer.isPlaying) OnPlayButtonClickHandler();
    }

    /// <summary>Whole seconds as the panel prints them: "01:02m:05" with hours of the day, "01:05" without; whole days are dropped.</summary>
    public static string GetTime(int time)
    {
        var hours = time / 3600 % 24;
        var minutes = time / 60 % 60;
        var seconds = time % 60;
        return hours >= 1
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}m:{2:D2}", hours, minutes, seconds)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    private void SetButton(Sprite? sprite)
    {
        if (playButton?.Object.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
