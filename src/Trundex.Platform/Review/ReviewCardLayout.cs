using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;

namespace Trundex.Platform.Review;

/// <summary>
/// Where the review card's parts sit, in window pixels from the top left: a card in the middle of
/// the screen, sized from a tenth of the screen height, with the title, a row of five stars and
/// the buttons "Not now" and "Submit".
/// </summary>
public readonly record struct ReviewCardLayout(Rect Card, Rect Title, Rect StarRow, Rect NotNow, Rect Submit)
{
    public const int StarCount = 5;

    /// <summary>Star 1 to 5, left to right.</summary>
    public Rect Star(int star)
    {
        if (star is < 1 or > StarCount) throw new ArgumentOutOfRangeException(nameof(star), star, "Stars are numbered 1 to 5.");
        var size = StarRow.Height;
        var gap = (StarRow.Width - StarCount * size) / (StarCount - 1);
        return new Rect(StarRow.X + (star - 1) * (size + gap), StarRow.Y, size, size);
    }

    public static ReviewCardLayout For(Screen screen) => For(screen.Width, screen.Height);

    public static ReviewCardLayout For(int width, int height)
    {
        var unit = 0.1f * height;
        var pad = 0.2f * unit;
        var row = 0.8f * unit;
        var cardWidth = MathF.Min(0.9f * width, 6f * unit);
        var cardHeight = 3 * row + 4 * pad;
        var card = new Rect((width - cardWidth) / 2, (height - cardHeight) / 2, cardWidth, cardHeight);
        var inner = cardWidth - 2 * pad;
        var x = card.X + pad;

        var title = new Rect(x, card.Y + pad, inner, row);
        var star = MathF.Min(row, inner / (StarCount + (StarCount - 1) * 0.25f));
        var starRowWidth = StarCount * star + (StarCount - 1) * 0.25f * star;
        var starRow = new Rect(card.X + (cardWidth - starRowWidth) / 2, title.YMax + pad + (row - star) / 2, starRowWidth, star);
        var buttonsY = title.YMax + pad + row + pad;
        var buttonWidth = (inner - pad) / 2;
        var notNow = new Rect(x, buttonsY, buttonWidth, row);
        var submit = new Rect(x + buttonWidth + pad, buttonsY, buttonWidth, row);
        return new ReviewCardLayout(card, title, starRow, notNow, submit);
    }
}
