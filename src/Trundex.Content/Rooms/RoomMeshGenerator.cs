/*
 * Builds the geometry of the room and its furniture from the measurements in RoomLayout, entirely
 * in room space with the floor at y = 0. Generate runs one builder method per piece and bundles
 * the finished meshes with the layout they came from, so that lights and placement surfaces can
 * use the same numbers. Each method fills a fresh MeshBuilder, whose Color is running state: it
 * tints whatever is added after it, so the order of colour changes and shapes matters. The books
 * and leaves vary through random generators with fixed seeds, which keeps the result repeatable.
 */
using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Rooms;

/// <summary>Makes the furnished room's meshes. Pure and thread-safe; the same call gives the same meshes.</summary>
public static class RoomMeshGenerator
{
    /// <summary>
    /// Thickness of the window wall. The reveal, the window frame and the distance of the view
    /// outside are derived from it, so they move together when it changes.
    /// </summary>
    private const float Wall = 0.12f;
    private static readonly Color WallColor = new(0.87f, 0.84f, 0.79f);
    private static readonly Color AccentWall = new(0.6f, 0.67f, 0.61f);
    private static readonly Color CeilingColor = new(0.95f, 0.95f, 0.94f);
    private static readonly Color Paintwork = new(0.96f, 0.96f, 0.95f);
    private static readonly Color Oak = new(0.58f, 0.4f, 0.24f);
    private static readonly Color Walnut = new(0.34f, 0.22f, 0.14f);

    public static RoomMeshes Generate()
    {
        var layout = RoomLayout.Standard;
        return new RoomMeshes
        {
            Layout = layout,
            Floor = Floor(layout).ToMesh("Room Floor"),
            Walls = Walls(layout).ToMesh("Room Walls"),
            WindowGlass = WindowGlass(layout).ToMesh("Room Window Glass"),
            WindowView = WindowView(layout).ToMesh("Room Window View"),
            CeilingLamp = CeilingLamp(layout).ToMesh("Room Ceiling Lamp"),
            Table = Table(layout.TableTop).ToMesh("Room Table"),
            Sofa = Sofa(layout.Sofa).ToMesh("Room Sofa"),
            Rug = Rug(layout.TableTop).ToMesh("Room Rug"),
            Shelf = Shelf(layout.Shelf).ToMesh("Room Shelf"),
            Plant = Plant(layout.Plant).ToMesh("Room Plant"),
            Painting = Painting(layout).ToMesh("Room Painting"),
            Print = Print().ToMesh("Room Print"),
        };
    }

    /// <summary>The floor, its texture coordinates in boards of 1.2 m.</summary>
    private static MeshBuilder Floor(RoomLayout l)
    {
        var b = new MeshBuilder();
        var f = l.Floor;
        // Starts at the far z edge and runs back towards MinZ so that the cross product of the two
        // edges points up; starting at MinZ with a positive edge would turn the floor over.
        b.AddPanel(new Vector3(f.MinX, 0, f.MaxZ), new Vector3(f.MaxX - f.MinX, 0, 0), new Vector3(0, 0, f.MinZ - f.MaxZ), 0.5f, 1.2f);
        return b;
    }

