/*
 * Times one grid of cubes twice in a hidden window: first through the engine's renderer, then
 * through direct DrawMesh calls. LitMeshes builds the scene and measures the engine, then hands
 * the same camera, light, cubes and mesh to Bare. Both loops discard their first 60 frames and
 * reduce the remaining samples with Median, so the two results can be compared directly.
 */
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRelay.Engine.Raylib;

/// <summary>What our renderer costs over raylib drawing the same thing by hand, in one window and run.</summary>
public static class RaylibBench
{
    /// <summary>
    /// Median milliseconds per frame (BeginDrawing to EndDrawing, uncapped, 540x960) for <paramref name="count"/>
    /// lit cubes: drawn by <see cref="SceneRenderer"/> from MeshRenderers, and by a bare loop of DrawMesh calls
    /// with the same shader, mesh and matrices. The engine's frame update runs between frames, untimed.
    /// </summary>
    public static (double EngineMsPerFrame, double BareMsPerFrame) LitMeshes(int count = 400, int frames = 240)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason)) throw new HostUnavailableException("no display: " + reason);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(540, 960, "bench");
        SetTargetFPS(0);
        var previous = Graphics.Device;
        try
        {
            using var rt = new Runtime(1, 540, 960);
            var camGo = new GameObject("camera");
            camGo.Transform.Position = new Vector3(0, 14, -16);
            camGo.Transform.LookAt(new Vector3(0, 0, 8));
            var cam = camGo.AddComponent<Camera>();
            var sunGo = new GameObject("sun");
            sunGo.Transform.WorldRotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)));
            var sun = sunGo.AddComponent<Light>();
            var cube = SimpleMeshes.Cube();
            var cubes = new List<MeshRenderer>();
            // The smallest square grid that holds the cubes. With 400, side is 20, and cube 45
            // lands in column 5, row 2: x = (5 - 10) * 1.2 = -6, z = 2 * 1.2 = 2.4.
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("cube" + i);
                go.Transform.Position = new Vector3((i % side - side / 2f) * 1.2f, 0.5f, i / side * 1.2f);
                go.Transform.LocalScale = new Vector3(0.8f);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                r.Material = new Material("c" + i, new Color(0.3f + 0.7f * (i % 7) / 6f, 0.5f, 1f - 0.7f * (i % 5) / 4f));
                cubes.Add(r);
            }

            using var gfx = new RaylibGraphicsDevice(540, 960);
            Graphics.Device = gfx;
            double engine;
            // The block ends before Bare runs, so the renderer is already disposed when the second
            // measurement starts.
            using (var renderer = new SceneRenderer(gfx))
            {
                var samples = new List<double>(frames);
                var sw = new Stopwatch();
                // The first 60 frames are drawn but not sampled, which keeps first-draw uploads
                // out of the result; the default 240 therefore draws 300 frames.
                for (int f = 0; f < frames + 60; f++)
                {
                    rt.Frame(1f / 60f);
                    sw.Restart();
                    BeginDrawing();
                    renderer.Render(rt);
                    EndDrawing();
                    if (f >= 60) samples.Add(sw.Elapsed.TotalMilliseconds);
                    renderer.EndFrame();
                    rt.EndFrame();
                }
                engine = Median(samples);
            }
            return (engine, Bare(rt, cam, sun, cubes, cube, frames));
        }
        finally
        {
            // The using declarations in the try block have been disposed by now, so GPU objects
            // are released while the window's GL context still exists.
            Graphics.Device = previous;
            CloseWindow();
        }
    }

    static unsafe double Bare(Runtime rt, Camera cam, Light sun, List<MeshRenderer> cubes, Mesh cube, int frames)
    {
        using var cache = new GpuCache(_ => { });
        using var lit = new LitShader();
        // One upload serves the whole run. The cache must outlive the loop because disposing it
        // unloads this mesh.
        cache.TryGetMesh(cube, out var gpu);
        // Matrices, colours and camera are converted once, outside the timing, so the bare figure
        // covers little beyond the drawing calls.
        var matrices = cubes.Select(c => RaylibBridge.ModelMatrix(c.Transform.LocalToWorld)).ToArray();
        var colours = cubes.Select(c => RaylibBridge.ToRl(c.Material!.Color)).ToArray();
        var camera = RaylibBridge.ToCamera3D(cam);
        var bg = RaylibBridge.ToRl(cam.BackgroundColor);
        var samples = new List<double>(frames);
        var sw = new Stopwatch();
        for (int f = 0; f < frames + 60; f++)
        {
            sw.Restart();
            BeginDrawing();
            ClearBackground(bg);
            lit.SetFrame(RaylibBridge.Mirror(sun.Transform.Forward), RaylibBridge.Rgb(sun.Color), RaylibBridge.Rgb(rt.RenderSettings.AmbientColor),
                camera.Position, rt.RenderSettings);
            // Must precede BeginMode3D, which builds its projection from these planes.
            Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
            BeginMode3D(camera);
            lit.SetSurface(0f, false);
            for (int i = 0; i < matrices.Length; i++)
            {
                // All cubes share one material, so its colour is rewritten before each draw;
                // DrawMesh reads it during the call.
                lit.Material.Maps[0].Color = colours[i];
                DrawMesh(gpu, lit.Material, matrices[i]);
            }
            EndMode3D();
            EndDrawing();
            if (f >= 60) samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Median(samples);
    }

    /// <summary>
    /// Sorts the caller's list in place. An even count gives the upper of the two middle values
    /// (index 120 of 240), and no samples give NaN.
    /// </summary>
    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count == 0 ? double.NaN : xs[xs.Count / 2];
    }
}
