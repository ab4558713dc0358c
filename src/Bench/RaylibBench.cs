using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = CardRelay.Engine.Color;
using Mesh = CardRelay.Engine.Mesh;
using Material = CardRelay.Engine.Material;

namespace CardRelay.Bench;

/// <summary>What our renderer costs over raylib drawing the same thing by hand, in one window and run.</summary>
public static partial class RaylibBench
{
    /// <summary>
    /// Median milliseconds per frame (BeginDrawing to EndDrawing, uncapped, 540x960) for <paramref name="count"/>
    /// lit cubes: drawn by <see cref="SceneRenderer"/> from MeshRenderers, and by a bare loop of DrawMesh calls
    /// with the same shader, mesh and matrices. The engine's frame update runs between frames, untimed.
    /// The bare loop has no shadow pass, so the engine runs without one unless <paramref name="shadows"/> asks.
    /// </summary>
    public static (double EngineMsPerFrame, double BareMsPerFrame) LitMeshes(int count = 400, int frames = 240, bool shadows = false)
    {
        return InHiddenWindow(() =>
        {
            using var rt = new Runtime(1, 540, 960);
            var camGo = new GameObject("camera");
            camGo.Transform.Position = new Vector3(0, 14, -16);
            camGo.Transform.LookAt(new Vector3(0, 0, 8));
            var cam = camGo.AddComponent<Camera>();
            var sunGo = new GameObject("sun");
            sunGo.Transform.WorldRotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)));
            var sun = sunGo.AddComponent<Light>();
            var cube = MeshFactory.Cube();
            var cubes = new List<MeshRenderer>();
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
            using var renderer = new SceneRenderer(gfx) { Shadows = shadows };
            using var bare = new BareLoop(rt, cam, sun, cubes, cube);
            // Blocks of the two loops take turns so warm-up and machine load fall on both alike;
            // the first pair of blocks is warm-up.
            const int Block = 30;
            var engineMs = new List<double>(frames);
            var bareMs = new List<double>(frames);
            var sw = new Stopwatch();
            for (int done = -Block; done < frames; done += Block)
            {
                for (int f = 0; f < Block; f++)
                {
                    rt.Frame(1f / 60f);
                    double ms = DrawEngineFrame(renderer, rt, sw);
                    if (done >= 0) engineMs.Add(ms);
                    rt.EndFrame();
                }
                for (int f = 0; f < Block; f++)
                {
                    sw.Restart();
                    bare.Frame();
                    if (done >= 0) bareMs.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            return (Median(engineMs), Median(bareMs));
        });
    }

    /// <summary>Milliseconds of one engine frame in the window, BeginDrawing to EndDrawing.</summary>
    static double DrawEngineFrame(SceneRenderer renderer, Runtime rt, Stopwatch sw)
    {
        sw.Restart();
        BeginDrawing();
        renderer.Render(rt);
        EndDrawing();
        double ms = sw.Elapsed.TotalMilliseconds;
        renderer.EndFrame();
        return ms;
    }

    /// <summary>Runs a measurement in a hidden, uncapped 540x960 window; the graphics device is put back after.</summary>
    static T InHiddenWindow<T>(Func<T> measure)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason)) throw new HostUnavailableException("no display: " + reason);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(540, 960, "bench");
        SetTargetFPS(0);
        var previous = Graphics.Device;
        try { return measure(); }
        finally
        {
            Graphics.Device = previous;
            CloseWindow();
        }
    }

    /// <summary>The same cubes drawn straight with DrawMesh: no scene graph, no per-frame lookups.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly GpuCache cache = new(_ => { });
        readonly LitShader lit = new();
        readonly Raylib_cs.Mesh gpu;
        readonly Matrix4x4[] matrices;
        readonly Raylib_cs.Color[] colours;
        readonly Camera3D camera;
        readonly Raylib_cs.Color background;
        readonly Vector3 lightDir, lightColor, ambient;
        readonly RenderSettings settings;
        readonly float near, far;

        public BareLoop(Runtime rt, Camera cam, Light sun, List<MeshRenderer> cubes, Mesh cube)
        {
            cache.TryGetMesh(cube, out gpu);
            matrices = cubes.Select(c => RaylibBridge.ModelMatrix(c.Transform.LocalToWorld)).ToArray();
            colours = cubes.Select(c => RaylibBridge.ToRl(c.Material!.Color)).ToArray();
            camera = RaylibBridge.ToCamera3D(cam);
            background = RaylibBridge.ToRl(cam.BackgroundColor);
            lightDir = RaylibBridge.Mirror(sun.Transform.Forward);
            lightColor = RaylibBridge.Rgb(sun.Color) * sun.Intensity;
            ambient = RaylibBridge.Rgb(rt.RenderSettings.AmbientColor);
            settings = rt.RenderSettings;
            near = cam.NearClip;
            far = cam.FarClip;
        }

        public unsafe void Frame()
        {
            BeginDrawing();
            ClearBackground(background);
            lit.SetFrame(lightDir, lightColor, ambient, camera.Position, settings);
            lit.SetShadows(false, Matrix4x4.Identity, 0f);
            lit.SetSurface(0f, false);
            Rlgl.SetClipPlanes(near, far);
            BeginMode3D(camera);
            for (int i = 0; i < matrices.Length; i++)
            {
                lit.Material.Maps[0].Color = colours[i];
                DrawMesh(gpu, lit.Material, matrices[i]);
            }
            EndMode3D();
            EndDrawing();
        }

        public void Dispose()
        {
            cache.Dispose();
            lit.Dispose();
        }
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count == 0 ? double.NaN : xs[xs.Count / 2];
    }
}
