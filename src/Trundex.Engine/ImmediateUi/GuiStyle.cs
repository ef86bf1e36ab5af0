namespace Trundex.Engine.ImmediateUi;

/// <summary>How one kind of control is drawn. A font size of 0 is the host's default size.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; }
}
