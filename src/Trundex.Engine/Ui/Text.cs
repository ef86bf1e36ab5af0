using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>A label: its words wrap inside the rectangle and sit where the alignment says.</summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private int _fontSize = 40;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Height of a line of text in canvas units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(0, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to keep them inside the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;
}
