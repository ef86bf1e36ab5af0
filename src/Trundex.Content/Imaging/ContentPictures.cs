using Trundex.Engine.Rendering;

namespace Trundex.Content.Imaging;

/// <summary>
/// The pictures made by code: UI sprites, the maker's logo, and textures for floors, podiums and
/// the room. Rows run from the top, and a texture coordinate v of 0 is the top row.
/// </summary>
public sealed class ContentPictures
{
    public required Sprite Logo { get; init; }

    /// <summary>A white button face with rounded corners and a soft rim; tint it with the UI colour.</summary>
    public required Sprite Button { get; init; }

    public required Sprite ChevronLeft { get; init; }

    public required Sprite ChevronRight { get; init; }

    /// <summary>A soft round spot: white, its alpha fading from the middle to nothing at the edge.</summary>
    public required Sprite SoftSpot { get; init; }

    /// <summary>Fine-grained dark asphalt that tiles.</summary>
    public required Texture2D Asphalt { get; init; }

    /// <summary>A two-tone checker that tiles, eight squares a side.</summary>
    public required Texture2D Checker { get; init; }

    /// <summary>Oak floor boards that tile, 1.2 m by 1.2 m.</summary>
    public required Texture2D WoodFloor { get; init; }

    public required Texture2D Landscape { get; init; }

    public required Texture2D Rug { get; init; }

    public required Texture2D Painting { get; init; }

    /// <summary>Paints every picture, side by side on the thread pool.</summary>
    public static ContentPictures Create()
    {
        Texture2D logo = null!, button = null!, left = null!, right = null!, spot = null!;
        Texture2D asphalt = null!, checker = null!, wood = null!, landscape = null!, rug = null!, painting = null!;
        Parallel.Invoke(
            () => logo = Pictures.Logo(),
            () => button = Pictures.Button(),
            () => left = Pictures.Chevron(left: true),
            () => right = Pictures.Chevron(left: false),
            () => spot = Pictures.SoftSpot(),
            () => asphalt = Pictures.Asphalt(),
            () => checker = Pictures.Checker(),
            () => wood = Pictures.WoodFloor(),
            () => landscape = Pictures.Landscape(),
            () => rug = Pictures.Rug(),
            () => painting = Pictures.Painting());
        return new ContentPictures
        {
            Logo = new Sprite(logo, "Tarvok Logo"),
            Button = new Sprite(button, "Button"),
            ChevronLeft = new Sprite(left, "Chevron Left"),
            ChevronRight = new Sprite(right, "Chevron Right"),
            SoftSpot = new Sprite(spot, "Soft Spot"),
            Asphalt = asphalt,
            Checker = checker,
            WoodFloor = wood,
            Landscape = landscape,
            Rug = rug,
            Painting = painting,
        };
    }
}
