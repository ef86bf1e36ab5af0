namespace Trundex.Content.Vehicles;

/// <summary>
/// Where a door is cut out of the body side: from <see cref="FrontS"/> (its hinge) to
/// <see cref="RearS"/>, as shares of the length. <see cref="Row"/> is "F" for the front doors,
/// "R" for the rear ones.
/// </summary>
internal readonly record struct DoorCut(string Row, float FrontS, float RearS);
