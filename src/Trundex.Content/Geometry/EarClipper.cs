/*
 * Triangulate keeps the indices of the corners not yet cut, in outline order, and removes one at a
 * time until three are left. ContainsOther, through Inside and Near, rules out a corner whose
 * triangle would cover another. The results index the caller's own list, so mesh code can add its
 * first vertex number to them. Fewer than three points give an empty list.
 */
using System.Numerics;

namespace Trundex.Content.Geometry;

/// <summary>Cuts a simple counter-clockwise polygon (convex or not) into triangles by clipping ears.</summary>
public static class EarClipper
{
    /// <summary>Index triples into <paramref name="ccw"/>, each counter-clockwise.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> ccw)
    {
        var triangles = new List<int>();
        var remaining = Enumerable.Range(0, ccw.Count).ToList();
        // Each pass removes one corner or leaves the loop, so this bound is ample: 4 corners need
        // one pass and get 26.
        var guard = ccw.Count * ccw.Count + 10;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i - 1 + remaining.Count) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                // Twice the triangle's signed area, positive for a left turn: (0,0), (1,0), (1,1)
                // gives 1.
                var turn = Cross(ccw[ib] - ccw[ia], ccw[ic] - ccw[ib]);
                if (MathF.Abs(turn) < 1e-9f)
                {
                    // A point on a straight run adds no triangle.
                    remaining.RemoveAt(i);
                    clipped = true;
                    // The removal shifted the indices, so the scan starts again.
                    break;
                }
                if (turn < 0 || ContainsOther(ccw, remaining, ia, ib, ic)) continue;
                triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Nothing qualifies (a nearly degenerate outline): cut the most convex corner anyway.
                var best = -1;
                var bestTurn = 0f;
                for (var i = 0; i < remaining.Count; i++)
                {
                    var ia = remaining[(i - 1 + remaining.Count) % remaining.Count];
                    var ib = remaining[i];
                    var ic = remaining[(i + 1) % remaining.Count];
                    var turn = Cross(ccw[ib] - ccw[ia], ccw[ic] - ccw[ib]);
                    // Starting from 0 admits left turns only; with none, best stays -1 and the
                    // loop ends.
                    if (turn > bestTurn) { bestTurn = turn; best = i; }
                }
                if (best < 0) break;
                triangles.Add(remaining[(best - 1 + remaining.Count) % remaining.Count]);
                triangles.Add(remaining[best]);
                triangles.Add(remaining[(best + 1) % remaining.Count]);
                remaining.RemoveAt(best);
            }
        }
        // A flat or clockwise last triangle is dropped; more than three leftovers are fanned from
        // the first.
        if (remaining.Count == 3 && Cross(ccw[remaining[1]] - ccw[remaining[0]], ccw[remaining[2]] - ccw[remaining[1]]) > 1e-9f)
            triangles.AddRange(remaining);
        else if (remaining.Count > 3)
            for (var i = 1; i + 1 < remaining.Count; i++) { triangles.Add(remaining[0]); triangles.Add(remaining[i]); triangles.Add(remaining[i + 1]); }
        return triangles;
    }

    private static bool ContainsOther(IReadOnlyList<Vector2> p, List<int> remaining, int ia, int ib, int ic)
    {
        foreach (var j in remaining)
        {
            if (j == ia || j == ib || j == ic) continue;
            // Inside counts the border, so a different index at the same position would otherwise
            // block the ear.
            if (Near(p[j], p[ia]) || Near(p[j], p[ib]) || Near(p[j], p[ic])) continue;
            if (Inside(p[j], p[ia], p[ib], p[ic])) return true;
        }
        return false;
    }

    /// <summary>
    /// Holds only for a counter-clockwise a, b, c, which the turn test ensures beforehand.
    /// </summary>
    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
