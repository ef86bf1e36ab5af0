using System.Numerics;

namespace Trundex.Content.Imaging;

/// <summary>
/// Block capitals drawn as strokes, for the few words pictures need. Each letter is a set of
/// lines in a box one unit high (y down) and as wide as <see cref="Width"/>.
/// </summary>
public static class StrokeLetters
{
    public static float Width(char letter) => letter switch
    {
        'T' => 0.86f,
        'A' => 0.92f,
        'R' => 0.78f,
        'V' => 0.9f,
        'O' => 0.94f,
        'K' => 0.8f,
        'D' => 0.8f,
        'E' => 0.7f,
        'X' => 0.86f,
        'U' => 0.8f,
        'N' => 0.82f,
        _ => 0.5f,
    };

    public static IReadOnlyList<Vector2[]> Strokes(char letter) => letter switch
    {
        'T' => new[] { P((0, 0), (0.86f, 0)), P((0.43f, 0), (0.43f, 1)) },
        'A' => new[] { P((0, 1), (0.46f, 0), (0.92f, 1)), P((0.18f, 0.64f), (0.74f, 0.64f)) },
        'R' => new[] { P((0, 1), (0, 0), (0.5f, 0), (0.7f, 0.06f), (0.78f, 0.25f), (0.7f, 0.44f), (0.5f, 0.5f), (0, 0.5f)), P((0.42f, 0.5f), (0.78f, 1)) },
        'V' => new[] { P((0, 0), (0.45f, 1), (0.9f, 0)) },
        'O' => new[] { Ellipse(new Vector2(0.47f, 0.5f), new Vector2(0.47f, 0.5f)) },
        'K' => new[] { P((0, 0), (0, 1)), P((0.78f, 0), (0.04f, 0.6f)), P((0.3f, 0.4f), (0.8f, 1)) },
        'D' => new[] { P((0, 0), (0.4f, 0), (0.68f, 0.12f), (0.8f, 0.5f), (0.68f, 0.88f), (0.4f, 1), (0, 1), (0, 0)) },
        'E' => new[] { P((0.7f, 0), (0, 0), (0, 1), (0.7f, 1)), P((0, 0.5f), (0.55f, 0.5f)) },
        'X' => new[] { P((0, 0), (0.86f, 1)), P((0.86f, 0), (0, 1)) },
        'U' => new[] { P((0, 0), (0, 0.7f), (0.12f, 0.94f), (0.4f, 1), (0.68f, 0.94f), (0.8f, 0.7f), (0.8f, 0)) },
        'N' => new[] { P((0, 1), (0, 0), (0.82f, 1), (0.82f, 0)) },
        _ => Array.Empty<Vector2[]>(),
    };

    /// <summary>The strokes of a word placed with its top left at <paramref name="origin"/>, letters <paramref name="height"/> pixels high.</summary>
    public static List<Vector2[]> Word(string word, Vector2 origin, float height, float spacing = 0.26f)
    {
        var strokes = new List<Vector2[]>();
        var x = 0f;
        foreach (var letter in word)
        {
            foreach (var stroke in Strokes(letter))
                strokes.Add(stroke.Select(p => origin + new Vector2(x + p.X, p.Y) * height).ToArray());
            x += Width(letter) + spacing;
        }
        return strokes;
    }

    /// <summary>The width of a word in letter heights.</summary>
    public static float WordWidth(string word, float spacing = 0.26f) => word.Sum(Width) + spacing * Math.Max(0, word.Length - 1);

    private static Vector2[] P(params (float X, float Y)[] points) => points.Select(p => new Vector2(p.X, p.Y)).ToArray();

    private static Vector2[] Ellipse(Vector2 centre, Vector2 radius)
    {
        var points = new Vector2[41];
        for (var i = 0; i <= 40; i++)
        {
            var a = 2 * MathF.PI * i / 40;
            points[i] = centre + new Vector2(MathF.Cos(a) * radius.X, MathF.Sin(a) * radius.Y);
        }
        return points;
    }
}
