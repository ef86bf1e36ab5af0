using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>The colours and caption size of a slider made by <see cref="UiBuilder.Slider"/>.</summary>
public readonly record struct SliderLook(Color Caption, int CaptionFontSize, Color Track, Color Fill, Color Handle);