    /// <summary>
    /// Puts the wall surfaces, trim, window frame and both picture frames into one mesh, told apart
    /// by builder colour alone. The pictures themselves are separate meshes because they carry
    /// textures.
    /// </summary>
    private static MeshBuilder Walls(RoomLayout l)
    {
        var b = new MeshBuilder();
        var hx = RoomLayout.Width / 2;
        var hz = RoomLayout.Depth / 2;
        var h = RoomLayout.Height;
        // The walls face inwards; the room is only ever seen from inside.
        b.Color = AccentWall;
        // For each wall panel the first edge crossed with the second points into the room: here +x
        // cross +y gives +z. Keep that order when adding a panel, or it will face outwards.
        b.AddPanel(new Vector3(-hx, 0, -hz), new Vector3(2 * hx, 0, 0), new Vector3(0, h, 0));
        b.Color = WallColor;
        b.AddPanel(new Vector3(hx, 0, hz), new Vector3(-2 * hx, 0, 0), new Vector3(0, h, 0));
        b.AddPanel(new Vector3(hx, 0, -hz), new Vector3(0, 0, 2 * hz), new Vector3(0, h, 0));
        var (wMin, wMax) = l.Window;
        // The window wall is four panels round the opening: full-length strips below (0 to 0.85 m)
        // and above (2.15 to 2.6 m), then two pieces beside it at window height, from z = -0.9 to
        // -2 and from 2 to 0.7.
        b.AddPanel(new Vector3(-hx, 0, hz), new Vector3(0, 0, -2 * hz), new Vector3(0, wMin.Y, 0));
        b.AddPanel(new Vector3(-hx, wMax.Y, hz), new Vector3(0, 0, -2 * hz), new Vector3(0, h - wMax.Y, 0));
        b.AddPanel(new Vector3(-hx, wMin.Y, wMin.Z), new Vector3(0, 0, -hz - wMin.Z), new Vector3(0, wMax.Y - wMin.Y, 0));
        b.AddPanel(new Vector3(-hx, wMin.Y, hz), new Vector3(0, 0, wMax.Z - hz), new Vector3(0, wMax.Y - wMin.Y, 0));
        // The window's reveal through the wall's thickness.
        var through = new Vector3(-Wall, 0, 0);
        // Sill, head and two sides in turn, with the edge order chosen so each face looks into the
        // opening.
        b.AddPanel(new Vector3(-hx, wMin.Y, wMax.Z), new Vector3(0, 0, wMin.Z - wMax.Z), through);
        b.AddPanel(new Vector3(-hx, wMax.Y, wMin.Z), new Vector3(0, 0, wMax.Z - wMin.Z), through);
        b.AddPanel(new Vector3(-hx, wMin.Y, wMin.Z), new Vector3(0, wMax.Y - wMin.Y, 0), through);
        b.AddPanel(new Vector3(-hx, wMax.Y, wMax.Z), new Vector3(0, wMin.Y - wMax.Y, 0), through);
        b.Color = CeilingColor;
        b.AddPanel(new Vector3(-hx, h, -hz), new Vector3(2 * hx, 0, 0), new Vector3(0, 0, 2 * hz));

        // Skirting along the foot of each wall, cornice along the top.
        b.Color = Paintwork;
        foreach (var (y0, y1, depth) in new[] { (0f, 0.09f, 0.016f), (h - 0.06f, h, 0.03f) })
        {
            Slab(b, new Vector3(-hx, y0, -hz), new Vector3(hx, y1, -hz + depth));
            Slab(b, new Vector3(-hx, y0, hz - depth), new Vector3(hx, y1, hz));
            Slab(b, new Vector3(hx - depth, y0, -hz), new Vector3(hx, y1, hz));
            // On the window wall each strip is laid in two lengths that stop at the window's z
            // range; the span between them is filled separately.
            Slab(b, new Vector3(-hx, y0, -hz), new Vector3(-hx + depth, y1, wMin.Z));
            Slab(b, new Vector3(-hx, y0, wMax.Z), new Vector3(-hx + depth, y1, hz));
            // Only the cornice passes this test (y0 is 2.54, against 0 for the skirting), so it
            // closes its own gap above the window.
            if (y0 > 1) Slab(b, new Vector3(-hx, y0, wMin.Z), new Vector3(-hx + depth, y1, wMax.Z));
        }
        // Closes the skirting's gap below the window. The 0.016 and 0.09 repeat the skirting's
        // depth and height from the loop and must change with them.
        Slab(b, new Vector3(-hx, 0, wMin.Z), new Vector3(-hx + 0.016f, 0.09f, wMax.Z));

        // Window frame, a middle bar and a sill.
        const float frame = 0.06f;
        // The frame spans x from -2.6 to -2.48, so it stands 0.02 m proud of the wall inside the
        // room. The glass at x = -2.55 lies within this depth, and so does the thinner middle bar.
        var x0 = -hx - Wall + 0.02f;
        var x1 = -hx + 0.02f;
        Slab(b, new Vector3(x0, wMin.Y, wMin.Z), new Vector3(x1, wMin.Y + frame, wMax.Z));
        Slab(b, new Vector3(x0, wMax.Y - frame, wMin.Z), new Vector3(x1, wMax.Y, wMax.Z));
        Slab(b, new Vector3(x0, wMin.Y, wMin.Z), new Vector3(x1, wMax.Y, wMin.Z + frame));
        Slab(b, new Vector3(x0, wMin.Y, wMax.Z - frame), new Vector3(x1, wMax.Y, wMax.Z));
        var mid = (wMin.Z + wMax.Z) / 2;
        Slab(b, new Vector3(x0 + 0.03f, wMin.Y, mid - 0.025f), new Vector3(x1 - 0.03f, wMax.Y, mid + 0.025f));
        // The sill reaches 0.08 m past the opening at each end, and its top at 0.8525 m lies just
        // above the opening's lower edge at 0.85 m.
        b.AddBox(new Vector3(-hx + 0.06f, wMin.Y - 0.015f, mid), new Vector3(0.16f, 0.035f, wMax.Z - wMin.Z + 0.16f), 0.008f);

        // The painting's frame on the accent wall.
        var (pMin, pMax) = PaintingBounds();
        b.Color = Walnut;
        const float rail = 0.045f;
        var z = -hz;
        // The top and bottom rails run past the corners by the rail width and the upright ones fit
        // between them, so the pieces meet without overlapping.
        Slab(b, new Vector3(pMin.X - rail, pMin.Y - rail, z), new Vector3(pMax.X + rail, pMin.Y, z + 0.035f));
        Slab(b, new Vector3(pMin.X - rail, pMax.Y, z), new Vector3(pMax.X + rail, pMax.Y + rail, z + 0.035f));
        Slab(b, new Vector3(pMin.X - rail, pMin.Y, z), new Vector3(pMin.X, pMax.Y, z + 0.035f));
        Slab(b, new Vector3(pMax.X, pMin.Y, z), new Vector3(pMax.X + rail, pMax.Y, z + 0.035f));
        b.Color = new Color(0.97f, 0.96f, 0.93f);
        // A pale backing 0.012 m deep. The canvas hangs at 0.018 m, in front of this and behind
        // the frame's face at 0.035 m; keep the three depths in that order or the canvas is hidden
        // or sticks out.
        Slab(b, new Vector3(pMin.X, pMin.Y, z), new Vector3(pMax.X, pMax.Y, z + 0.012f));

        // The print's frame on the opposite wall.
        var (qMin, qMax) = PrintBounds();
        b.Color = new Color(0.12f, 0.12f, 0.13f);
        const float thin = 0.03f;
        var back = hz;
        Slab(b, new Vector3(qMin.X - thin, qMin.Y - thin, back - 0.03f), new Vector3(qMax.X + thin, qMin.Y, back));
        Slab(b, new Vector3(qMin.X - thin, qMax.Y, back - 0.03f), new Vector3(qMax.X + thin, qMax.Y + thin, back));
        Slab(b, new Vector3(qMin.X - thin, qMin.Y, back - 0.03f), new Vector3(qMin.X, qMax.Y, back));
        Slab(b, new Vector3(qMax.X, qMin.Y, back - 0.03f), new Vector3(qMax.X + thin, qMax.Y, back));
        b.Color = new Color(0.97f, 0.96f, 0.93f);
        // The same layering as the painting, measured back from z = +2: backing 0.01 m, print
        // 0.016 m, frame 0.03 m.
        Slab(b, new Vector3(qMin.X, qMin.Y, back - 0.01f), new Vector3(qMax.X, qMax.Y, back));
        return b;
    }

