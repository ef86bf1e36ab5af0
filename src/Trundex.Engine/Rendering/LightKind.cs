/*
 * Tells how a Light shines; the zero value is Directional, yet a new Light starts as Point.
 */
namespace Trundex.Engine.Rendering;

public enum LightKind { Directional, Point, Spot }
