using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;
using Trundex.Engine.Ui;

namespace Trundex.App.Flow;

/// <summary>
/// The opening: the maker's logo fades in and grows a little, holds, fades out, and then the scene
/// with build index 1 is loaded.
/// </summary>
public sealed class OpeningAnimation : Component
{
    public Image? logo;
    public Text? caption;

    /// <summary>The logo's picture while it is still being painted on a worker.</summary>
    public Task<Sprite>? logoPicture;
    public float fadeSeconds = 0.7f;
    public float holdSeconds = 1.2f;

    protected override void OnStarted()
    {
        SetAlpha(0);
        StartRoutine(Play());
    }

    /// <summary>
    /// The opening lasts the same game time however long the logo takes to paint, so that a scripted
    /// run is the same on any machine; the logo shows as soon as it is ready.
    /// </summary>
    private IEnumerator<Wait?> Play()
    {
        for (var t = 0f; t < fadeSeconds; t += Runtime.Clock.DeltaTime)
        {
            TakeLogoWhenPainted();
            var k = t / fadeSeconds;
            SetAlpha(k);
            SetScale(0.92f + 0.08f * k);
            yield return Wait.NextFrame;
        }
        SetAlpha(1);
        SetScale(1);
        for (var t = 0f; t < holdSeconds; t += Runtime.Clock.DeltaTime)
        {
            TakeLogoWhenPainted();
            yield return Wait.NextFrame;
        }
        for (var t = 0f; t < fadeSeconds; t += Runtime.Clock.DeltaTime)
        {
            SetAlpha(1 - t / fadeSeconds);
            yield return Wait.NextFrame;
        }
        SetAlpha(0);
        Runtime.Scenes.Load(1);
    }

    private void TakeLogoWhenPainted()
    {
        if (logoPicture is not { IsCompleted: true } picture) return;
        logoPicture = null;
        if (picture.IsCompletedSuccessfully) { if (logo is not null) logo.Sprite = picture.Result; }
        else Runtime.Log.Error("The logo picture could not be painted: " + picture.Exception?.GetBaseException().Message);
    }

    private void SetAlpha(float a)
    {
        if (logo is not null) logo.Color = logo.Color.WithAlpha(a);
        if (caption is not null) caption.Color = caption.Color.WithAlpha(a);
    }

    private void SetScale(float s)
    {
        if (logo is not null) logo.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }
}