    /// <summary>A framed print on the wall behind the sofa's opposite side (z = +Depth/2), facing into the room.</summary>
    private static (Vector3 Min, Vector3 Max) PrintBounds() => (new Vector3(0.55f, 1.2f, 0), new Vector3(1.45f, 1.8f, 0));

    /// <summary>
    /// Both bounds methods leave z at 0, since the callers add their own wall depth. Frame and
    /// picture read the same bounds, so moving a picture here moves its frame with it.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) PaintingBounds() => (new Vector3(-0.5f, 1.3f, 0), new Vector3(0.5f, 1.95f, 0));

    /// <summary>
    /// Each component of min must not exceed that of max, as their difference becomes the box's
    /// size.
    /// </summary>
    private static void Slab(MeshBuilder b, Vector3 min, Vector3 max, float rounding = 0) =>
        b.AddBox((min + max) / 2, max - min, rounding);

    private static MeshBuilder WindowGlass(RoomLayout l)
    {
        var b = new MeshBuilder();
        var (min, max) = l.Window;
        b.AddBox(new Vector3(min.X - 0.05f, (min.Y + max.Y) / 2, (min.Z + max.Z) / 2), new Vector3(0.008f, max.Y - min.Y, max.Z - min.Z));
        return b;
    }

    /// <summary>
    /// The picture just outside the window, facing in. Close behind the wall, and wider than the
    /// opening by as much as a glance through the wall's thickness can reach, it fills every view out.
    /// </summary>
    private static MeshBuilder WindowView(RoomLayout l)
    {
        var b = new MeshBuilder();
        var (min, max) = l.Window;
        const float behind = 0.06f;
        // At -2.5 - 0.12 - 0.06 = -2.68, just beyond the outer face of the wall.
        var x = -RoomLayout.Width / 2 - Wall - behind;
        // By similar triangles, a line of sight that crosses the 1.6 m opening within the 0.12 m
        // wall drifts another 0.8 m over the next 0.06 m; the extra 0.1 m is margin. The picture
        // therefore extends 0.9 m past the opening on every side.
        var reach = Math.Max(max.Z - min.Z, max.Y - min.Y) / Wall * behind + 0.1f;
        var z0 = min.Z - reach;
        var z1 = max.Z + reach;
        var y0 = min.Y - reach;
        var y1 = max.Y + reach;
        b.AddFlatQuad(new Vector3(x, y0, z1), new Vector3(x, y0, z0), new Vector3(x, y1, z0), new Vector3(x, y1, z1));
        return b;
    }

