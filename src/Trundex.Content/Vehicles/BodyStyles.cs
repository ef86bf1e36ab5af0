/*
 * Holds one fixed description for each kind of vehicle, from which layouts and mesh parts take
 * their proportions. For picks the entry, and each call for a kind returns the same instance, so
 * its arrays must not be written to. Positions are shares of the length, counted from the nose,
 * and of the height, while clearances and most small sizes are metres. Whatever an entry leaves
 * out falls back to the default in BodyStyle; BodyBevel, for example, is 0.08 for all six.
 */
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>The silhouette of each kind of vehicle.</summary>
internal static class BodyStyles
{
    /// <summary>
    /// A new kind needs both an entry and an arm here, or the call throws. Cabin corners are
    /// referred to by index, so inserting a point in an outline means moving WindscreenCorner and
    /// RearWindowCorner too: 0 is the run from point 0 to 1, and 2 the run from point 2 to 3. The
    /// van leaves the rear window at -1, which callers must test before indexing. The pickup's Bed
    /// repeats the share 0.495 and height 0.48 of its Lower step, so the two change together. On a
    /// 4 m long hatchback the door from 0.305 to 0.575 is 1.08 m long.
    /// </summary>
    public static BodyStyle For(VehicleKind kind) => kind switch
    {
        VehicleKind.Hatchback => Hatchback,
        VehicleKind.Sedan => Sedan,
        VehicleKind.Coupe => Coupe,
        VehicleKind.Suv => Suv,
        VehicleKind.Pickup => Pickup,
        VehicleKind.Van => Van,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No body style for this kind."),
    };

    /// <summary>Short and tall, a steep hatch with a roof spoiler, three doors.</summary>
    private static readonly BodyStyle Hatchback = new()
    {
        Lower = new ProfilePoint[]
        {
            new(0.03f, 0, 0.1f), new(0.0f, 0.40f, 0.15f), new(0.035f, 0.545f, 0.2f), new(0.30f, 0.66f, 0.35f),
            new(0.88f, 0.69f, 0.08f), new(0.975f, 0.68f, 0.12f), new(1.0f, 0.42f, 0.15f), new(0.975f, 0, 0.1f),
        },
        Cabin = new ProfilePoint[]
        {
            new(0.285f, 0.64f, 0.03f), new(0.50f, 1.0f, 0.22f), new(0.87f, 0.995f, 0.14f), new(0.945f, 0.68f, 0.04f),
            new(0.945f, 0.5f), new(0.285f, 0.5f),
        },
        WindscreenCorner = 0,
        RearWindowCorner = 2,
        Doors = new[] { new DoorCut("F", 0.305f, 0.575f) },
        Clearance = 0.15f,
        CabinWidth = 0.9f,
        Headlamp = new LampBand(0.45f, 0.53f, 0.08f, 0.38f),
        BrakeLamp = new LampBand(0.52f, 0.62f, 0.05f, 0.30f),
        Grille = (0.25f, 0.40f, 0.45f),
        FrontBumper = (0.14f, 0.29f),
        RearBumper = (0.14f, 0.29f),
        RoofSpoiler = true,
        DriverEye = (0.50f, 0.80f),
    };

