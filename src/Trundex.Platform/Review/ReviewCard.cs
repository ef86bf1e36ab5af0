using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;

namespace Trundex.Platform.Review;

/// <summary>
/// The desktop's review dialog and the clock of the review service. It lives on one object kept
/// across scene loads, completes the service's operations when they are due (always in a later
/// frame's update, never inside the call that made them) and draws the card while a launch is
/// open: a title, five stars to pick and the buttons "Not now" and "Submit" (shown once a star is
/// picked). Either button closes the card and completes the launch with no error, as the store's
/// own dialog does. It stays disabled while it has nothing to do.
/// </summary>
public sealed class ReviewCard : Component
{
    public const string ObjectName = "Review card";
    public const string PickedStar = "★";
    public const string EmptyStar = "☆";

    private static readonly Color Scrim = new(0, 0, 0, 0.55f);
    private static readonly Color CardColor = new(0.13f, 0.14f, 0.18f, 0.98f);

    private readonly List<ScheduledCompletion> _scheduled = new();
    private readonly List<ScheduledCompletion> _due = new();
    private AsyncOperation? _launch;
    private string _title = "";

    public bool IsOpen { get; private set; }

    /// <summary>Stars picked on the open card, 0 while none is.</summary>
    public int Rating { get; private set; }

    /// <summary>The run's review card, or null while no review client has been used.</summary>
    public static ReviewCard? Of(Runtime runtime) => runtime.Services.Find<ReviewCard>() is { IsDestroyed: false } card ? card : null;

    internal static ReviewCard For(Runtime runtime)
    {
        var existing = Of(runtime);
        if (existing is not null) return existing;
        var holder = runtime.CreateObject(ObjectName);
        holder.SurviveSceneLoads();
        var card = holder.AddComponent<ReviewCard>();
        runtime.Services.Set(card);
        return card;
    }

    internal void Schedule(float delaySeconds, AsyncOperation operation, Action complete)
    {
        var delay = float.IsFinite(delaySeconds) && delaySeconds > 0 ? delaySeconds : 0;
        _scheduled.Add(new ScheduledCompletion(Runtime.Clock.Time + delay, operation, complete));
        Refresh();
    }

    /// <summary>Shows the card for a launch; false when a card is open already.</summary>
    internal bool Open(AsyncOperation launch, string title)
    {
        if (IsOpen) return false;
        IsOpen = true;
        Runtime.EventSystem.PointersBlocked = true; // the card is modal: the UI beneath takes no presses
        Rating = 0;
        _launch = launch;
        _title = title;
        Runtime.Log.Info("Review card shown.");
        Refresh();
        return true;
    }

    protected override void OnCreated() => Refresh();

    public override void Update()
    {
        var now = Runtime.Clock.Time;
        _due.Clear();
        // Moved by hand: a removal predicate would capture the time in a closure on every frame.
        var kept = 0;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].Due <= now) _due.Add(_scheduled[i]);
            else _scheduled[kept++] = _scheduled[i];
        }
        _scheduled.RemoveRange(kept, _scheduled.Count - kept);
        foreach (var item in _due)
            Runtime.Guard("Completing a review operation", item.Complete);
        _due.Clear();
        Refresh();
    }

    public override void OnUiPass()
    {
        if (!IsOpen) return;
        var gui = Runtime.Gui;
        var layout = ReviewCardLayout.For(Runtime.Screen);
        var unit = 0.1f * Runtime.Screen.Height;
        gui.Color = Scrim;
        gui.Box(new Rect(0, 0, Runtime.Screen.Width, Runtime.Screen.Height));
        gui.Color = CardColor;
        gui.Box(layout.Card);
        gui.Color = Color.White;
        gui.Skin.Label.FontSize = (int)(0.36f * unit);
        gui.Skin.Button.FontSize = (int)(0.3f * unit);
        gui.Label(layout.Title, _title);
        for (var star = 1; star <= ReviewCardLayout.StarCount; star++)
            if (gui.Button(layout.Star(star), star <= Rating ? PickedStar : EmptyStar))
                Rating = star;
        // "Submit" comes last: it appears only with a rating, and must not shift the other controls.
        if (gui.Button(layout.NotNow, "Not now")) Close("Review card closed with \"Not now\".");
        else if (Rating > 0 && gui.Button(layout.Submit, "Submit")) Close($"Review card closed: {Rating} of 5 stars submitted.");
    }

    protected override void OnDestroyed()
    {
        const int error = (int)ReviewErrorCode.ServiceUnavailable;
        foreach (var item in _scheduled) item.Operation.Complete(error);
        _scheduled.Clear();
        _launch?.Complete(error);
        _launch = null;
        if (IsOpen) Runtime.EventSystem.PointersBlocked = false;
        if (Runtime.Services.Find<ReviewCard>() == this) Runtime.Services.Remove<ReviewCard>();
    }

    private void Close(string line)
    {
        IsOpen = false;
        Runtime.EventSystem.PointersBlocked = false;
        Runtime.Log.Info(line);
        var launch = _launch!;
        _launch = null;
        Schedule(0, launch, () => launch.Complete());
    }

    private void Refresh() => Enabled = IsOpen || _scheduled.Count > 0;
}
