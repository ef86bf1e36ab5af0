namespace Trundex.Content.Vehicles;

/// <summary>
/// A lamp laid on the front or rear face of the body between two heights (shares of the height),
/// <see cref="Inset"/> metres in from the body side and <see cref="Width"/> metres wide.
/// </summary>
internal readonly record struct LampBand(float Bottom, float Top, float Inset, float Width);
