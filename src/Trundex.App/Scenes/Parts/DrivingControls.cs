using Trundex.App.Driving;
using Trundex.App.Scenes.ArParts;
using Trundex.App.Scenes.Kit;
using Trundex.Content.Rooms;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.Vehicles;
using Trundex.Platform.VirtualInput;

namespace Trundex.App.Scenes.Parts;

/// <summary>
/// Makes the vehicles under the container "paraentgm" drivable and puts the driving controls on a
/// canvas: the steering wheel (and the Left/Right keys) feeding "Horizontal", the pedal buttons
/// "forward", "Backword" and "Break" (Up, Down and Space press them too), the speedometer, the
/// lamp, door and view buttons, the view's name and a line of key help. Each vehicle gets its
/// physics controller, driving input, lamp and door components and its chase and driver's views.
/// </summary>
public static class DrivingControls
{
    public const string ContainerName = "paraentgm";
    public const string ArViewName = "AR view";

    /// <summary>The object that turns the arrow keys and Space into the pedals and the steering.</summary>
    public const string KeysName = "Driving Keys";
    public const string ChaseViewName = "Chase view";
    public const string DriverViewName = "Driver's view";
    public const string HelpText = "Keys: ←/→ steer · ↑ drive · ↓ brake, reverse · Space hand brake · L lamps · O doors · V view";

    /// <summary>Builds the controls on <paramref name="canvas"/> and wires the vehicles (those given, or the container's children).</summary>
    public static SceneObject Build(Canvas canvas, IReadOnlyList<SceneObject>? models = null)
    {
        var runtime = canvas.Runtime;
        var scene = canvas.Object.Scene;
        var container = FindInScene(scene, ContainerName);
        if (container is null) runtime.Log.Warning($"Driving controls: no \"{ContainerName}\" in the scene; the controls are built, no vehicle is wired.");

        var root = UiBuilder.Node(canvas.Transform, "Driving Controls", Placement.Fill()).Object;
        var viewLabel = ArControlKit.BackedLabel(root.Transform, "View Name", Placement.At(0.5f, 0, 0, 330, 400, 70), ArViewName, 40, Palette.Text);
        BuildSteeringWheel(root.Transform);
        var forward = Pedal<Forward_bttn>(root.Transform, CarUserControl.ForwardButtonName, Placement.At(1, 1, -50, -60, 230, 280), "↑\nDrive", Palette.Accent, Palette.Ink);
        var backward = Pedal<backword_btn>(root.Transform, CarUserControl.BackwardButtonName, Placement.At(1, 1, -300, -60, 230, 280), "↓\nBrake · Reverse", Palette.PanelLight);
        var brake = Pedal<break_btn>(root.Transform, CarUserControl.BrakeButtonName, Placement.At(1, 1, -50, -360, 480, 130), "Hand brake", Palette.PanelLight);

        var speed = root.AddComponent<SpeedReadout>();
        speed.label = ArControlKit.BackedLabel(root.Transform, "Speed", Placement.At(0.5f, 1, 0, -500, 380, 120), "0 km/h", 72, Palette.Text);
        speed.container = container?.Transform;

        var extras = root.AddComponent<VehicleExtras>();
        extras.container = container?.Transform;
        UiBuilder.Button(root.Transform, "Lamps", Placement.At(1, 0.5f, -40, -140, 230, 110), "Lamps", extras.ToggleLamps, Palette.Button(Palette.Panel, 40));
        UiBuilder.Button(root.Transform, "Doors", Placement.At(1, 0.5f, -40, 0, 230, 110), "Doors", extras.ToggleDoors, Palette.Button(Palette.Panel, 40));
        UiBuilder.Button(root.Transform, "View", Placement.At(1, 0.5f, -40, 140, 230, 110), "View", extras.NextView, Palette.Button(Palette.Panel, 40));
        var help = ArControlKit.BackedLabel(root.Transform, "Driving Help", Placement.At(0, 0, 30, 420, 640, 160), HelpText, 30, Palette.TextDim, TextAnchor.UpperLeft);
        help.WordWrap = true;

        // The keys live apart from the on-screen controls: hiding those (a capture does) must not
        // swallow a key-up and leave a pedal held.
        var keys = scene.CreateObject(KeysName);
        keys.AddComponent<KeyboardAxis>();
        keys.AddComponent<PedalKeys>()
            .Bind(KeyCode.UpArrow, forward)
            .Bind(KeyCode.DownArrow, backward)
            .Bind(KeyCode.Space, brake);

        var arView = scene.CreateObject(ArViewName);
        var vehicles = models ?? (IReadOnlyList<SceneObject>?)container?.Transform.Children.Select(c => c.Object).ToList() ?? Array.Empty<SceneObject>();
        var room = FindInScene(scene, "Room");
        foreach (var model in vehicles)
        {
            var vehicle = VehicleRoot(model);
            if (vehicle is null)
            {
                runtime.Log.Warning($"Driving controls: '{model.Name}' holds no vehicle with wheels; it is not made drivable.");
                continue;
            }
            Wire(vehicle, room, arView, viewLabel);
        }
        return root;
    }

