namespace Trundex.App.Scenes.ArParts;

/// <summary>How an AR scene lets the fingers handle the placed vehicle (the sliders are in every one).</summary>
public enum ArStyle
{
    /// <summary>Sliders only.</summary>
    Sliders,

    /// <summary>One finger drags the vehicle; two twist and pinch it.</summary>
    Gestures,

    /// <summary>One finger sliding sideways turns it; two twist and pinch it about the point between them.</summary>
    TouchTurn,
}
