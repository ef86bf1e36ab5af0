/*
 * Replays a dumped scene in a hidden window and prints where its drawing cost lies. Run first
 * works out visibility, depth, light reach and pre-pass choice for each mesh on the CPU, then
 * builds the scene order and the app order from them. Count draws an order with a query around
 * each mesh, and Time draws it repeatedly against the clock; both go through BeginView and
 * DrawItem. These local functions share the current shader and its uniform locations, which must
 * be changed together. The report goes to the console, ending with one prefixed result line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Trundex.Desktop.Rendering;

namespace Trundex.Bench;

/// <summary>
/// Where a frame of a scene dump goes, in a process of its own: for each mesh, the samples its
/// draw shades (those passing the depth test, counted by an occlusion query) in scene order and in
/// the order the app draws (culled, opaque nearest first, transparent farthest first), the lights
/// whose reach touches its bounds, and the time of frames that draw only one group of meshes.
/// </summary>
internal static class ArSurveyChild
{
    /// <summary>
    /// The parent process passes this same prefix when it starts the child, to tell the result line
    /// from the report lines that it prints on.
    /// </summary>
    public const string ResultPrefix = "ARSURVEY ";

    /// <summary>
    /// Only the first view of the dump is surveyed. The method is unsafe because the material's
    /// maps are reached through a pointer.
    /// </summary>
    public static unsafe int Run(string dumpPath, int width, int height, bool multisampling)
    {
        var c = CultureInfo.InvariantCulture;
        var dump = SceneDump.Read(dumpPath);
        var view = dump.Views[0];
        var lightsFixed = view.Lights.Count;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The multisampling hint only takes effect if it is set before the window is created.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | (multisampling ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "survey");
        Raylib.SetTargetFPS(0);
        // Loading the query functions, the shaders and the meshes needs a current graphics
        // context, so all of it comes after InitWindow.
        SamplesPassed.Load();
        var shader = Raylib.LoadShaderFromMemory(PlainShaderSource.Vertex, PlainShaderSource.FragmentFor(lightsFixed));
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var gpu = new DumpOnGpu(dump);
        var (parts, gpuTextures, models) = (gpu.Parts, gpu.Textures, gpu.Models);
        var lights = view.Lights;
        // Sets the uniforms that stay the same for the whole view and returns the locations of
        // those that change with each mesh. Uniform values belong to one shader program, so this
        // must run for every shader before it draws. DrawItem reads the returned array by
        // position, so its order must match there.
        int[] Prepare(Shader sh)
        {
            int L(string name) => Raylib.GetShaderLocation(sh, name);
            Raylib.SetShaderValue(sh, L("viewPosition"), view.Eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, L("ambient"), dump.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, L("depthSlice"), new Vector2(0, 1), ShaderUniformDataType.Vec2);
            // Set once for the view and not by DrawItem, so meshes marked as scan in the table are
            // drawn here with mode 0 like the rest.
            Raylib.SetShaderValue(sh, L("scanMode"), 0, ShaderUniformDataType.Int);
            if (lights.Count > 0)
            {
                Raylib.SetShaderValueV(sh, L("lightKind"), lights.Kinds, ShaderUniformDataType.Int, lights.Count);
                Raylib.SetShaderValueV(sh, L("lightPosition"), lights.Positions, ShaderUniformDataType.Vec3, lights.Count);
                Raylib.SetShaderValueV(sh, L("lightDirection"), lights.Directions, ShaderUniformDataType.Vec3, lights.Count);
                Raylib.SetShaderValueV(sh, L("lightColor"), lights.Colors, ShaderUniformDataType.Vec3, lights.Count);
                Raylib.SetShaderValueV(sh, L("lightRange"), lights.Ranges, ShaderUniformDataType.Float, lights.Count);
                Raylib.SetShaderValueV(sh, L("lightSpotCos"), lights.SpotCosines, ShaderUniformDataType.Vec2, lights.Count);
            }
            return [L("baseColor"), L("emission"), L("glossiness"), L("unlit"), L("uvOffset"), L("uvScale")];
        }
        var locations = Prepare(shader);
        var shaderNow = shader;

        // System.Numerics multiplies row vectors, so the view comes first and the projection
        // second.
        var viewProjection = view.ViewMatrix * view.Projection;
        var frustum = new Frustum(viewProjection);
        var n = dump.Items.Count;
        var inView = new bool[n];
        var depth = new float[n];
        var reaching = new string[n];
        var laidFirst = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var item = dump.Items[i];
            var (centre, half) = Frustum.WorldBox(item.Mesh.BoundsMin, item.Mesh.BoundsMax, item.Model);
            inView[i] = frustum.MaySee(centre, half);
            // W after a perspective projection is the distance along the viewing direction. It is
            // taken at the centre of the box, so a large mesh sorts by its middle and not by its
            // nearest face.
            depth[i] = Vector4.Transform(new Vector4(centre, 1), viewProjection).W;
            // Transparent meshes are never laid first, since their depth would hide what should
            // show through them.
            laidFirst[i] = !item.Transparent && DepthPrepass.Lays(DepthPrepass.Coverage(centre, half, viewProjection), item.Mesh.Indices.Length / 3);
            var d = 0; var p = 0; var s = 0;
            for (var k = 0; k < lights.Count; k++)
            {
                // Kind 0 has no reach to test and counts for every mesh.
                if (lights.Kinds[k] == 0) { d++; continue; }
                // Finds the point of the box nearest the light. For a box from -1 to 1 and a light
                // at x = 3, that is x = 1 at distance 2: a range of 2 doesn't reach it, 2.5 does.
                // A light inside the box is at distance 0. Spots are tested by range only, not by
                // their cone.
                var nearest = Vector3.Clamp(lights.Positions[k], centre - half, centre + half);
                if (Vector3.Distance(nearest, lights.Positions[k]) >= lights.Ranges[k]) continue;
                if (lights.Kinds[k] == 2) s++; else p++;
            }
            reaching[i] = $"{d}/{p}/{s}";
        }
        var sceneOrder = Enumerable.Range(0, n).ToArray();
        // Opaque depths 5 and 2 with transparent depths 3 and 7 come out as 2, 5, 7, 3. The index
        // breaks ties, so equal depths keep the same order from run to run.
        var appOrder = Enumerable.Range(0, n).Where(i => inView[i] && !dump.Items[i].Transparent).OrderBy(i => depth[i]).ThenBy(i => i)
            .Concat(Enumerable.Range(0, n).Where(i => inView[i] && dump.Items[i].Transparent).OrderByDescending(i => depth[i]).ThenBy(i => i)).ToArray();

        // Draws all parts of one mesh with the current shader. The locations array must come from
        // Prepare on that same shader, or the values land in the wrong uniforms.
        void DrawItem(int i)
        {
            var item = dump.Items[i];
            var col = item.Color;
            var e = item.Emission;
            var sh = shaderNow;
            Raylib.SetShaderValue(sh, locations[0], new Vector4(col.R, col.G, col.B, col.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(sh, locations[1], new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, locations[2], item.Glossiness, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, locations[3], item.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(sh, locations[4], item.UvOffset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sh, locations[5], item.UvScale, ShaderUniformDataType.Vec2);
            material.Shader = sh;
            material.Maps[0].Texture = gpuTextures[i];
            foreach (var part in parts[i]) Raylib.DrawMesh(part, material, models[i]);
        }

        // Uses the plain program's vertex shader, so a mesh gets the same depth in both passes and
        // its visible surface still passes the depth test when it is shaded.
        var depthOnly = Raylib.LoadShaderFromMemory(PlainShaderSource.Vertex, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.0); }\n");
        var depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthOnly;

        // The frame begun with the dumped view, and the depth of the pre-pass's meshes laid first if given.
        void BeginView(int[]? prepass)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(view.Background.ToRaylib());
            // Flushes what is batched so far, so that it isn't drawn with the matrices set next.
            // Those are transposed because raylib expects the column-vector layout.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewMatrix));
            Rlgl.EnableDepthTest();
            if (prepass is null) return;
            // With colour writes off, these draws leave only depth behind. They must be on again
            // before the shaded draws begin.
            Rlgl.ColorMask(false, false, false, false);
            foreach (var i in prepass)
                foreach (var part in parts[i]) Raylib.DrawMesh(part, depthMaterial, models[i]);
            Rlgl.ColorMask(true, true, true, true);
        }

        // Returns the samples that passed for each mesh, indexed by its place in the dump and not
        // in the order, so results of different orders compare directly. Meshes left out of the
        // order stay at 0. Pre-pass draws aren't counted, because BeginView finishes them before
        // the first query.
        long[] Count(int[] order, bool appStyle, int[]? prepass = null)
        {
            var samples = new long[n];
            BeginView(prepass);
            foreach (var i in order)
            {
                // Transparent meshes are tested against depth but don't write it. The mask stays
                // off until the loop ends, which suits the app order, where they come last.
                if (appStyle && dump.Items[i].Transparent) Rlgl.DisableDepthMask();
                SamplesPassed.Begin();
                DrawItem(i);
                samples[i] = SamplesPassed.End();
            }
            // Clearing the depth buffer obeys this mask too, so leaving it off would carry old
            // depth into the next frame.
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            return samples;
        }


        // Gives the median time from BeginView to the end of EndDrawing, and the process's CPU
        // time per frame. The first 20 frames are drawn but not counted, so a request for 60 draws
        // 80 and keeps 60 times.
        string Time(int[] order, int frames, int[]? prepass = null)
        {
            var ticks = new List<long>();
            double cpuStart = 0;
            for (var f = 0; f < frames + 20; f++)
            {
                if (f == 20) cpuStart = CpuClock.ProcessMs();
                var start = Stopwatch.GetTimestamp();
                BeginView(prepass);
                foreach (var i in order)
                {
                    if (dump.Items[i].Transparent) Rlgl.DisableDepthMask();
                    DrawItem(i);
                }
                Rlgl.EnableDepthMask();
                Rlgl.DisableDepthTest();
                Raylib.EndDrawing();
                if (f >= 20) ticks.Add(Stopwatch.GetTimestamp() - start);
            }
            var cpu = (CpuClock.ProcessMs() - cpuStart) / frames;
            var ms = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
            return string.Create(c, $"{FrameStats.Percentile(ms, 0.5):0.00} ms (CPU {cpu:0.0} ms)");
        }

        // The results of these rounds are dropped; they let the driver settle before the counts
        // that are kept.
        for (var warm = 0; warm < 5; warm++) Count(sceneOrder, appStyle: false);
        var plain = Count(sceneOrder, appStyle: false);
        var app = Count(appOrder, appStyle: true);
        // Queries count samples, four to a pixel under 4x multisampling. At 540 x 960 the divisor
        // is then 2,073,600, and a picture shaded exactly once comes to 1.00 in either mode.
        var pixels = (double)width * height * (multisampling ? 4 : 1);
        Console.WriteLine(string.Create(c, $"{width}x{height} MSAA {(multisampling ? "4x" : "off")}; lights in view: {lights.Count} ({string.Join(", ", Enumerable.Range(0, lights.Count).Select(k => $"{"DPS"[lights.Kinds[k]]} range {lights.Ranges[k]:0.###} at {lights.Positions[k]:0.##}"))})"));
        Console.WriteLine("| # | mesh | tris | transp. | unlit | scan | in view | lights D/P/S reaching | laid first | shaded, scene order (px) | shaded, app order (px) |");
        Console.WriteLine("|---|------|-----:|---|---|---|---|---|---|---:|---:|");
        for (var i = 0; i < n; i++)
        {
            var item = dump.Items[i];
            Console.WriteLine(string.Create(c, $"| {i} | {item.Name} | {item.Mesh.Indices.Length / 3} | {(item.Transparent ? "yes" : "")} | {(item.Unlit ? "yes" : "")} | {(item.ScanMode != 0 ? "yes" : "")} | {(inView[i] ? "yes" : "no")} | {reaching[i]} | {(laidFirst[i] ? "yes" : "")} | {plain[i]:N0} | {app[i]:N0} |"));
        }
        Console.WriteLine(string.Create(c, $"Shaded per frame: scene order {plain.Sum():N0} = {plain.Sum() / pixels:0.00} per pixel; app order {app.Sum():N0} = {app.Sum() / pixels:0.00} per pixel"));
        // A group is the part of the mesh's name before the first slash, or the whole name if it
        // has none.
        var groups = dump.Items.Select((item, i) => (Group: item.Name.Split('/')[0], i)).GroupBy(g => g.Group).ToList();
        foreach (var g in groups)
            Console.WriteLine(string.Create(c, $"  group {g.Key}: {g.Count()} meshes, app order shades {g.Sum(x => app[x.i]) / pixels:0.00} per pixel, unlit share {g.Where(x => dump.Items[x.i].Unlit).Sum(x => app[x.i]) / pixels:0.00}"));
        // The empty order times only clearing and showing, the base cost to take off the other
        // figures.
        Console.WriteLine(string.Create(c, $"Frame (median of 60): all in scene order {Time(sceneOrder, 60)}; app order {Time(appOrder, 60)}; nothing {Time([], 60)}"));
        var opaque = appOrder.Where(i => !dump.Items[i].Transparent).ToArray();
        var large = opaque.Where(i => laidFirst[i]).ToArray();
        var prepassed = Count(appOrder, appStyle: true, large);
        Console.WriteLine(string.Create(c, $"With the depth of the {large.Length} meshes the app lays first ({string.Join(", ", large)}) laid before: {prepassed.Sum():N0} shaded = {prepassed.Sum() / pixels:0.00} per pixel"));
        // The plain app order is timed again beside the pre-pass variants, so that drift since the
        // earlier figure shows.
        Console.WriteLine(string.Create(c, $"Depth pre-pass: all opaque {Time(appOrder, 60, opaque)}; those the app lays first {Time(appOrder, 60, large)}; none (app order again) {Time(appOrder, 60)}"));
        // The app's own lighting shader for this mix, and the same without its other paths (scan, unlit), to see what they cost.
        var sourceType = typeof(RenderSettings).Assembly.GetType("Trundex.Desktop.Rendering.LitShaderSource")!;
        var mixOf = new LightMix(lights.Kinds.Count(k => k == 0), lights.Kinds.Count(k => k == 1), lights.Kinds.Count(k => k == 2));
        // The shader source is reached by reflection, so renaming its type or members still
        // compiles and fails only here, at run time.
        var appFragment = (string)sourceType.GetMethod("Fragment")!.Invoke(null, [mixOf, false])!;
        var appVertex = (string)sourceType.GetField("Vertex")!.GetValue(null)!;
        // Replace leaves the text as it is when it finds no match, so these two conditions must
        // stay worded as in the app's shader for the trimmed variant to differ.
        var trimmed = appFragment.Replace("if (scanMode != 0)", "if (false)").Replace("if (unlit != 0)", "if (false)");
        // The full shader is timed before and after the trimmed one, so a difference between its
        // two figures shows the noise of the comparison.
        foreach (var (label, fragment) in new[] { ("the app's shader", appFragment), ("the app's shader, lit path only", trimmed), ("the app's shader again", appFragment) })
        {
            var variant = Raylib.LoadShaderFromMemory(appVertex, fragment);
            locations = Prepare(variant);
            shaderNow = variant;
            Console.WriteLine(string.Create(c, $"With {label}: app order {Time(appOrder, 60)}"));
        }
        // Puts the plain shader back with its own locations, so the group times below compare with
        // the first frame times and not with the app shader's.
        locations = Prepare(shader);
        shaderNow = shader;
        // The indices come from the app order, so a group wholly out of view gives an empty list
        // and costs the same as drawing nothing.
        foreach (var g in groups)
            Console.WriteLine(string.Create(c, $"  only {g.Key}: {Time(appOrder.Where(i => dump.Items[i].Name.Split('/')[0] == g.Key).ToArray(), 60)}"));
        Console.WriteLine(ResultPrefix + string.Create(c, $"sceneOrder={plain.Sum() / pixels:0.000} appOrder={app.Sum() / pixels:0.000}"));
        // GPU resources are released while the window's context still exists; CloseWindow ends it.
        gpu.Dispose();
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }
}
