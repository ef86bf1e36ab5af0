/*
 * Holds the colours that the scene builders share, so a change here shows wherever a colour is
 * used, and pairs a chosen background and font size with the fixed Text colour for button
 * captions.
 */
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.Kit;

/// <summary>The app's colours.</summary>
public static class Palette
{
    public static readonly Color Ink = new(0.07f, 0.08f, 0.10f, 1f);
    public static readonly Color Panel = new(0.10f, 0.11f, 0.14f, 0.94f);
    public static readonly Color PanelLight = new(0.18f, 0.19f, 0.23f, 0.96f);
    public static readonly Color Accent = Color.FromBytes(255, 112, 40);
    public static readonly Color AccentDark = Color.FromBytes(204, 82, 22);
    public static readonly Color Text = new(0.96f, 0.96f, 0.97f, 1f);
    public static readonly Color TextDim = new(0.70f, 0.72f, 0.76f, 1f);
    /// <summary>
    /// Black at 55% opacity, so what lies behind is dimmed but stays visible.
    /// </summary>
    public static readonly Color Scrim = new(0, 0, 0, 0.55f);

    /// <summary>The app's buttons: a rounded background with a caption in the text colour.</summary>
    public static ButtonLook Button(Color background, int fontSize = 48) => new(background, Text, fontSize);
}
