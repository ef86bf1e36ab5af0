/*
 * Replays a scene dump in a hidden raylib window as a simple baseline renderer and prints one line
 * of results under ResultPrefix. Run does it all in order: read the dump, open the window, compile
 * the shader, upload the meshes, draw warm-up and measured frames, then report and release. The
 * window must exist before anything is loaded onto the GPU and must be closed last. The parts,
 * textures and model matrices are parallel to the dump's items and share their index.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Trundex.Desktop.Rendering;

namespace Trundex.Bench;

/// <summary>
/// A plain program of the drawing library, in a process of its own: a hidden window of a given
/// size that draws the meshes of a scene dump every frame in scene order, each with its world
/// matrix and surface, through one lit shader and the library's own DrawMesh. No culling, no
/// sorting; one window flag for multisampling. Prints the time of each whole loop turn.
/// </summary>
internal static class PlainRenderChild
{
    public const string ResultPrefix = "PLAINRENDER ";

    /// <param name="fixedLightCount">Compiles the shader for the scene's number of lights instead of a loop sized at run time.</param>
    public static unsafe int Run(string dumpPath, int width, int height, int warmupFrames, int frames, bool multisampling, bool fixedLightCount)
    {
        var dump = SceneDump.Read(dumpPath);
        // The largest light count over the views, so views with 2 and 4 lights compile for 4. Null
        // leaves the loop sized at run time and is reported as -1.
        int? lightsFixed = fixedLightCount ? dump.Views.Max(v => v.Lights.Count) : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags while creating the window, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.ResizableWindow | (multisampling ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "plain");
        // Zero removes raylib's frame cap; with a target rate, the loop times would include its
        // waiting.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(PlainShaderSource.Vertex, PlainShaderSource.FragmentFor(lightsFixed));
        // raylib falls back to its default shader when compilation fails, so the id is compared to
        // stop the run from timing the wrong shader.
        if (shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The plain program's shader did not compile.");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var gpu = new DumpOnGpu(dump);
        var (parts, gpuTextures, models) = (gpu.Parts, gpu.Textures, gpu.Models);
        // Locations are looked up once, outside the loop, to keep name lookups out of the frame
        // times. A uniform the compiled shader does not use gives -1, and setting it has no
        // effect.
        int L(string name) => Raylib.GetShaderLocation(shader, name);
        int baseColor = L("baseColor"), emission = L("emission"), glossiness = L("glossiness"), unlit = L("unlit"), uvOffset = L("uvOffset"), uvScale = L("uvScale");
        int ambient = L("ambient"), viewPosition = L("viewPosition"), lightCount = L("lightCount"), lightKind = L("lightKind"), lightPosition = L("lightPosition");
        int lightDirection = L("lightDirection"), lightColor = L("lightColor"), lightRange = L("lightRange"), lightSpotCos = L("lightSpotCos");

        var ticks = new long[frames];
        var last = Stopwatch.GetTimestamp();
        var triangles = 0;
        double cpuBefore = 0, mainBefore = 0;
        for (var frame = 0; frame < warmupFrames + frames; frame++)
        {
            // The CPU clocks are read just before the first measured frame does any work, so
            // warm-up is left out of the averages.
            if (frame == warmupFrames) (cpuBefore, mainBefore) = (CpuClock.ProcessMs(), CpuClock.ThreadMs());
            // Reset for each frame, so the printed figure is the triangles of the last frame,
            // summed over its views.
            triangles = 0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(dump.Views[0].Background.ToRaylib());
            for (var v = 0; v < dump.Views.Count; v++)
            {
                var view = dump.Views[v];
                // Flushes whatever raylib has queued before the matrices change, since queued
                // geometry would otherwise be drawn with the new view's matrices.
                Rlgl.DrawRenderBatchActive();
                // Later views draw on top of earlier ones, so old depth must not hide them. The
                // first view needs no extra clear because ClearBackground clears depth too.
                if (v > 0) GlState.ClearDepth();
                // System.Numerics matrices are laid out for row vectors and raylib's for column
                // vectors, hence the transpose.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewMatrix));
                Rlgl.EnableDepthTest();
                var lights = view.Lights;
                Raylib.SetShaderValue(shader, viewPosition, view.Eye, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, ambient, dump.Ambient, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, lightCount, lights.Count, ShaderUniformDataType.Int);
                if (lights.Count > 0)
                {
                    Raylib.SetShaderValueV(shader, lightKind, lights.Kinds, ShaderUniformDataType.Int, lights.Count);
                    Raylib.SetShaderValueV(shader, lightPosition, lights.Positions, ShaderUniformDataType.Vec3, lights.Count);
                    Raylib.SetShaderValueV(shader, lightDirection, lights.Directions, ShaderUniformDataType.Vec3, lights.Count);
                    Raylib.SetShaderValueV(shader, lightColor, lights.Colors, ShaderUniformDataType.Vec3, lights.Count);
                    Raylib.SetShaderValueV(shader, lightRange, lights.Ranges, ShaderUniformDataType.Float, lights.Count);
                    Raylib.SetShaderValueV(shader, lightSpotCos, lights.SpotCosines, ShaderUniformDataType.Vec2, lights.Count);
                }
                for (var i = 0; i < dump.Items.Count; i++)
                {
                    var item = dump.Items[i];
                    var c = item.Color;
                    var e = item.Emission;
                    // Uniforms keep their values between draws, so an item must set all of its
                    // surface values or it would inherit those of the item before it.
                    Raylib.SetShaderValue(shader, baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(shader, emission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(shader, glossiness, item.Glossiness, ShaderUniformDataType.Float);
                    Raylib.SetShaderValue(shader, unlit, item.Unlit ? 1 : 0, ShaderUniformDataType.Int);
                    Raylib.SetShaderValue(shader, uvOffset, item.UvOffset, ShaderUniformDataType.Vec2);
                    Raylib.SetShaderValue(shader, uvScale, item.UvScale, ShaderUniformDataType.Vec2);
                    material.Maps[0].Texture = gpuTextures[i];
                    foreach (var part in parts[i])
                    {
                        Raylib.DrawMesh(part, material, models[i]);
                        triangles += part.TriangleCount;
                    }
                }
                Rlgl.DisableDepthTest();
            }
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            // Each time runs from the end of one EndDrawing to the end of the next, so it includes
            // the buffer swap. With 100 warm-up frames, frame 100 fills ticks[0].
            if (frame >= warmupFrames) ticks[frame - warmupFrames] = now - last;
            last = now;
        }

        var (cpu, main) = ((CpuClock.ProcessMs() - cpuBefore) / frames, (CpuClock.ThreadMs() - mainBefore) / frames);
        // Percentile expects ascending values. With 5 frames, p90 has rank 0.9 * 4 = 3.6 and lies
        // 60% of the way from the fourth to the fifth time.
        var ms = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        // Counts an item once per view however many mesh parts it has: 100 items in 2 views give
        // 200.
        var draws = dump.Items.Count * dump.Views.Count;
        Console.WriteLine(ResultPrefix + string.Create(CultureInfo.InvariantCulture,
            $"frames={frames} median={FrameStats.Percentile(ms, 0.5):0.000} p90={FrameStats.Percentile(ms, 0.9):0.000} draws={draws} triangles={triangles} msaa={(multisampling ? 1 : 0)} fixedLights={lightsFixed ?? -1} cpuMs={cpu:0.00} mainCpuMs={main:0.00}"));
        // GPU objects are released while the window's GL context still exists; CloseWindow
        // destroys that context.
        gpu.Dispose();
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }
}
