/*
 * Builds the AR scene's interface and wires its buttons and sliders to the components that act on
 * the container. Build stacks three canvases, then runs BuildPanels before BuildRows, because the
 * Size button in the rows drives a component that the panels create. Both helpers also fill in the
 * switchboard's fields, so that one component holds the panels and buttons built here. The class
 * keeps no state between calls: helpers receive what they need as arguments, and Built hands the
 * finished nodes to the caller.
 */
using Trundex.App.Ar;
using Trundex.App.Scenes.Kit;
using Trundex.Content;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.ArParts;

/// <summary>
/// The AR scene's on-screen controls: the start hint, the logo, the top bar ("animbuton") and the
/// tools ("cantrolbuton": place and move again, the switchboard's panels and buttons, position,
/// rotation and size sliders, spin), the help overlay, and the components they drive.
/// </summary>
public static class ArControlsBuilder
{
    /// <summary>
    /// The container must already have a parent, because the position sliders move that parent.
    /// Style chooses the touch components and an extra top button; OnFloor leaves out the button
    /// "On the floor".
    /// </summary>
    public sealed record Parts(SceneObject Container, tarvokmarkercenter MarkerCentre, MarkerlessUI Markerless, MarkerlessTracking Listener, float Size, ArStyle Style, bool OnFloor);

    /// <summary>What other parts of the scene (driving, capture) build into.</summary>
    public sealed record Built(Canvas Canvas, Canvas Top, SceneObject Animbuton, SceneObject Cantrolbuton, SceneObject Tools, Button Photo);

    public static Built Build(Scene scene, Parts parts)
    {
        var canvas = UiBuilder.Canvas(scene, "AR Canvas");
        var top = UiBuilder.Canvas(scene, "AR Top Canvas", sortOrder: 1);
        // Made before any button, since the top bar, the panels and the rows all bind their clicks
        // to its methods.
        var switchboard = canvas.Object.AddComponent<ARtarvokmanage>();

        // The start hint lies over every other control until it is tapped; the start-up logo over it,
        // between the message at the top and the hint's words.
        var hintCanvas = UiBuilder.Canvas(scene, "AR Hint Canvas", sortOrder: 2);
        // Each holds the whole portrait layout in a landscape or square window too.
        foreach (var c in new[] { canvas, top, hintCanvas }) c.ExpandToFitReference = true;
        BuildHint(hintCanvas.Transform);
        var logo = UiBuilder.Panel(hintCanvas.Transform, "LogoBrand", Placement.At(0.5f, 0.5f, 0, -200, 400, 400), Color.White, sprite: scene.Runtime.Services.Get<ContentStore>().Pictures.Logo);
        // The logo lies over the hint, so it must let taps through; otherwise a tap on it would
        // not reach the hint.
        logo.RaycastTarget = false;
        logo.PreserveAspect = true;

        var bar = UiBuilder.Node(top.Transform, "animbuton", Placement.Fill()).Transform;
        // The bar's offsets leave gaps of 20: "Start again" sits 30 from the right edge and is 270
        // wide, so its neighbour starts 30 + 270 + 20 = 320 from that edge. Changing one width
        // means changing the next offset too.
        ArControlKit.Button(bar, "Back To Menu", Placement.At(0, 0, 30, 50, 260, 110), "‹ Menu", switchboard.ladlevel);
        ArControlKit.Button(bar, "Restart", Placement.At(1, 0, -30, 50, 270, 110), "Start again", switchboard.place_Relevellode);
        if (!parts.OnFloor) ArControlKit.Button(bar, "Place On Floor", Placement.At(1, 0, -320, 50, 290, 110), "On the floor", switchboard.placelode);
        if (parts.Style == ArStyle.TouchTurn) ArControlKit.Button(bar, "AR Demos", Placement.At(1, 0, -320, 50, 290, 110), "AR demos", parts.Markerless.OnBackHandler);
        // Its click listener is added by the placement UI when it starts.
        UiBuilder.Button(bar, "Refresh", Placement.At(1, 0, -30, 180, 270, 110), "Reset", static () => { }, Palette.Button(Palette.Panel, 36));
        ArControlKit.BackedLabel(bar, "Walk Hint", Placement.At(0, 1, 30, -2, 300, 50), "H: walking keys", 28, Palette.TextDim, TextAnchor.MiddleLeft);

        var controls = UiBuilder.Node(canvas.Transform, "cantrolbuton", Placement.Fill()).Transform;
        // The texts at the top are stacked by hand: the message panel ends at 320 + 230 = 550,
        // this label runs from 570 to 640, and the size hint starts at 660. It starts empty, which
        // keeps its backing hidden until there is something to say.
        var status = ArControlKit.BackedLabel(controls, "Tracking Hint", Placement.At(0.5f, 0, 0, 570, 1000, 70), "", 40, Palette.Text);
        var sizeHint = controls.Object.AddComponent<SizeHint>();
        sizeHint.text = ArControlKit.BackedLabel(controls, "Size Hint", Placement.At(0.5f, 0, 0, 660, 1000, 110), "", 34, Palette.Text);
        sizeHint.container = parts.Container.Transform;
        status.Object.AddComponent<TrackingHint>().listener = parts.Listener;
        // The placement and handling tools, as one set that the driving controls can stand in for.
        var tools = UiBuilder.Node(controls, "Tools", Placement.Fill()).Transform;
        // Must come before BuildRows, which needs the size component returned here for its Size
        // button.
        var (moveSliders, turnSliders, size) = BuildPanels(tools, parts, switchboard);
        var photo = BuildRows(tools, parts, switchboard, size);
        BuildHelp(top.Transform);

        // The sliders move the container's parent "Model": while they hold it in place after a
        // release, placing still moves the container to the marker.
        var movement = scene.CreateObject("Position Sliders").AddComponent<kmain>();
        // Throws if the container has no parent. Moving the parent while the rotation sliders turn
        // the container itself keeps the two sets of sliders on different objects.
        movement.ObjectToRotate = parts.Container.Transform.Parent!.Object;
        movement.sliders = moveSliders;
        var turning = scene.CreateObject("Rotation Sliders").AddComponent<sliderrotate>();
        turning.ObjectToRotate = parts.Container;
        (turning.mainSliderx, turning.mainSlidery, turning.mainSliderz) = (turnSliders[0], turnSliders[1], turnSliders[2]);

        var container = parts.Container;
        // Each of the two styles gets its own pair of touch components on the container; a style
        // not listed here gets neither pair and leaves handling to the sliders and buttons.
        switch (parts.Style)
        {
            case ArStyle.Gestures:
                container.AddComponent<SimpleMove>();
                container.AddComponent<SimpleRotateScale>();
                break;
            case ArStyle.TouchTurn:
                container.AddComponent<ARrotatetouch>();
                container.AddComponent<SimpleRotateScaleRelative>();
                break;
        }
        // The Refresh button already exists at this point, ready for the listener this component
        // adds when it starts.
        scene.CreateObject("AR Placement UI").AddComponent<Ar3DUIScript>();
        return new Built(canvas, top, bar.Object, controls.Object, tools.Object, photo);
    }