    private static MeshBuilder CeilingLamp(RoomLayout l)
    {
        var b = new MeshBuilder();
        var top = RoomLayout.Height;
        // Only x and z come from the layout's lamp point. Its height is replaced so that the shade
        // is placed from the ceiling down, while the light uses the layout's own height.
        b.AddRoundedCylinder(l.CeilingLamp with { Y = top - 0.07f }, Axis.Y, 0.24f, 0.07f, 0.025f, 40);
        return b;
    }

    private static MeshBuilder Table(SurfaceRect top)
    {
        var b = new MeshBuilder { Color = Oak };
        var c = top.Centre;
        var size = top.Size;
        // The centre lies half a thickness below top.Height, so the upper face lands exactly on
        // the layout's surface at 0.45 m, where placed things rest. Size is two-dimensional: its Y
        // is the extent along z.
        b.AddBox(new Vector3(c.X, top.Height - 0.022f, c.Z), new Vector3(size.X, 0.044f, size.Y), 0.012f);
        b.Color = Oak * 0.85f;
        // The lower board's corners, 0.47 by 0.24 m from the centre, reach into the legs centred
        // at 0.48 by 0.24 m, so it looks carried by them.
        b.AddBox(new Vector3(c.X, 0.14f, c.Z), new Vector3(size.X - 0.16f, 0.025f, size.Y - 0.12f), 0.006f);
        b.Color = Walnut;
        foreach (var sx in new[] { -1, 1 })
            foreach (var sz in new[] { -1, 1 })
            {
                var foot = new Vector3(c.X + sx * (size.X / 2 - 0.07f), 0, c.Z + sz * (size.Y / 2 - 0.06f));
                // The profile gives radius and height. It begins and ends at radius 0, which
                // closes both ends, and stops at the underside of the 0.044 m top.
                b.AddLathe(new[] { new Vector2(0, 0), new Vector2(0.018f, 0), new Vector2(0.026f, top.Height - 0.044f), new Vector2(0, top.Height - 0.044f) }, foot, Axis.Y, 16);
            }
        return b;
    }

