/*
 * Each property reads through to the pictures of ContentCache.Shared on every access and keeps no
 * copy here, so a picture that no preparation has painted yet is painted during the first read,
 * which then takes longer.
 */
using Trundex.Engine.Rendering;

namespace Trundex.Content;

/// <summary>The UI's generated pictures, from the shared content store.</summary>
public static class ContentSprites
{
    public static Sprite Logo => ContentCache.Shared.Pictures.Logo;

    public static Sprite Button => ContentCache.Shared.Pictures.Button;

    public static Sprite ChevronLeft => ContentCache.Shared.Pictures.ChevronLeft;

    public static Sprite ChevronRight => ContentCache.Shared.Pictures.ChevronRight;

    public static Sprite SoftSpot => ContentCache.Shared.Pictures.SoftSpot;

    public static Texture2D Asphalt => ContentCache.Shared.Pictures.Asphalt;

    public static Texture2D Checker => ContentCache.Shared.Pictures.Checker;

    public static Texture2D WoodFloor => ContentCache.Shared.Pictures.WoodFloor;
}
