namespace Trundex.Engine.Ui;

/// <summary>How an <see cref="AspectRatioFitter"/> sizes its rectangle.</summary>
public enum AspectMode
{
    None,

    /// <summary>The height follows the width.</summary>
    WidthControlsHeight,

    /// <summary>The width follows the height.</summary>
    HeightControlsWidth,

    /// <summary>As large as fits inside the parent, centred on the pivot.</summary>
    FitInParent,

    /// <summary>As small as covers the parent, centred on the pivot.</summary>
    EnvelopeParent,
}
