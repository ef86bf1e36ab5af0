using Trundex.Engine.Core;

namespace Trundex.Engine.Ui;

/// <summary>
/// Controls a whole branch of the UI at once: its opacity (groups inside groups multiply), whether
/// its controls respond, and whether pointers hit it at all.
/// </summary>
public sealed class CanvasGroup : Component
{
    private bool _blocksRaycasts = true;
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            InvalidateUiLayout();
        }
    }

    /// <summary>When false, the buttons and sliders below it ignore pointers (they still block them).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through everything below it.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            _blocksRaycasts = value;
            InvalidateUiLayout();
        }
    }

    /// <summary>Whether every enabled group at or above the object lets its controls respond.</summary>
    internal static bool AllowInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