    private static MeshBuilder Sofa(SurfaceRect s)
    {
        var b = new MeshBuilder();
        var fabric = new Color(0.33f, 0.45f, 0.52f);
        var cushion = new Color(0.37f, 0.5f, 0.57f);
        var cx = (s.MinX + s.MaxX) / 2;
        var width = s.MaxX - s.MinX;
        var depth = s.MaxZ - s.MinZ;
        // Holds the sofa 0.02 m off the wall, which clears the 0.016 m skirting.
        var back = s.MinZ + 0.02f;
        b.Color = fabric;
        b.AddBox(new Vector3(cx, 0.26f, back + depth / 2), new Vector3(width - 0.36f, 0.3f, depth - 0.06f), 0.04f);
        // The backrest tops out at 0.55 + 0.31 = 0.86 m, the height the layout gives for the sofa.
        // The heights in this method are fixed numbers, not read from s.Height, so the two must be
        // changed together.
        b.AddBox(new Vector3(cx, 0.55f, back + 0.12f), new Vector3(width - 0.3f, 0.62f, 0.22f), 0.06f);
        // Each arm is 0.2 m wide and centred 0.1 m inside the edge, so its outer face falls on the
        // footprint's edge.
        foreach (var side in new[] { -1, 1 })
            b.AddBox(new Vector3(cx + side * (width / 2 - 0.1f), 0.36f, back + depth / 2 - 0.01f), new Vector3(0.2f, 0.6f, depth - 0.04f), 0.07f);
        b.Color = cushion;
        // The width left between the arms, halved: (2.2 - 0.4) / 2 = 0.9 m for each of two
        // cushions, centred 0.45 m either side of the middle. The small amounts taken off below
        // leave a gap between them.
        var seat = (width - 0.4f) / 2;
        foreach (var side in new[] { -0.5f, 0.5f })
        {
            b.AddBox(new Vector3(cx + side * seat, 0.47f, back + 0.5f), new Vector3(seat - 0.02f, 0.14f, depth - 0.36f), 0.05f);
            b.AddBox(new Vector3(cx + side * seat, 0.67f, back + 0.3f), new Vector3(seat - 0.04f, 0.4f, 0.16f), 0.06f, Quaternion.CreateFromAxisAngle(Axis.X, 0.18f));
        }
        b.Color = new Color(0.86f, 0.63f, 0.22f);
        b.AddBox(new Vector3(cx - seat * 0.95f, 0.64f, back + 0.42f), new Vector3(0.36f, 0.34f, 0.12f), 0.055f, Quaternion.CreateFromYawPitchRoll(0.35f, 0.2f, 0.12f));
        b.Color = Walnut;
        // The legs share the arms' centre lines, where the sofa's boxes come lowest, down to 0.06
        // m.
        foreach (var sx in new[] { -1, 1 })
            foreach (var sz in new[] { 0.1f, depth - 0.12f })
                b.AddCylinder(new Vector3(cx + sx * (width / 2 - 0.1f), 0, back + sz), Axis.Y, 0.025f, 0.08f, 12);
        return b;
    }

