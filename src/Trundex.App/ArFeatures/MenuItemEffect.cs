using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;
using Trundex.Engine.Ui;

namespace Trundex.App.ArFeatures;

/// <summary>
/// Slides a menu item in from 1,080 units to the left of its place and fades it in over half a
/// second, <see cref="delay"/> seconds after it starts. The item is an image whose first child is
/// an image too (its picture); both are tinted alike.
/// </summary>
public sealed class MenuItemEffect : Component
{
    private const float Offscreen = -1080f;

    private RectTransform? mTransform;
    private Image? mBgImage;
    private Image? mItemImage;
    private Color color = new(1, 1, 1, 0);
    private Vector2 pos = new(Offscreen, 0);

    /// <summary>Seconds to wait before the item starts moving.</summary>
    public float delay;

    protected override void OnStarted()
    {
        mTransform = GetComponent<RectTransform>();
        mTransform!.AnchoredPosition = pos;
        mBgImage = GetComponent<Image>();
        mItemImage = Transform.Children[0].Object.GetComponent<Image>();
        Tint(color);
        StartRoutine(Effect(0.5f));
    }

    private IEnumerator<Wait?> Effect(float duration)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        var start = Runtime.Clock.Time;
        var val = 0f;
        do
        {
            val = Math.Clamp((Runtime.Clock.Time - start) / duration, 0f, 1f);
            color = color with { A = val };
            Tint(new Color(color.R, color.G, color.B, val));
            pos.X = (1 - val) * Offscreen;
            mTransform!.AnchoredPosition = pos;
            yield return Wait.EndOfFrame;
        }
        while (val < 1);
    }

    private void Tint(Color tint)
    {
        mBgImage!.Color = tint;
        mItemImage!.Color = tint;
    }
}
