namespace Trundex.Engine.Ui;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,

    /// <summary>Filled horizontally from the left by the fill amount.</summary>
    Filled,
}
