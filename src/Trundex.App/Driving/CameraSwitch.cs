using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.Driving;

/// <summary>
/// Steps through a list of views so that exactly one is shown, and names the shown one in a label.
/// An empty list has nothing to show: the label is left alone and a step only logs a warning.
/// </summary>
public sealed class CameraSwitch : Component
{
    public SceneObject[] objects = Array.Empty<SceneObject>();
    public Text? text;
    private int m_CurrentActiveObject;

    /// <summary>Index of the view shown last.</summary>
    public int CurrentIndex => m_CurrentActiveObject;

    protected override void OnEnabled()
    {
        if (objects.Length == 0) return;
        ShowName(m_CurrentActiveObject);
    }

    public void NextCamera()
    {
        if (objects.Length == 0)
        {
            Runtime.Log.Warning($"CameraSwitch on '{Name}' has no views to step through.");
            return;
        }
        var next = m_CurrentActiveObject + 1 < objects.Length ? m_CurrentActiveObject + 1 : 0;
        for (var i = 0; i < objects.Length; i++) objects[i]?.SetActive(i == next);
        m_CurrentActiveObject = next;
        ShowName(next);
    }

    private void ShowName(int index)
    {
        if (text is not null) text.Content = objects[index]?.Name ?? "";
    }
}
