using System.Numerics;

namespace Trundex.Content.Vehicles;

/// <summary>Pieces of a side outline: the stretch of the front or rear face between two heights, and bands laid along it.</summary>
internal static class OutlineRuns
{
    /// <summary>
    /// The foremost (lowest z) or rearmost stretch of the closed outline inside y0..y1, in the
    /// outline's own direction: the nose or tail face between two heights, not a wheel arch.
    /// </summary>
    public static List<Vector2> FaceBetween(IReadOnlyList<Vector2> outline, float y0, float y1, bool front)
    {
        var runs = Within(outline, new Vector2(float.MinValue, y0), new Vector2(float.MaxValue, y1));
        return (front ? runs.OrderBy(r => r.Min(p => p.X)) : runs.OrderByDescending(r => r.Max(p => p.X))).FirstOrDefault() ?? new List<Vector2>();
    }

    /// <summary>The stretches of the closed outline inside the box.</summary>
    public static List<List<Vector2>> Within(IReadOnlyList<Vector2> outline, Vector2 boxMin, Vector2 boxMax)
    {
        var n = outline.Count;
        var start = 0;
        for (var i = 0; i < n; i++)
            if (!InBox(outline[i], boxMin, boxMax)) { start = i; break; }

        var runs = new List<List<Vector2>>();
        List<Vector2>? current = null;
        for (var k = 0; k < n; k++)
        {
            var a = outline[(start + k) % n];
            var b = outline[(start + k + 1) % n];
            if (!Clip(a, b, boxMin, boxMax, out var t0, out var t1))
            {
                if (current is not null) { runs.Add(current); current = null; }
                continue;
            }
            var pa = Vector2.Lerp(a, b, t0);
            var pb = Vector2.Lerp(a, b, t1);
            if (current is null || Vector2.Distance(current[^1], pa) > 1e-4f)
            {
                if (current is not null) runs.Add(current);
                current = new List<Vector2> { pa };
            }
            if (Vector2.Distance(current[^1], pb) > 1e-4f) current.Add(pb);
            if (t1 < 1) { runs.Add(current); current = null; }
        }
        if (current is not null) runs.Add(current);
        return runs.Where(r => r.Count >= 2).ToList();
    }

    /// <summary>
    /// A closed strip lying along a stretch of outline: from <paramref name="inner"/> to
    /// <paramref name="outer"/> metres off it, on its outer side (right of its direction).
    /// </summary>
    public static List<Vector2> Band(IReadOnlyList<Vector2> run, float inner, float outer)
    {
        run = Thin(run, 0.025f);
        var normals = new Vector2[run.Count];
        for (var i = 0; i < run.Count; i++)
        {
            var sum = Vector2.Zero;
            if (i > 0) sum += RightNormal(run[i - 1], run[i]);
            if (i + 1 < run.Count) sum += RightNormal(run[i], run[i + 1]);
            normals[i] = Vector2.Normalize(sum);
        }
        var band = new List<Vector2>();
        for (var i = 0; i < run.Count; i++) band.Add(run[i] + normals[i] * outer);
        for (var i = run.Count - 1; i >= 0; i--) band.Add(run[i] + normals[i] * inner);
        return band;
    }

    /// <summary>
    /// The stretch without points closer than <paramref name="spacing"/> to the one before (its ends
    /// kept), so that a band laid along it has no tiny edges for a bevel to fold over.
    /// </summary>
    public static List<Vector2> Thin(IReadOnlyList<Vector2> run, float spacing)
    {
        if (run.Count <= 2) return run.ToList();
        var kept = new List<Vector2> { run[0] };
        for (var i = 1; i < run.Count - 1; i++)
            if (Vector2.Distance(kept[^1], run[i]) >= spacing) kept.Add(run[i]);
        if (kept.Count > 1 && Vector2.Distance(kept[^1], run[^1]) < spacing) kept.RemoveAt(kept.Count - 1);
        kept.Add(run[^1]);
        return kept;
    }

    /// <summary>The stretch between two points, shortened at both ends by the given lengths.</summary>
    public static List<Vector2> Shorten(IReadOnlyList<Vector2> run, float atStart, float atEnd)
    {
        var total = Length(run);
        return Between(run, atStart, total - atEnd);
    }

    /// <summary>The part of a stretch between two distances along it.</summary>
    public static List<Vector2> Between(IReadOnlyList<Vector2> run, float from, float to)
    {
        var result = new List<Vector2>();
        if (to <= from) return result;
        var walked = 0f;
        for (var i = 0; i + 1 < run.Count; i++)
        {
            var a = run[i];
            var b = run[i + 1];
            var length = Vector2.Distance(a, b);
            var s0 = walked;
            var s1 = walked + length;
            walked = s1;
            if (s1 < from || s0 > to || length < 1e-9f) continue;
            var t0 = Math.Clamp((from - s0) / length, 0, 1);
            var t1 = Math.Clamp((to - s0) / length, 0, 1);
            var pa = Vector2.Lerp(a, b, t0);
            if (result.Count == 0 || Vector2.Distance(result[^1], pa) > 1e-5f) result.Add(pa);
            result.Add(Vector2.Lerp(a, b, t1));
        }
        return result;
    }

    public static float Length(IReadOnlyList<Vector2> run)
    {
        var total = 0f;
        for (var i = 0; i + 1 < run.Count; i++) total += Vector2.Distance(run[i], run[i + 1]);
        return total;
    }

    private static Vector2 RightNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = new Vector2(d.Y, -d.X);
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.Zero;
    }

    private static bool InBox(Vector2 p, Vector2 min, Vector2 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>The part of segment a-b inside the box, as parameters t0..t1 (Liang-Barsky).</summary>
    private static bool Clip(Vector2 a, Vector2 b, Vector2 min, Vector2 max, out float t0, out float t1)
    {
        t0 = 0;
        t1 = 1;
        var d = b - a;
        return Edge(-d.X, a.X - min.X, ref t0, ref t1) && Edge(d.X, max.X - a.X, ref t0, ref t1)
            && Edge(-d.Y, a.Y - min.Y, ref t0, ref t1) && Edge(d.Y, max.Y - a.Y, ref t0, ref t1);
    }

    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-12f) return q >= 0;
        var r = q / p;
        if (p < 0) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }
}