    /// <summary>A thin rug under the table, textured on top.</summary>
    private static MeshBuilder Rug(SurfaceRect table)
    {
        var b = new MeshBuilder();
        var c = table.Centre;
        // Centred at half its thickness, so it rests on the floor with its top at 0.01 m, clear of
        // the floor's own surface.
        b.AddBox(new Vector3(c.X, 0.005f, c.Z + 0.05f), new Vector3(2.3f, 0.01f, 1.6f));
        return b;
    }

    private static MeshBuilder Shelf(SurfaceRect s)
    {
        var b = new MeshBuilder { Color = Oak };
        const float board = 0.025f;
        var x0 = s.MinX;
        var x1 = s.MaxX;
        var z0 = s.MinZ;
        var z1 = s.MaxZ;
        var h = s.Height;
        Slab(b, new Vector3(x0, 0, z0), new Vector3(x1, h, z0 + board));
        Slab(b, new Vector3(x0, 0, z1 - board), new Vector3(x1, h, z1));
        b.Color = Oak * 0.8f;
        Slab(b, new Vector3(x1 - 0.012f, 0, z0), new Vector3(x1, h, z1));
        b.Color = Oak;
        var levels = new[] { 0.04f, 0.46f, 0.9f, 1.34f, h - board };
        // The boards fit between the two sides and stop at the back panel, so no faces coincide.
        // The last level is h - board, which puts the top board's upper face at the layout's
        // height.
        foreach (var y in levels) Slab(b, new Vector3(x0, y, z0 + board), new Vector3(x1 - 0.012f, y + board, z1 - board));

        // The fixed seed gives the same books each time. Every book takes its draws in a set
        // order, so adding, removing or reordering a draw changes all the books after it.
        var random = new Random(7);
        Color[] covers =
        {
            new(0.62f, 0.16f, 0.14f), new(0.16f, 0.3f, 0.5f), new(0.85f, 0.7f, 0.3f), new(0.2f, 0.44f, 0.3f),
            new(0.9f, 0.88f, 0.82f), new(0.22f, 0.22f, 0.24f), new(0.52f, 0.3f, 0.46f),
        };
        for (var level = 0; level < levels.Length - 1; level++)
        {
            var floor = levels[level] + board;
            // Clear height between one board and the next, 0.46 - 0.065 = 0.395 m on the lowest
            // level. Books take 62 to 92 % of it, so they stay below the board above.
            var room = levels[level + 1] - floor;
            var z = z0 + board + 0.02f;
            // A book need only start before this point. On level 1 that is z = -0.125, and with a
            // thickness under 0.06 m the last book ends before -0.065, clear of the bowl, whose
            // edge is at -0.02.
            var end = z1 - board - (level == 1 ? 0.4f : 0.05f);
            while (z < end)
            {
                var thick = 0.025f + (float)random.NextDouble() * 0.035f;
                var tall = room * (0.62f + (float)random.NextDouble() * 0.3f);
                var deep = 0.17f + (float)random.NextDouble() * 0.08f;
                b.Color = covers[random.Next(covers.Length)];
                // The backs of the books line up 0.02 m in from the wall side, so their differing
                // depths show at the front edge.
                b.AddBox(new Vector3(x1 - 0.02f - deep / 2, floor + tall / 2, z + thick / 2), new Vector3(deep, tall, thick), 0.003f);
                z += thick + 0.003f;
                // About one book in eight is followed by a wider gap, which breaks up the row.
                if (random.NextDouble() < 0.12) z += 0.06f;
            }
        }
        // A bowl on the second shelf and a small box on the top.
        b.Color = new Color(0.78f, 0.5f, 0.36f);
        // The profile climbs the outside to the rim and comes back down the inside, which gives
        // the bowl a wall with thickness.
        var bowl = new List<Vector2> { new(0, 0), new(0.05f, 0), new(0.09f, 0.05f), new(0.1f, 0.09f), new(0.085f, 0.09f), new(0.07f, 0.055f), new(0, 0.045f) };
        b.AddLathe(bowl, new Vector3((x0 + x1) / 2, levels[1] + board, z1 - 0.22f), Axis.Y, 24);
        b.Color = new Color(0.92f, 0.9f, 0.86f);
        b.AddBox(new Vector3((x0 + x1) / 2, h + 0.06f, (z0 + z1) / 2), new Vector3(0.16f, 0.12f, 0.24f), 0.01f);
        return b;
    }

