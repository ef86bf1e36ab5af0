using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>
/// The shape of one kind of vehicle, in shares of its length and height so that it follows the
/// catalogue's sizes: the side outline of the lower body and of the glasshouse, where the doors,
/// lamps, grille and bumpers sit, and a few touches of character.
/// </summary>
internal sealed class BodyStyle
{
    /// <summary>Lower body from the bottom of the nose, over the bonnet and waist, to the bottom of the tail.
    /// The first and last corners sit on the underside (at the clearance, whatever their height
    /// here); the underside with the wheel arches is added from the wheel positions.</summary>
    public required ProfilePoint[] Lower { get; init; }

    /// <summary>The glasshouse outline, closed; points under the waist sink into the lower body.</summary>
    public required ProfilePoint[] Cabin { get; init; }

    /// <summary>The windscreen lies along the run from this cabin corner to the next.</summary>
    public int WindscreenCorner { get; init; }

    /// <summary>The rear window lies along the run from this cabin corner to the next; -1 for none.</summary>
    public int RearWindowCorner { get; init; } = -1;

    public required DoorCut[] Doors { get; init; }

    /// <summary>Height of the underside above the ground, in metres.</summary>
    public float Clearance { get; init; } = 0.16f;

    /// <summary>Glasshouse width at the waist, as a share of the body width.</summary>
    public float CabinWidth { get; init; } = 0.88f;

    /// <summary>How much narrower the roof is than the glasshouse's foot.</summary>
    public float Tumblehome { get; init; } = 0.1f;

    public float BodyBevel { get; init; } = 0.08f;

    public float CabinBevel { get; init; } = 0.06f;

    /// <summary>Share of the half width the nose corners lose, and how far (metres) they are drawn back.</summary>
    public float NoseNarrow { get; init; } = 0.08f;

    public float NosePull { get; init; } = 0.14f;

    public float TailNarrow { get; init; } = 0.05f;

    public float TailPull { get; init; } = 0.08f;

    public required LampBand Headlamp { get; init; }

    public required LampBand BrakeLamp { get; init; }

    /// <summary>Grille height band (shares of the height) and half width in metres.</summary>
    public (float Bottom, float Top, float HalfWidth) Grille { get; init; }

    public (float Bottom, float Top) FrontBumper { get; init; }

    public (float Bottom, float Top) RearBumper { get; init; }

    /// <summary>Bumpers in the body colour; otherwise in dark plastic.</summary>
    public bool PaintedBumpers { get; init; } = true;

    /// <summary>Dark plastic wheel-arch flares and sills.</summary>
    public bool Cladding { get; init; }

    public bool RoofRails { get; init; }

    public bool RoofSpoiler { get; init; }

    /// <summary>An open load bed from this share of the length to the tail, its floor at a share of the height.</summary>
    public (float FrontS, float Floor)? Bed { get; init; }

    /// <summary>A stripe along the sides in this colour (delivery livery).</summary>
    public Color? SideStripe { get; init; }

    /// <summary>The driver's eyes: share of the length and of the height.</summary>
    public (float S, float V) DriverEye { get; init; }

    /// <summary>Rim spoke count.</summary>
    public int Spokes { get; init; } = 5;
}
