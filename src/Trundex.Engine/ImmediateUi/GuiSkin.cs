namespace Trundex.Engine.ImmediateUi;

/// <summary>The shared skin of the immediate-mode UI; a size written here stays for every later pass.</summary>
public sealed class GuiSkin
{
    public GuiStyle Button { get; } = new();

    public GuiStyle Label { get; } = new();
}
