using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.App.Ar;

/// <summary>
/// Sizes its object from one slider (the same factor on every axis) and has a toggle that shows
/// or hides a panel and tints the toggle's image. A size that is not a finite number is refused and
/// a size at or below <see cref="MinSize"/> is held there, so the object never vanishes or flips.
/// </summary>
public sealed class new_rotate131218 : Component
{
    public const float MinSize = 0.05f;
    public const float MaxSize = 20f;

    /// <summary>The toggle's tint while the panel is shown: RGBA (0, 150, 255, 255).</summary>
    public static readonly Color Highlight = Color.FromBytes(0, 150, 255);

    public Image? i;
    public SceneObject? ss;
    public Color c = Color.White;
    public Slider? mainSlider;

    protected override void OnStarted() =>
        (mainSlider ?? throw new InvalidOperationException("new_rotate131218.mainSlider is not set in this scene.")).OnValueChanged.AddListener(_ => ValueChangeCheck());

    public void ValueChangeCheck()
    {
        var v = (mainSlider ?? throw new InvalidOperationException("new_rotate131218.mainSlider is not set in this scene.")).Value;
        if (!float.IsFinite(v))
        {
            Runtime.Log.Warning($"new_rotate131218: the size {v} is not a number; the size stays.");
            return;
        }
        v = Math.Clamp(v, MinSize, MaxSize);
        Transform.LocalScale = new Vector3(v, v, v);
    }

    public void onof()
    {
        var panel = ss ?? throw new InvalidOperationException("new_rotate131218.ss is not set in this scene.");
        var image = i ?? throw new InvalidOperationException("new_rotate131218.i is not set in this scene.");
        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
            image.Color = c;
        }
        else
        {
            panel.SetActive(true);
            image.Color = Highlight;
        }
    }

    public void OnGUIok() { }
}
