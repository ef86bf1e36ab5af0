/*
 * Checks the flat geometry helpers by comparing areas that can be worked out by hand. Polygon2D
 * orders, offsets and clips outlines, EarClipper cuts them into triangles, and RoundedOutline
 * builds a shape from corners and radii. SignedArea serves as the common measure: it is positive
 * for counter-clockwise outlines, and the tests take its absolute value where direction is not in
 * question.
 */
using System.Numerics;
using Trundex.Content.Geometry;

namespace Trundex.Content.Tests;

public class Polygon2DTests
{
    /// <summary>
    /// The outlines cover a convex shape, deep slots (the comb is 5 x 3 less two 1 x 2 slots, so
    /// 11), corners lying on a straight line, and a finely stepped concave curve.
    /// </summary>
    public static TheoryData<string, Vector2[]> Outlines => new()
    {
        { "square", new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2) } },
        { "comb", new[] { new Vector2(0, 0), new Vector2(5, 0), new Vector2(5, 3), new Vector2(4, 3), new Vector2(4, 1), new Vector2(3, 1), new Vector2(3, 3), new Vector2(2, 3), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3) } },
        { "straight runs", new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(2, 2), new Vector2(1, 1.5f), new Vector2(0, 2) } },
        { "arched", Arched() },
    };

    private static Vector2[] Arched()
    {
        // A bar with a semicircular bite out of its underside, like a body over a wheel.
        var points = new List<Vector2> { new(-2, 0), new(-0.5f, 0) };
        // The arc's first and last points are the ends of the straight runs already listed, so
        // they are dropped to avoid doubled corners.
        points.AddRange(Polygon2D.Arc(Vector2.Zero, 0.5f, 180, 0, 16).Skip(1).SkipLast(1));
        points.AddRange(new[] { new Vector2(0.5f, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(-2, 1) });
        return points.ToArray();
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Ear_clipping_covers_the_outline_exactly_with_counter_clockwise_triangles(string name, Vector2[] outline)
    {
        // The triangles are indices into this reordered array, so areas must be looked up here and
        // not in outline.
        var ccw = Polygon2D.CounterClockwise(outline);
        var triangles = EarClipper.Triangulate(ccw);

        var covered = 0f;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var area = Polygon2D.SignedArea(new[] { ccw[triangles[i]], ccw[triangles[i + 1]], ccw[triangles[i + 2]] });
            Assert.True(area > 0, $"{name}: triangle {i / 3} is wound the wrong way");
            covered += area;
        }
        // Every triangle counts positively, so one left out makes the sum too small and an overlap
        // makes it too large.
        Assert.Equal(Polygon2D.SignedArea(ccw), covered, 4);
    }

    [Fact]
    public void Offsetting_moves_every_edge_by_the_distance()
    {
        var square = Polygon2D.CounterClockwise(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2) });

        var inner = Polygon2D.Offset(square, -0.25f);
        var outer = Polygon2D.Offset(square, 0.5f);

        // Both sides of the square move, so its 2 m width changes by twice the distance: 2 - 0.5 =
        // 1.5 and 2 + 1 = 3.
        Assert.Equal(1.5f * 1.5f, Polygon2D.SignedArea(inner), 4);
        Assert.Equal(3f * 3f, Polygon2D.SignedArea(outer), 4);
    }

    [Fact]
    public void Clipping_keeps_the_side_asked_for()
    {
        var square = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2) };

        // Keeps the points whose product with the normal is at least 0.5, leaving a strip 2 wide
        // and 1.5 high. The box below overlaps the square from x 0 to 1 and y 1 to 2, an area of
        // 1.
        var upper = Polygon2D.ClipHalfPlane(square, new Vector2(0, 1), 0.5f);
        var box = Polygon2D.ClipBox(square, new Vector2(-1, 1), new Vector2(1, 3));

        Assert.Equal(3f, MathF.Abs(Polygon2D.SignedArea(upper)), 4);
        Assert.All(upper, p => Assert.True(p.Y >= 0.5f - 1e-5f));
        Assert.Equal(1f, MathF.Abs(Polygon2D.SignedArea(box)), 4);
    }

    [Fact]
    public void Rounded_corners_meet_the_straight_runs_at_their_tangent_points()
    {
        var (points, tangents) = new RoundedOutline { DegreesPerStep = 5 }
            .Corner(0, 0, 0.5f).Corner(4, 0, 0.5f).Corner(4, 2, 0.5f).Corner(0, 2, 0.5f).Build();

        // A 4 x 2 rectangle with its corners rounded by 0.5 m (the arcs drawn as chords, a hair inside).
        Assert.InRange(MathF.Abs(Polygon2D.SignedArea(points)), 8 - (4 - MathF.PI) * 0.25f - 0.005f, 8 - (4 - MathF.PI) * 0.25f);
        // The bottom edge runs from the first corner's Out to the second corner's In, each one
        // radius from its sharp corner.
        Assert.Equal(new Vector2(0.5f, 0), tangents[0].Out);
        Assert.Equal(new Vector2(3.5f, 0), tangents[1].In);
    }
}