    /// <summary>Makes one vehicle drivable: physics, driving input, lamps, doors and views.</summary>
    public static void Wire(SceneObject vehicle, SceneObject? room, SceneObject arView, Text? viewLabel)
    {
        var controller = vehicle.AddComponent<VehicleController>();
        if (VehicleTunings.SpecNamed(vehicle.Name) is { } spec) controller.Tuning = VehicleTunings.For(spec);
        if (room is not null) controller.SetSurroundings(RoomSurroundings.Boxes(RoomLayout.Standard), room.Transform);
        for (var i = 0; i < VehicleParts.Wheels.Length; i++)
            controller.SetWheelVisual(i, VehicleParts.Part(vehicle, VehicleParts.Wheels[i]), VehicleParts.WheelSpin(vehicle, VehicleParts.Wheels[i]));
        vehicle.AddComponent<CarUserControl>();

        var brakeLamps = vehicle.AddComponent<brake_light>();
        brakeLamps.lights = VehicleParts.BrakeLamps(vehicle).ToArray();
        brakeLamps.keyboard = KeyCode.DownArrow;
        brakeLamps.keyboard2 = KeyCode.Space;
        var headlamps = vehicle.AddComponent<on_off_light>();
        headlamps.lights = VehicleParts.Headlamps(vehicle).ToArray();
        headlamps.keyboard = KeyCode.L;
        foreach (var door in VehicleParts.Doors(vehicle)) door.AddComponent<OpenElement>().keyboard = KeyCode.O;

        var views = vehicle.AddComponent<CameraSwitch>();
        views.text = viewLabel;
        views.objects = new[]
        {
            arView,
            ViewCameraAt(vehicle, VehicleParts.ViewChase, ChaseViewName, 58),
            ViewCameraAt(vehicle, VehicleParts.ViewDriver, DriverViewName, 70),
        }.OfType<SceneObject>().ToArray();
    }

    private static SceneObject? ViewCameraAt(SceneObject vehicle, string anchorName, string name, float fieldOfView)
    {
        if (VehicleParts.Part(vehicle, anchorName) is not { } anchor) return null;
        var obj = vehicle.Runtime.CreateObject(name, anchor);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Depth = 10;
        obj.AddComponent<ViewCamera>();
        obj.SetActive(false);
        return obj;
    }

    private static void BuildSteeringWheel(Transform parent)
    {
        var ring = UiBuilder.Panel(parent, "Steering Wheel", Placement.At(0, 1, 50, -60, 400, 400), new Color(1, 1, 1, 0.16f), cornerRadius: 200);
        UiBuilder.Panel(ring.Transform, "Steering Hub", Placement.At(0.5f, 0.5f, 0, 0, 150, 150), new Color(0.1f, 0.11f, 0.14f, 0.7f), cornerRadius: 75).RaycastTarget = false;
        var knob = UiBuilder.Panel(ring.Transform, "Steering Knob", Placement.At(0.5f, 0.5f, 0, -140, 90, 90), Palette.Accent, cornerRadius: 45);
        knob.RaycastTarget = false;
        var wheel = ring.Object.AddComponent<SteeringWheel>();
        wheel.Knob = knob.Object.GetComponent<RectTransform>();
        wheel.KnobRadius = 140;
        ring.Object.AddComponent<steering_script>();
    }

    /// <param name="captionColor">Light by default; dark on the bright accent colour, so that it reads.</param>
    private static T Pedal<T>(Transform parent, string name, Placement layout, string caption, Color color, Color? captionColor = null) where T : PedalButton, new()
    {
        var panel = UiBuilder.Panel(parent, name, layout, color, cornerRadius: 36);
        var pedal = panel.Object.AddComponent<T>();
        UiBuilder.Label(panel.Transform, name + " Label", Placement.Fill(10), caption, 38, captionColor ?? Palette.Text);
        return pedal;
    }

    /// <summary>The vehicle's own root: the model itself, or the object under it, that has the wheels.</summary>
    private static SceneObject? VehicleRoot(SceneObject model)
    {
        if (model.Transform.Find(VehicleParts.WheelFrontLeft) is not null) return model;
        foreach (var child in model.Transform.Children)
            if (VehicleRoot(child.Object) is { } found) return found;
        return null;
    }

    /// <summary>An object of the scene by name, active or not.</summary>
    private static SceneObject? FindInScene(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
            if (Search(root.Transform, name) is { } found) return found;
        return null;
    }

    private static SceneObject? Search(Transform t, string name)
    {
        if (t.Object.Name == name) return t.Object;
        foreach (var child in t.Children)
            if (Search(child, name) is { } found) return found;
        return null;
    }
}