    /// <summary>The start hint covers the screen, so the first tap anywhere lands on it and starts placement.</summary>
    private static void BuildHint(Transform canvas)
    {
        var hint = UiBuilder.Panel(canvas, "Location", Placement.Fill(), new Color(0.02f, 0.03f, 0.05f, 0.75f));
        // Both texts stand below the centre to clear the logo: that is 400 high and centred 200
        // above the middle, so it ends at the middle, while this title starts at 120 - 60 = 60
        // below it.
        UiBuilder.Label(hint.Transform, "Location Title", Placement.At(0.5f, 0.5f, 0, 120, 900, 120), "Tap to start", 72, Palette.Text);
        UiBuilder.Label(hint.Transform, "Location Text", Placement.At(0.5f, 0.5f, 0, 260, 900, 200),
            "Walk the phone so that it sees the floor or the table for a moment; the ring then shows where the vehicle will stand.", 38, Palette.Text);
    }

    /// <summary>
    /// Returns the sliders in X, Y, Z order because Build hands them on by index. The three slider
    /// panels start hidden; the message and the tools card are left showing.
    /// </summary>
    private static (Slider?[] Move, Slider[] Turn, new_rotate131218 Size) BuildPanels(Transform tools, Parts parts, ARtarvokmanage switchboard)
    {
        var intro = ArControlKit.Panel(tools, "Controls Card", Placement.At(0.5f, 1, 0, -460, 980, 150));
        UiBuilder.Label(intro.Transform, "Controls Card Text", Placement.At(0, 0.5f, 30, 0, 600, 130), "The tools are put away.", 36, Palette.Text, TextAnchor.MiddleLeft);
        ArControlKit.Button(intro.Transform, "Controls", Placement.At(1, 0.5f, -30, 0, 300, 110), "Show tools", switchboard.show);

        var message = ArControlKit.Panel(tools, "Message", Placement.At(0.5f, 0, 0, 320, 980, 230));
        var messageText = UiBuilder.Label(message.Transform, "Message Text", Placement.At(0, 0.5f, 30, 0, 720, 200),
            NextStepMessage.PlaceText, 34, Palette.Text, TextAnchor.MiddleLeft);
        var next = message.Object.AddComponent<NextStepMessage>();
        next.text = messageText;
        next.toolsCard = intro.Object;
        next.switchboard = switchboard;
        ArControlKit.Button(message.Transform, "Message OK", Placement.At(1, 0.5f, -30, 0, 170, 110), "OK", switchboard.messageesc);

        // The slider panels stack upwards from the bottom with gaps of 20: this one covers 460 to
        // 880, the turn panel starts at 900 and ends at 1220, and the size panel starts at 1240. A
        // change in height must be carried into the offsets above it.
        var movePanel = ArControlKit.Panel(tools, "Move Panel", Placement.At(0.5f, 1, 0, -460, 1030, 420));
        var move = new Slider?[3];
        string[] axes = { "X", "Y", "Z" };
        // Rows are 95 apart and 90 high, so the third starts at 20 + 2 * 95 = 210 and ends at 300,
        // just above the note at 320. The range is symmetric about 0, so the sliders start centred
        // and fill from the middle.
        for (var i = 0; i < 3; i++)
            move[i] = ArControlKit.Slider(movePanel.Transform, "Move " + axes[i], Placement.At(0, 0, 30, 20 + i * 95, 780, 90), "Move " + axes[i], -ArScene.PositionRange, ArScene.PositionRange, 0);
        // Looked up at each click, because Build creates "Position Sliders" only after this method
        // returns. If it is not found, the click does nothing.
        var movement = () => parts.Container.Scene.Runtime.Find("Position Sliders")?.GetComponent<kmain>();
        ArControlKit.Button(movePanel.Transform, "Angles To Place", Placement.At(1, 0, -25, 30, 190, 110), "Angles", () => movement()?.setobjdetails(null));
        // Closes the slider panels and leaves the Size button where it is.
        ArControlKit.Button(movePanel.Transform, "Close Panels", Placement.At(1, 0, -25, 160, 190, 110), "Close", () =>
        {
            // The same method serves as the Turn button's click, so it is called here only while
            // the flag is 1; the move panel is then hidden directly.
            if (switchboard.ScrollFlag == 1) switchboard.onoffscrol();
            movePanel.Object.SetActive(false);
        });
        UiBuilder.Label(movePanel.Transform, "Move Note", Placement.At(0, 0, 30, 320, 980, 80), "Hold a slider aside to move; let go and it springs back.", 30, Palette.TextDim, TextAnchor.MiddleLeft);
        movePanel.Object.SetActive(false);

        var turnPanel = ArControlKit.Panel(tools, "Turn Panel", Placement.At(0.5f, 1, 0, -900, 1030, 320));
        var turn = new[]
        {
            ArControlKit.Slider(turnPanel.Transform, "Turn X", Placement.At(0, 0, 30, 20, 970, 90), "Tilt", -60, 60, 0),
            ArControlKit.Slider(turnPanel.Transform, "Turn Y", Placement.At(0, 0, 30, 115, 970, 90), "Turn", -10, 10, 0),
            ArControlKit.Slider(turnPanel.Transform, "Turn Z", Placement.At(0, 0, 30, 210, 970, 90), "Roll", -10, 10, 0),
        };
        turnPanel.Object.SetActive(false);

        var sizePanel = ArControlKit.Panel(tools, "Size Panel", Placement.At(0.5f, 1, 0, -1240, 1030, 140));
        var sizeSlider = ArControlKit.Slider(sizePanel.Transform, "Size Slider", Placement.At(0, 0.5f, 30, 0, 780, 90), "Size", ArScene.MinSize, ArScene.MaxSize, parts.Size);
        sizePanel.Object.SetActive(false);

        // The component sits on the container and is completed in two steps: its slider and panel
        // are set here, and its last field in BuildRows, once the Size button exists.
        var size = parts.Container.AddComponent<new_rotate131218>();
        size.mainSlider = sizeSlider;
        size.ss = sizePanel.Object;
        size.c = Palette.Panel;
        ArControlKit.Button(sizePanel.Transform, "Size OK", Placement.At(1, 0.5f, -25, 0, 190, 110), "OK", size.OnGUIok);

        // The switchboard gets its panels here and its buttons in BuildRows. The size panel is not
        // among them; it goes to the size component above.
        switchboard.messagebox = message.Object;
        switchboard.showg = intro.Object;
        switchboard.scallp = movePanel.Object;
        switchboard.scrl = turnPanel.Object;
        return (move, turn, size);
    }

