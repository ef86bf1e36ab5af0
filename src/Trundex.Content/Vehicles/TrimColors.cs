/*
 * Shared colours that the part builders hand to PartShaping, which sets them on a part's own mesh
 * builder before its shape is added, so changing one recolours every part that uses it.
 */
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>Vertex colours of the unpainted parts: plastics, rubber, chrome, plates, the cabin's dark.</summary>
internal static class TrimColors
{
    public static readonly Color Plastic = new(0.075f, 0.078f, 0.085f);
    public static readonly Color Grille = new(0.035f, 0.037f, 0.04f);
    public static readonly Color Chrome = new(0.78f, 0.8f, 0.83f);
    public static readonly Color Plate = new(0.93f, 0.93f, 0.9f);
    /// <summary>
    /// Must stay dark against Plate, or the raised marks cannot be told from it.
    /// </summary>
    public static readonly Color PlateText = new(0.08f, 0.09f, 0.12f);
    public static readonly Color WheelWell = new(0.025f, 0.025f, 0.028f);
    public static readonly Color CabinDark = new(0.045f, 0.047f, 0.052f);
    public static readonly Color DoorCard = new(0.16f, 0.16f, 0.17f);
    public static readonly Color Housing = new(0.05f, 0.05f, 0.055f);
    public static readonly Color MirrorGlass = new(0.25f, 0.28f, 0.32f);
}
