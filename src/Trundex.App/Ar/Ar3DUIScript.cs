/*
 * Runs tracking restarts as a small state machine in marklessState, which Update moves on by at
 * most one step a frame. A press on the UI while isTouchStart is set goes to OnStartMarkless, and
 * a click on the Refresh button goes to OnReset; both choose the next state and switch scene
 * objects, while the tracker calls stay in Update. OnStarted must run first, since it finds the
 * scene objects, creates the reset list and hooks up the button. The logo countdown shares Update
 * but nothing else with the restart.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Timing;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking;

namespace Trundex.App.Ar;

/// <summary>
/// The placement UI: a start hint that waits for the first press on a UI element, a reset button
/// that restarts tracking (three quick resets bring the hint back), and a start-up logo shown for
/// four seconds. A restart spreads over two frames: hide and restart, then show and restart.
/// </summary>
public sealed class Ar3DUIScript : Component
{
    /// <summary>Resets closer together than this (newest against the third newest) return to the hint.</summary>
    public static readonly TimeSpan QuickResets = TimeSpan.FromSeconds(10);

    public const float LogoSeconds = 4f;

    private SceneObject? Location;
    private SceneObject? Btn_reset;
    private SceneObject? Model;
    private SceneObject? LogoBrand;
    private SceneObject? Arrows;
    private SceneObject? Node;
    /// <summary>
    /// True while the next press on the UI should start tracking; OnReset sets it again when quick
    /// resets bring back the hint.
    /// </summary>
    public bool isTouchStart = true;
    private bool isShowLogo = true;
    private bool isFirstTouch = true;
    public bool isTouchUI;
    public bool isTouchReset;
    /// <summary>
    /// Must stay equal to the length of timeCountArr, because OnReset indexes the list with it;
    /// both are emptied together.
    /// </summary>
    public int refreshCount;
    private float logoTimer;
    /// <summary>
    /// 0 is idle, 1 leads to 2, and 2 leads back to 0. States 1 and 2 each call the tracker, so a
    /// restart from 1 calls it in two successive steps.
    /// </summary>
    private int marklessState;
    private List<timeCount> timeCountArr = null!;

    /// <summary>The device's local clock (the app's <see cref="LocalTime"/> unless a test puts its own in).</summary>
    public Func<DateTime>? WallClock { get; set; }

    public int MarklessState => marklessState;

    public IReadOnlyList<timeCount> TimeCounts => timeCountArr;

    public bool IsShowingLogo => isShowLogo;

    /// <summary>Seconds the logo has been on screen.</summary>
    public float LogoTime => logoTimer;

    protected override void OnStarted()
    {
        timeCountArr = new List<timeCount>();
        // A clock set before the start is kept; only without one is the LocalTime service asked
        // for.
        if (WallClock is null)
        {
            var local = Runtime.Services.Get<LocalTime>();
            WallClock = () => local.Now;
        }
        Location = Find("Location");
        Btn_reset = Find("Refresh");
        Model = Find("Model");
        LogoBrand = Find("LogoBrand");
        Arrows = Find("Arrows");
        Node = Find("Node");
        // A missing Refresh or Model object stops the start here; the other objects are checked
        // only when they are first switched.
        var reset = Need(Btn_reset, "Refresh");
        var button = reset.GetComponent<Button>() ?? throw new InvalidOperationException("Ar3DUIScript: \"Refresh\" carries no button.");
        button.OnClick.AddListener(OnReset);
        Need(Model, "Model").SetActive(false);
        reset.SetActive(false);
    }

    public override void Update()
    {
        // Stands before the press check, so a state chosen by a press further down takes effect in
        // the next frame.
        switch (marklessState)
        {
            case 2:
                Need(Node, "Node").SetActive(true);
                Need(Arrows, "Arrows").SetActive(true);
                ArTracker.Instance(Runtime).StartMarkerlessTracking();
                marklessState = 0;
                break;
            case 1:
                ArTracker.Instance(Runtime).StartMarkerlessTracking();
                Need(Node, "Node").SetActive(false);
                Need(Arrows, "Arrows").SetActive(false);
                marklessState = 2;
                break;
        }

        var input = Runtime.Input;
        var pressBegan = input.GetMouseButtonDown(0) || (input.TouchCount > 0 && input.GetTouch(0).Phase == Engine.Input.TouchPhase.Began);
        if (pressBegan)
        {
            if (IsPointerOverUIObject())
            {
                isTouchUI = true;
                if (isTouchStart)
                {
                    isTouchStart = false;
                    OnStartMarkless();
                }
            }
            else isTouchUI = false;
        }

        if (isShowLogo)
        {
            logoTimer += Runtime.Clock.DeltaTime;
            if (logoTimer >= LogoSeconds)
            {
                isShowLogo = false;
                Need(LogoBrand, "LogoBrand").SetActive(false);
            }
        }
    }

    private void OnStartMarkless()
    {
        Need(Btn_reset, "Refresh").SetActive(true);
        Need(Location, "Location").SetActive(false);
        Need(Model, "Model").SetActive(true);
        // The first start has nothing to hide, so it enters at 2 and calls the tracker once. Later
        // starts, after quick resets have brought back the hint, take the full restart from 1.
        if (isFirstTouch)
        {
            isFirstTouch = false;
            marklessState = 2;
        }
        else marklessState = 1;
    }

    private bool IsPointerOverUIObject()
    {
        var events = Runtime.EventSystem;
        var pointer = new PointerEventData(events) { Position = Runtime.Input.MousePosition };
        var results = new List<RaycastResult>();
        events.RaycastAll(pointer, results);
        return results.Count > 0;
    }

    private void OnReset()
    {
        isTouchReset = true;
        refreshCount++;
        timeCountArr.Add(new timeCount { time = WallClock!(), id = refreshCount });
        if (refreshCount >= 3)
        {
            // Only the last three resets count. With resets at 0, 6, 12 and 15 s, the third
            // compares 12 with 0 and restarts tracking; the fourth compares 15 with 6, finds 9 s
            // and returns to the hint. A gap of exactly 10 s still restarts.
            var newest = timeCountArr[refreshCount - 1];
            var thirdNewest = timeCountArr[refreshCount - 3];
            if (newest.time - thirdNewest.time < QuickResets)
            {
                refreshCount = 0;
                timeCountArr.Clear();
                Need(Location, "Location").SetActive(true);
                Need(Btn_reset, "Refresh").SetActive(false);
                Need(Model, "Model").SetActive(false);
                Need(Node, "Node").SetActive(false);
                Need(Arrows, "Arrows").SetActive(false);
                isTouchStart = true;
                return;
            }
        }
        marklessState = 1;
        Need(Node, "Node").SetActive(true);
        Need(Arrows, "Arrows").SetActive(true);
    }

    private static SceneObject Need(SceneObject? obj, string name) =>
        obj ?? throw new InvalidOperationException($"Ar3DUIScript: the scene object \"{name}\" was not found when the placement UI started.");
}
