/*
 * Captures a running scene as plain data, saves it and loads it again. Take collects the scene's
 * contents and copies out views, textures and items; Write and Read are the two halves of one
 * binary layout in the order ambient, views, textures, items. The layout carries no version or
 * field tags, so a field added, removed or moved in one half must change in the other at the same
 * place. Items refer to textures by id, and each item carries its whole mesh, so a mesh shared by
 * two items is written twice and comes back as two meshes.
 */
using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Bench;

/// <summary>
/// What a running scene draws, written to a file so that a plain program of the drawing library in
/// another process can draw the same: per camera its matrices, background and lights; every mesh
/// renderer in scene order with its mesh, world matrix and surface; the textures they use.
/// </summary>
internal sealed class SceneDump
{
    public sealed record View(Matrix4x4 ViewMatrix, Matrix4x4 Projection, Color Background, Vector3 Eye, Lights Lights);

    /// <summary>A view's lights laid out as the lighting shader's uniforms.</summary>
    public sealed record Lights(int Count, int[] Kinds, Vector3[] Positions, Vector3[] Directions, Vector3[] Colors, float[] Ranges, Vector2[] SpotCosines);

    /// <summary>
    /// TextureId is a key into Textures, or -1 when the material has no texture. Model is the
    /// local-to-world matrix at the moment of capture.
    /// </summary>
    public sealed record Item(Mesh Mesh, Matrix4x4 Model, Color Color, Color Emission, float Glossiness, bool Unlit, int TextureId, Vector2 UvOffset, Vector2 UvScale)
    {
        /// <summary>The object's path from its root, for a survey of where the frame goes.</summary>
        public string Name { get; init; } = "";

        public bool Transparent { get; init; }

        public int ScanMode { get; init; }
    }

    public List<View> Views { get; } = new();

    public List<Item> Items { get; } = new();

    public Dictionary<int, Texture2D> Textures { get; } = new();

    public Vector3 Ambient { get; set; }

    /// <summary>
    /// Three indices make one triangle, so a mesh of 36 indices adds 12, once per item that uses
    /// it. The sum is worked out anew on every read.
    /// </summary>
    public int Triangles => Items.Sum(i => i.Mesh.Indices.Length / 3);

    /// <summary>Takes what the presenter would draw now, at this window aspect.</summary>
    public static SceneDump Take(Runtime runtime, float aspect, Color defaultAmbient)
    {
        var contents = new SceneContents();
        contents.Collect(runtime);
        var dump = new SceneDump();
        // Without scene lighting the caller's default is used; the alpha is dropped below.
        var a = contents.Lighting?.Ambient ?? defaultAmbient;
        dump.Ambient = new Vector3(a.R, a.G, a.B);
        foreach (var camera in contents.Cameras)
        {
            // A new set per camera, filled from that camera's position, so the lights belong to
            // this view alone.
            var lights = new LightSet();
            lights.Fill(contents.Lights, camera.Transform.Position);
            var vp = ViewProjection.For(camera, aspect);
            // A range on an array makes a copy, so the view keeps exactly Count entries, detached
            // from the set's own arrays.
            var copy = new Lights(lights.Count, lights.Kinds[..lights.Count], lights.Positions[..lights.Count], lights.Directions[..lights.Count],
                lights.Colors[..lights.Count], lights.Ranges[..lights.Count], lights.SpotCosines[..lights.Count]);
            dump.Views.Add(new View(vp.View, vp.Projection, camera.Background, camera.Transform.Position, copy));
        }
        foreach (var r in contents.Renderers)
        {
            var m = r.SharedMaterial!;
            // Renderers sharing a texture store it once; the first one met under an id stays.
            if (m.Texture is { } t) dump.Textures.TryAdd(t.Id, t);
            // The mesh is held by reference, so a change to it before Write ends up in the file,
            // while the matrix and colours are values fixed here.
            dump.Items.Add(new Item(r.Mesh!, r.Transform.LocalToWorld, m.Color, m.Emission, m.Glossiness, m.Unlit, m.Texture?.Id ?? -1, m.TextureOffset, m.TextureScale)
            {
                Name = PathOf(r.Transform), Transparent = m.Transparent, ScanMode = m.GetInt("_ScanMode"),
            });
        }
        return dump;
    }

