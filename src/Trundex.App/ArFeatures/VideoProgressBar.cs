using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.ArFeatures;

/// <summary>The video panel's progress bar: a tap or a drag on it sets its fill to where the finger is and reports that fraction.</summary>
public sealed class VideoProgressBar : Component, IPointerDownHandler, IDragHandler
{
    private Image? progress;

    /// <summary>Told the new fraction (0 to 1) after each tap or drag; one listener, set by assignment.</summary>
    public Action<float>? onValueChanged;

    protected override void OnCreated() => progress = GetComponent<Image>();

    public void OnPointerDown(PointerEventData eventData) => TrySeekTo(eventData);

    public void OnDrag(PointerEventData eventData) => TrySeekTo(eventData);

    private void TrySeekTo(PointerEventData eventData)
    {
        if (progress?.RectTransform is not { } rect) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, out var local)) return;
        var bounds = rect.LocalRect;
        var left = bounds.X;
        var right = bounds.X + bounds.Width;
        var fraction = right == left ? 0f : Math.Clamp((local.X - left) / (right - left), 0f, 1f);
        progress.FillAmount = fraction;
        onValueChanged?.Invoke(fraction);
    }
}
