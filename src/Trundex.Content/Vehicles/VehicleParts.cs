using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>The names of a vehicle model's parts, and lookups for the parts later code wires to.</summary>
public static class VehicleParts
{
    public const string Body = "Body";
    public const string WheelFrontLeft = "Wheel FL";
    public const string WheelFrontRight = "Wheel FR";
    public const string WheelRearLeft = "Wheel RL";
    public const string WheelRearRight = "Wheel RR";
    /// <summary>Appended to a wheel's name for the child that spins about the axle under the steer pivot.</summary>
    public const string SpinSuffix = " Spin";
    public const string HeadlampLeft = "Headlamp L";
    public const string HeadlampRight = "Headlamp R";
    public const string BrakeLampLeft = "Brake lamp L";
    public const string BrakeLampRight = "Brake lamp R";
    public const string ViewChase = "View Chase";
    public const string ViewDriver = "View Driver";
    public const string ViewSide = "View Side";
    public const string ViewFront = "View Front";

    public static readonly string[] Wheels = { WheelFrontLeft, WheelFrontRight, WheelRearLeft, WheelRearRight };
    public static readonly string[] Views = { ViewChase, ViewDriver, ViewSide, ViewFront };

    /// <summary>The spinning part of a wheel (the tyre with the rim under it), under the wheel's steer pivot.</summary>
    public static Transform? WheelSpin(SceneObject vehicle, string wheel) => Part(vehicle, wheel)?.Find(wheel + SpinSuffix);

    /// <summary>A direct child of the model's root by name (active or not), or null.</summary>
    public static Transform? Part(SceneObject vehicle, string name) => vehicle.Transform.Find(name);

    /// <summary>The doors ("Door FL", "Door FR", and on four-door bodies "Door RL", "Door RR").</summary>
    public static IReadOnlyList<SceneObject> Doors(SceneObject vehicle) =>
        vehicle.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith("Door ", StringComparison.Ordinal)).ToList();

    public static IReadOnlyList<Light> Headlamps(SceneObject vehicle) => Lights(vehicle, HeadlampLeft, HeadlampRight);

    public static IReadOnlyList<Light> BrakeLamps(SceneObject vehicle) => Lights(vehicle, BrakeLampLeft, BrakeLampRight);

    private static List<Light> Lights(SceneObject vehicle, params string[] names) =>
        names.Select(n => Part(vehicle, n)?.Object.GetComponent<Light>()).OfType<Light>().ToList();
}