    /// <summary>Three boxes: bonnet, cabin, boot; four doors.</summary>
    private static readonly BodyStyle Sedan = new()
    {
        Lower = new ProfilePoint[]
        {
            new(0.03f, 0, 0.1f), new(0.0f, 0.38f, 0.14f), new(0.03f, 0.50f, 0.18f), new(0.29f, 0.60f, 0.4f),
            new(0.86f, 0.645f, 0.1f), new(0.975f, 0.655f, 0.1f), new(1.0f, 0.45f, 0.14f), new(0.975f, 0, 0.1f),
        },
        Cabin = new ProfilePoint[]
        {
            new(0.30f, 0.58f, 0.03f), new(0.50f, 1.0f, 0.3f), new(0.71f, 0.995f, 0.3f), new(0.845f, 0.64f, 0.05f),
            new(0.845f, 0.48f), new(0.30f, 0.48f),
        },
        WindscreenCorner = 0,
        RearWindowCorner = 2,
        Doors = new[] { new DoorCut("F", 0.305f, 0.52f), new DoorCut("R", 0.525f, 0.695f) },
        Clearance = 0.14f,
        CabinWidth = 0.9f,
        Headlamp = new LampBand(0.42f, 0.49f, 0.07f, 0.42f),
        BrakeLamp = new LampBand(0.50f, 0.60f, 0.04f, 0.36f),
        Grille = (0.24f, 0.38f, 0.42f),
        FrontBumper = (0.13f, 0.28f),
        RearBumper = (0.13f, 0.28f),
        DriverEye = (0.53f, 0.78f),
    };

    /// <summary>Long bonnet, low fastback roof, wide hips, two long doors.</summary>
    private static readonly BodyStyle Coupe = new()
    {
        Lower = new ProfilePoint[]
        {
            new(0.03f, 0, 0.1f), new(0.0f, 0.37f, 0.12f), new(0.03f, 0.54f, 0.2f), new(0.36f, 0.63f, 0.5f),
            new(0.80f, 0.67f, 0.2f), new(0.985f, 0.64f, 0.08f), new(1.0f, 0.44f, 0.12f), new(0.975f, 0, 0.1f),
        },
        Cabin = new ProfilePoint[]
        {
            new(0.365f, 0.61f, 0.03f), new(0.57f, 0.995f, 0.3f), new(0.68f, 1.0f, 0.35f), new(0.94f, 0.67f, 0.05f),
            new(0.94f, 0.5f), new(0.365f, 0.5f),
        },
        WindscreenCorner = 0,
        RearWindowCorner = 2,
        Doors = new[] { new DoorCut("F", 0.38f, 0.64f) },
        Clearance = 0.12f,
        CabinWidth = 0.85f,
        Tumblehome = 0.14f,
        NoseNarrow = 0.1f,
        NosePull = 0.2f,
        TailPull = 0.12f,
        Headlamp = new LampBand(0.41f, 0.48f, 0.06f, 0.44f),
        BrakeLamp = new LampBand(0.52f, 0.60f, 0.03f, 0.42f),
        Grille = (0.17f, 0.33f, 0.52f),
        FrontBumper = (0.12f, 0.25f),
        RearBumper = (0.12f, 0.25f),
        DriverEye = (0.60f, 0.78f),
        Spokes = 10,
    };

    /// <summary>High and upright, dark cladding, roof rails, four doors.</summary>
    private static readonly BodyStyle Suv = new()
    {
        Lower = new ProfilePoint[]
        {
            new(0.03f, 0, 0.1f), new(0.0f, 0.42f, 0.12f), new(0.03f, 0.57f, 0.15f), new(0.28f, 0.62f, 0.35f),
            new(0.90f, 0.645f, 0.08f), new(0.985f, 0.64f, 0.08f), new(1.0f, 0.40f, 0.12f), new(0.975f, 0, 0.1f),
        },
        Cabin = new ProfilePoint[]
        {
            new(0.27f, 0.60f, 0.03f), new(0.46f, 0.965f, 0.18f), new(0.93f, 0.96f, 0.12f), new(0.975f, 0.64f, 0.03f),
            new(0.975f, 0.5f), new(0.27f, 0.5f),
        },
        WindscreenCorner = 0,
        RearWindowCorner = 2,
        Doors = new[] { new DoorCut("F", 0.30f, 0.52f), new DoorCut("R", 0.525f, 0.69f) },
        Clearance = 0.22f,
        CabinWidth = 0.9f,
        Tumblehome = 0.07f,
        Cladding = true,
        PaintedBumpers = false,
        RoofRails = true,
        Headlamp = new LampBand(0.50f, 0.56f, 0.06f, 0.40f),
        BrakeLamp = new LampBand(0.50f, 0.61f, 0.04f, 0.22f),
        Grille = (0.33f, 0.50f, 0.5f),
        FrontBumper = (0.14f, 0.32f),
        RearBumper = (0.14f, 0.32f),
        DriverEye = (0.50f, 0.80f),
        Spokes = 6,
    };

