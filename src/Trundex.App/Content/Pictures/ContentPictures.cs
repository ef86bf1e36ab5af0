using Trundex.Engine.Rendering;

namespace Trundex.App.Content;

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

    public static ContentPictures Create() => new()
    {
        Logo = new Sprite(Pictures.Logo(), "Tarvok Logo"),
        Button = new Sprite(Pictures.Button(), "Button"),
        ChevronLeft = new Sprite(Pictures.Chevron(left: true), "Chevron Left"),
        ChevronRight = new Sprite(Pictures.Chevron(left: false), "Chevron Right"),
        SoftSpot = new Sprite(Pictures.SoftSpot(), "Soft Spot"),
        Asphalt = Pictures.Asphalt(),
        Checker = Pictures.Checker(),
        WoodFloor = Pictures.WoodFloor(),
        Landscape = Pictures.Landscape(),
        Rug = Pictures.Rug(),
        Painting = Pictures.Painting(),
    };
}
