using Trundex.Engine.Rendering;

namespace Trundex.Content.Imaging;

/// <summary>
/// The pictures made by code: UI sprites, the maker's logo, and textures for floors, podiums and
/// the room. Rows run from the top, and a texture coordinate v of 0 is the top row.
/// </summary>
public sealed class ContentPictures
{
    private readonly MadeOnce<Sprite> _logo = new(() => new Sprite(Pictures.Logo(), "Tarvok Logo"));
    private readonly MadeOnce<Sprite> _button = new(() => new Sprite(Pictures.Button(), "Button"));
    private readonly MadeOnce<Sprite> _chevronLeft = new(() => new Sprite(Pictures.Chevron(left: true), "Chevron Left"));
    private readonly MadeOnce<Sprite> _chevronRight = new(() => new Sprite(Pictures.Chevron(left: false), "Chevron Right"));
    private readonly MadeOnce<Sprite> _softSpot = new(() => new Sprite(Pictures.SoftSpot(), "Soft Spot"));
    private readonly MadeOnce<Texture2D> _asphalt = new(() => Pictures.Asphalt());
    private readonly MadeOnce<Texture2D> _checker = new(() => Pictures.Checker());
    private readonly MadeOnce<Texture2D> _woodFloor = new(() => Pictures.WoodFloor());
    private readonly MadeOnce<Texture2D> _landscape = new(() => Pictures.Landscape());
    private readonly MadeOnce<Texture2D> _rug = new(() => Pictures.Rug());
    private readonly MadeOnce<Texture2D> _painting = new(() => Pictures.Painting());

    // Each picture is painted the first time it is asked for: a scene pays only for the ones it shows.

    public Sprite Logo => _logo.Value;

    /// <summary>A white button face with rounded corners and a soft rim; tint it with the UI colour.</summary>
    public Sprite Button => _button.Value;

    public Sprite ChevronLeft => _chevronLeft.Value;

    public Sprite ChevronRight => _chevronRight.Value;

    /// <summary>A soft round spot: white, its alpha fading from the middle to nothing at the edge.</summary>
    public Sprite SoftSpot => _softSpot.Value;

    /// <summary>Fine-grained dark asphalt that tiles.</summary>
    public Texture2D Asphalt => _asphalt.Value;

    /// <summary>A two-tone checker that tiles, eight squares a side.</summary>
    public Texture2D Checker => _checker.Value;

    /// <summary>Oak floor boards that tile, 1.2 m by 1.2 m.</summary>
    public Texture2D WoodFloor => _woodFloor.Value;

    public Texture2D Landscape => _landscape.Value;

    public Texture2D Rug => _rug.Value;

    public Texture2D Painting => _painting.Value;

    /// <summary>True when every picture has been painted.</summary>
    public bool AllPainted => All.All(p => p.IsMade);

    /// <summary>Paints every picture not painted yet, side by side on the thread pool.</summary>
    public void PaintAll() => Parallel.ForEach(All.Where(p => !p.IsMade), p => p.Make());

    /// <summary>The pictures a showroom (podium and vehicle) shows.</summary>
    internal MadeOnce[] Showroom => [_asphalt, _softSpot];

    internal MadeOnce LogoPiece => _logo;

    internal MadeOnce[] All => [_logo, _button, _chevronLeft, _chevronRight, _softSpot, _asphalt, _checker, _woodFloor, _landscape, _rug, _painting];
}