    /// <summary>
    /// Builds two rows of five slots, 50 and 180 up from the bottom; with buttons 110 high that
    /// leaves 20 between them. Returns the photo button so that Build can pass it on.
    /// </summary>
    private static Button BuildRows(Transform tools, Parts parts, ARtarvokmanage switchboard, new_rotate131218 size)
    {
        var centre = parts.MarkerCentre;
        var placeRow = ArControlKit.Row(tools, "Place Row", 5, 50);
        // Place and Move Again share cell 0, which is how six buttons fit a row of five slots.
        // Each click calls both the marker centre and the switchboard, since nothing here links
        // those two; dropping one call would leave the other side unaware of the tap.
        var place = ArControlKit.Button(placeRow, "Place", ArControlKit.Cell(0, 5, 50), "Place", () =>
        {
            centre.startArk();
            switchboard.place2();
        }, Palette.Accent);
        var moveAgain = ArControlKit.Button(placeRow, "Move Again", ArControlKit.Cell(0, 5, 50), "Move again", () =>
        {
            centre.moveAr();
            switchboard.place2click();
        }, Palette.AccentDark);
        ArControlKit.Button(placeRow, "Hide Place", ArControlKit.Cell(1, 5, 50), "Hide place", switchboard.hideplace);
        // The click is empty here; the button leaves through Built.Photo for the capture to build
        // on.
        var shot = ArControlKit.Button(placeRow, "screenshotiicon", ArControlKit.Cell(2, 5, 50), "Photo", static () => { });
        ArControlKit.Button(placeRow, "Marker Again", ArControlKit.Cell(3, 5, 50), "New marker", centre.aftershare);
        ArControlKit.Button(placeRow, "Tools Card", ArControlKit.Cell(4, 5, 50), "Tools card", switchboard.showob);

        var spin = parts.Container.AddComponent<rotatetouch>();
        spin.t = parts.Container.Transform;
        var handlingRow = ArControlKit.Row(tools, "Handling Row", 5, 180);
        ArControlKit.Button(handlingRow, "Sliders", ArControlKit.Cell(0, 5, 180), "Move", switchboard.onscellp);
        var scroll = ArControlKit.Button(handlingRow, "Turn Toggle", ArControlKit.Cell(1, 5, 180), "Turn", switchboard.onoffscrol);
        var sizeButton = ArControlKit.Button(handlingRow, "Size", ArControlKit.Cell(2, 5, 180), "Size", size.onof);
        ArControlKit.Button(handlingRow, "Spin", ArControlKit.Cell(3, 5, 180), "Spin", spin.Toggle);
        ArControlKit.Button(handlingRow, "Torch", ArControlKit.Cell(4, 5, 180), "Torch", () =>
        {
            // The tracker is fetched and its torch state read at each tap, so the button keeps no
            // copy that could disagree with the tracker.
            var tracker = Platform.Tracking.ArTracker.Instance(parts.Container.Runtime);
            tracker.SetTorch(!tracker.TorchOn);
        });
        size.i = sizeButton.Object.GetComponent<Image>();

        // Gets the same two buttons as the switchboard below, so a change to how either is shown
        // must take both components into account.
        var follow = tools.Object.AddComponent<PlaceButtonFollowsRing>();
        (follow.centre, follow.place, follow.moveAgain) = (centre, place.Object, moveAgain.Object);
        switchboard.makerplace = place.Object;
        switchboard.makerplace2 = moveAgain.Object;
        switchboard.screenshotiicon = shot.Object;
        switchboard.scroll = scroll.Object;
        switchboard.sizebtn = sizeButton.Object;
        // Hidden last, once the components hold direct references to them. The rows close up
        // around hidden buttons, so each row starts with three shown: Hide Place, New marker and
        // Tools card below, Move, Spin and Torch above.
        foreach (var hidden in new[] { place.Object, moveAgain.Object, shot.Object, scroll.Object, sizeButton.Object }) hidden.SetActive(false);
        return shot;
    }

    private static void BuildHelp(Transform top)
    {
        var panel = UiBuilder.Panel(top, "Walk Help", Placement.At(0.5f, 0.5f, 0, 0, 1020, 900), new Color(0.02f, 0.03f, 0.05f, 0.9f), cornerRadius: 30);
        // Lets taps pass through the help to the controls under it while it is open.
        panel.RaycastTarget = false;
        UiBuilder.Label(panel.Transform, "Walk Help Text", Placement.Fill(40), WalkHelp.Keys, 32, Palette.Text, TextAnchor.MiddleLeft);
        panel.Object.SetActive(false);
        // The component goes on the canvas object and not on the panel, so hiding the panel does
        // not deactivate the object that holds it.
        top.Object.AddComponent<WalkHelp>().panel = panel.Object;
    }
}