    /// <summary>A tall cab and an open load bed; the tail lamps stand on the bed's corners.</summary>
    private static readonly BodyStyle Pickup = new()
    {
        Lower = new ProfilePoint[]
        {
            new(0.03f, 0, 0.1f), new(0.0f, 0.45f, 0.1f), new(0.025f, 0.60f, 0.12f), new(0.25f, 0.635f, 0.2f),
            new(0.49f, 0.66f, 0.03f), new(0.495f, 0.48f), new(0.985f, 0.48f), new(1.0f, 0.46f, 0.03f), new(0.98f, 0, 0.1f),
        },
        Cabin = new ProfilePoint[]
        {
            new(0.24f, 0.615f, 0.03f), new(0.36f, 1.0f, 0.12f), new(0.48f, 1.0f, 0.08f), new(0.49f, 0.66f),
            new(0.49f, 0.54f), new(0.24f, 0.54f),
        },
        WindscreenCorner = 0,
        RearWindowCorner = 2,
        Doors = new[] { new DoorCut("F", 0.265f, 0.47f) },
        Clearance = 0.24f,
        CabinWidth = 0.9f,
        Tumblehome = 0.06f,
        NosePull = 0.1f,
        TailNarrow = 0.01f,
        TailPull = 0.02f,
        Cladding = true,
        PaintedBumpers = false,
        Bed = (0.495f, 0.48f),
        Headlamp = new LampBand(0.52f, 0.60f, 0.05f, 0.36f),
        BrakeLamp = new LampBand(0.50f, 0.63f, 0.0f, 0.07f),
        Grille = (0.36f, 0.58f, 0.55f),
        FrontBumper = (0.15f, 0.33f),
        RearBumper = (0.15f, 0.33f),
        DriverEye = (0.36f, 0.83f),
        Spokes = 6,
    };

    /// <summary>A short bonnet, a cab with big windows and a tall cargo box with a livery stripe.</summary>
    private static readonly BodyStyle Van = new()
    {
        Lower = new ProfilePoint[]
        {
            new(0.025f, 0, 0.1f), new(0.0f, 0.30f, 0.1f), new(0.02f, 0.45f, 0.15f), new(0.14f, 0.50f, 0.15f),
            new(0.36f, 0.52f), new(0.365f, 0.99f, 0.1f), new(0.995f, 0.99f, 0.1f), new(1.0f, 0.15f, 0.1f), new(0.985f, 0, 0.1f),
        },
        Cabin = new ProfilePoint[]
        {
            new(0.115f, 0.47f, 0.03f), new(0.28f, 0.985f, 0.25f), new(0.38f, 0.985f), new(0.38f, 0.41f), new(0.115f, 0.41f),
        },
        WindscreenCorner = 0,
        Doors = new[] { new DoorCut("F", 0.17f, 0.355f) },
        Clearance = 0.18f,
        CabinWidth = 0.95f,
        Tumblehome = 0.04f,
        NosePull = 0.12f,
        TailNarrow = 0.02f,
        TailPull = 0.03f,
        PaintedBumpers = false,
        SideStripe = new Color(0.95f, 0.45f, 0.08f),
        Headlamp = new LampBand(0.36f, 0.43f, 0.06f, 0.30f),
        BrakeLamp = new LampBand(0.36f, 0.56f, 0.02f, 0.12f),
        Grille = (0.30f, 0.40f, 0.5f),
        FrontBumper = (0.12f, 0.27f),
        RearBumper = (0.12f, 0.25f),
        DriverEye = (0.27f, 0.76f),
        Spokes = 6,
    };
}
