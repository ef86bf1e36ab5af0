using Trundex.App.ArFeatures;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.Parts;

/// <summary>
/// The record button: a picture button carrying <see cref="RecordUI"/>, its start picture a red dot
/// in a ring, its stop picture a red square; the recorder it drives sits on the main camera.
/// </summary>
public static class RecordControls
{
    public const string ButtonName = "Record";

    /// <param name="parent">Where the button goes; the scene's main camera must carry a <see cref="VideoRecordBehaviour"/>.</param>
    public static RecordUI Build(Transform parent, Placement placement)
    {
        var image = UiBuilder.Panel(parent, ButtonName, placement, Color.White, sprite: Picture(stop: false));
        image.PreserveAspect = true;
        var button = image.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        var ui = image.Object.AddComponent<RecordUI>();
        ui.StopImage = Picture(stop: true);
        return ui;
    }

    private const int Size = 64;

    /// <summary>A white ring round a red dot (start), or round a red square (stop), on a dark disc.</summary>
    private static Sprite Picture(bool stop)
    {
        var texture = new Texture2D(Size, Size, stop ? "Record Stop" : "Record Start");
        var red = new Color(0.9f, 0.12f, 0.1f);
        var c = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var inner = stop ? MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) < Size * 0.2f : r < Size * 0.27f;
                var color = r > Size * 0.48f ? Color.Clear
                    : r > Size * 0.41f ? Color.White
                    : inner ? red
                    : new Color(0.08f, 0.09f, 0.12f, 0.85f);
                texture.SetPixel(x, y, color);
            }
        texture.Apply();
        return new Sprite(texture, texture.Name);
    }
}