    private static MeshBuilder Plant(SurfaceRect s)
    {
        var b = new MeshBuilder { Color = new Color(0.72f, 0.38f, 0.24f) };
        // The centre comes at the footprint's top height, so y is set to 0 to stand the pot on the
        // floor.
        var c = s.Centre with { Y = 0 };
        var pot = new List<Vector2> { new(0, 0), new(0.15f, 0), new(0.2f, 0.36f), new(0.215f, 0.38f), new(0.2f, 0.4f), new(0.185f, 0.4f), new(0, 0.37f) };
        b.AddLathe(pot, c, Axis.Y, 28, creaseDegrees: 30);
        b.Color = new Color(0.24f, 0.17f, 0.12f);
        b.AddDisc(c + new Vector3(0, 0.371f, 0), Axis.Y, 0.19f, 24);

        var random = new Random(3);
        for (var i = 0; i < 16; i++)
        {
            // 2.4 radians is about 137.5 degrees, so successive leaves spread round the pot
            // instead of stacking in a few directions; the draw adds a little unevenness.
            var yaw = i * 2.4f + (float)random.NextDouble() * 0.3f;
            var lean = 0.25f + (float)random.NextDouble() * 0.7f;
            var length = 0.42f + (float)random.NextDouble() * 0.45f;
            var green = 0.35f + (float)random.NextDouble() * 0.2f;
            // Red and blue follow the green draw, so leaves differ in brightness but stay close in
            // hue: 0.4 gives (0.14, 0.4, 0.14).
            b.Color = new Color(0.1f + 0.1f * green, green, 0.12f + 0.05f * green);
            var leaf = new MeshBuilder { Color = b.Color };
            // Raised by half its length so that its lower end sits at the origin, the point the
            // lean then turns about.
            leaf.AddEllipsoid(new Vector3(0, length / 2, 0), new Vector3(0.06f, length / 2, 0.012f), 12, 8);
            // Applied from left to right: lean, turn, then move to the pot's mouth. Moving first
            // would swing the leaf round the room's origin. The longest leaf at the least lean
            // reaches about 1.21 m, under the layout's 1.35 m.
            leaf.Transform(Matrix4x4.CreateFromAxisAngle(Axis.Z, lean) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(c + new Vector3(0, 0.37f, 0)));
            b.Append(leaf);
        }
        return b;
    }

    private static MeshBuilder Painting(RoomLayout l)
    {
        var b = new MeshBuilder();
        var (min, max) = PaintingBounds();
        var z = -RoomLayout.Depth / 2 + 0.018f;
        // Inset by 0.03 m on each side, so the pale backing shows as a border round the canvas.
        b.AddFlatQuad(new Vector3(min.X + 0.03f, min.Y + 0.03f, z), new Vector3(max.X - 0.03f, min.Y + 0.03f, z), new Vector3(max.X - 0.03f, max.Y - 0.03f, z), new Vector3(min.X + 0.03f, max.Y - 0.03f, z));
        return b;
    }

    private static MeshBuilder Print()
    {
        var b = new MeshBuilder();
        var (min, max) = PrintBounds();
        var z = RoomLayout.Depth / 2 - 0.016f;
        const float mat = 0.06f;
        // Starts at the larger x, unlike the painting: seen from inside the room this wall has +x
        // on the left, so this order faces the print inwards. The border leaves 0.78 by 0.48 m of
        // picture.
        b.AddFlatQuad(new Vector3(max.X - mat, min.Y + mat, z), new Vector3(min.X + mat, min.Y + mat, z), new Vector3(min.X + mat, max.Y - mat, z), new Vector3(max.X - mat, max.Y - mat, z));
        return b;
    }
}
