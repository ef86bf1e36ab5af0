using System.Numerics;
using Trundex.Platform.Tracking.Events;

namespace Trundex.Platform.Tracking.Targets;

/// <summary>
/// The tracking SDK's image-target component: a picture the tracker looks for in the camera
/// picture, its scene object the content kept on top of it. When it starts it hides its content
/// (its children) until the picture is found; a target whose path is set by then and that the
/// tracker does not hold yet is added to the tracker. Each time the picture is recognised it raises
/// the find event and shows its content; when the picture is lost the content is hidden again.
/// The content's units are picture widths: the object is scaled to the picture's printed width.
/// </summary>
public class ImageTargetBase : ArEventSource
{
    /// <summary>Where the picture is read from; the tracker keys its targets by this path.</summary>
    public string path = "";

    /// <summary><see cref="ImageTargetStorage.Assets"/> (0) or <see cref="ImageTargetStorage.Absolute"/> (1).</summary>
    public int storageType;

    public bool active = true;

    public int markerType;

    /// <summary>The printed picture's width and height in metres; a width of 0 means <see cref="ImageTargetTracker.DefaultWidth"/>.</summary>
    public Vector2 size;

    public float markerWidth;

    private readonly List<Engine.Core.SceneObject> _hidden = new();

    /// <summary>Whether the picture is in view now.</summary>
    public bool IsFound { get; private set; }

    protected override void OnStarted()
    {
        var tracker = ArTracker.Instance(Runtime);
        if (path.Length > 0 && tracker.ImageTargets?.Holds(this) == false && tracker.AddImageTarget(this, Object)) tracker.FinishAddImageTarget();
        StartStep();
    }

    protected override void OnDestroyed() => Runtime.Services.Find<ArTracker>()?.ImageTargets?.Release(this);

    /// <summary>The start step: hides the content until the picture is found.</summary>
    protected virtual void StartStep() => HideContent();

    internal void Found()
    {
        IsFound = true;
        foreach (var child in _hidden)
            if (!child.IsDestroyed) child.SetActive(true);
        _hidden.Clear();
        DispatchEvent(ArEventNames.Find);
    }

    internal void Lost()
    {
        IsFound = false;
        HideContent();
    }

    protected void HideContent()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf) continue;
            child.SetActive(false);
            _hidden.Add(child);
        }
    }
}
