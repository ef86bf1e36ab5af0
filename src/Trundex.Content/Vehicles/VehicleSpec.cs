using Trundex.Engine.Rendering;
using Trundex.Engine.Vehicles;

namespace Trundex.Content.Vehicles;

/// <summary>
/// A catalogue entry: what the vehicle is called and its real size in metres. The model stands on
/// y = 0 with its nose towards -Z, centred on x = 0, the middle of its wheelbase at z = 0.
/// </summary>
/// <param name="ObjectName">Name of the model's root scene object.</param>
/// <param name="Width">Body width without the mirrors.</param>
/// <param name="Track">Distance between the middles of the left and right tyres.</param>
/// <param name="WheelRadius">Outer radius of the tyres; the wheel centres stand this high.</param>
/// <param name="FrontOverhang">How far the nose reaches ahead of the front axle.</param>
public sealed record VehicleSpec(
    VehicleKind Kind,
    string ObjectName,
    string DisplayName,
    float Length,
    float Width,
    float Height,
    float Wheelbase,
    float Track,
    float WheelRadius,
    float TyreWidth,
    float FrontOverhang,
    float MassKg,
    Color Paint,
    DrivenWheels Drive)
{
    public float RearOverhang => Length - Wheelbase - FrontOverhang;

    public float FrontAxleZ => -Wheelbase / 2;

    public float RearAxleZ => Wheelbase / 2;

    /// <summary>Z of the foremost point of the body.</summary>
    public float NoseZ => FrontAxleZ - FrontOverhang;

    /// <summary>Z of the rearmost point of the body.</summary>
    public float TailZ => RearAxleZ + RearOverhang;
}