    public void Write(string path)
    {
        // Replaces an existing file at this path; leaving the method flushes and closes it.
        using var w = new BinaryWriter(File.Create(path));
        W(w, Ambient);
        w.Write(Views.Count);
        foreach (var v in Views)
        {
            W(w, v.ViewMatrix); W(w, v.Projection); W(w, v.Background); W(w, v.Eye);
            var l = v.Lights;
            // One count serves all the light arrays, which is why their entries are written
            // interleaved, light by light.
            w.Write(l.Count);
            for (var i = 0; i < l.Count; i++)
            {
                w.Write(l.Kinds[i]); W(w, l.Positions[i]); W(w, l.Directions[i]); W(w, l.Colors[i]); w.Write(l.Ranges[i]);
                w.Write(l.SpotCosines[i].X); w.Write(l.SpotCosines[i].Y);
            }
        }
        w.Write(Textures.Count);
        foreach (var (id, t) in Textures)
        {
            // No byte count is written for the pixels: Read takes width * height * 4 bytes, so a
            // 256 x 128 texture must supply exactly 131,072 or everything after it is read out of
            // place.
            w.Write(id); w.Write(t.Width); w.Write(t.Height); w.Write(t.Smooth); w.Write(t.Pixels);
        }
        w.Write(Items.Count);
        foreach (var item in Items)
        {
            var mesh = item.Mesh;
            // This count covers the normals too, so a mesh must have as many normals as vertices.
            // Uvs, colours and indices carry counts of their own and may be empty.
            w.Write(mesh.Vertices.Length);
            foreach (var p in mesh.Vertices) W(w, p);
            foreach (var n in mesh.Normals) W(w, n);
            w.Write(mesh.Uvs.Length);
            foreach (var uv in mesh.Uvs) { w.Write(uv.X); w.Write(uv.Y); }
            w.Write(mesh.Colors.Length);
            foreach (var c in mesh.Colors) W(w, c);
            w.Write(mesh.Indices.Length);
            foreach (var i in mesh.Indices) w.Write(i);
            W(w, item.Model); W(w, item.Color); W(w, item.Emission); w.Write(item.Glossiness); w.Write(item.Unlit); w.Write(item.TextureId);
            w.Write(item.UvOffset.X); w.Write(item.UvOffset.Y); w.Write(item.UvScale.X); w.Write(item.UvScale.Y);
            w.Write(item.Name); w.Write(item.Transparent); w.Write(item.ScanMode);
        }
    }

    public static SceneDump Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // The ambient colour comes first in the file, and this initializer reads it before
        // anything else.
        var dump = new SceneDump { Ambient = V3(r) };
        var views = r.ReadInt32();
        for (var v = 0; v < views; v++)
        {
            var view = M(r); var projection = M(r); var background = C(r); var eye = V3(r);
            var count = r.ReadInt32();
            var kinds = new int[count]; var positions = new Vector3[count]; var directions = new Vector3[count];
            var colors = new Vector3[count]; var ranges = new float[count]; var spots = new Vector2[count];
            for (var i = 0; i < count; i++)
            {
                kinds[i] = r.ReadInt32(); positions[i] = V3(r); directions[i] = V3(r); colors[i] = V3(r); ranges[i] = r.ReadSingle();
                spots[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
            }
            dump.Views.Add(new View(view, projection, background, eye, new Lights(count, kinds, positions, directions, colors, ranges, spots)));
        }
        var textures = r.ReadInt32();
        for (var t = 0; t < textures; t++)
        {
            var id = r.ReadInt32(); var width = r.ReadInt32(); var height = r.ReadInt32(); var smooth = r.ReadBoolean();
            var texture = new Texture2D(width, height) { Smooth = smooth };
            texture.Replace(width, height, r.ReadBytes(width * height * 4));
            // Keyed by the id from the file, which is what the items' TextureId refers to, not by
            // an id of the new texture object.
            dump.Textures[id] = texture;
        }
        var items = r.ReadInt32();
        for (var k = 0; k < items; k++)
        {
            var n = r.ReadInt32();
            var vertices = new Vector3[n]; var normals = new Vector3[n];
            for (var i = 0; i < n; i++) vertices[i] = V3(r);
            for (var i = 0; i < n; i++) normals[i] = V3(r);
            var uvs = new Vector2[r.ReadInt32()];
            for (var i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
            var colors = new Color[r.ReadInt32()];
            for (var i = 0; i < colors.Length; i++) colors[i] = C(r);
            var indices = new int[r.ReadInt32()];
            for (var i = 0; i < indices.Length; i++) indices[i] = r.ReadInt32();
            // Mesh names are not in the file, so every loaded mesh gets this one.
            var mesh = new Mesh("dumped");
            mesh.Set(vertices, normals, indices, uvs, colors);
            // Relies on C# evaluating arguments left to right and the initializer after them: the
            // reads then follow the order of Write, ending with name, transparency and scan mode.
            // Reordering them here, even by name, would shift the data.
            dump.Items.Add(new Item(mesh, M(r), C(r), C(r), r.ReadSingle(), r.ReadBoolean(), r.ReadInt32(),
                new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()))
            {
                Name = r.ReadString(), Transparent = r.ReadBoolean(), ScanMode = r.ReadInt32(),
            });
        }
        return dump;
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, so an object "Leg" under "Table"
    /// under "Room" gives "Room/Table/Leg".
    /// </summary>
    private static string PathOf(Transform transform) =>
        transform.Parent is { } parent ? PathOf(parent) + "/" + transform.Object.Name : transform.Object.Name;

    private static void W(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    private static void W(BinaryWriter w, Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    private static void W(BinaryWriter w, Matrix4x4 m)
    {
        // Sixteen floats row by row; M fills the matrix in the same order, and swapping the loops
        // in one of them would transpose it.
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 4; col++) w.Write(m[row, col]);
    }

    /// <summary>
    /// The reads run left to right, giving X, Y, Z as the matching W wrote them.
    /// </summary>
    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Color C(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Matrix4x4 M(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }
}
