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
    /// Milliseconds per frame (BeginDrawing to EndDrawing, uncapped, 540x960) for <paramref name="count"/> lit cubes
    /// with the sun's shadows: drawn by <see cref="SceneRenderer"/> from MeshRenderers, and by a bare loop of
    /// DrawMesh calls with the same shader, shadow map, mesh and matrices, for the cubes the engine's view test
    /// keeps (a hand-written loop would not draw what is out of sight either). The engine's frame update runs
    /// between frames, untimed.
    /// </summary>
    public static (FrameTimes Engine, FrameTimes Bare, int Drawn) LitMeshes(int count = 400, int frames = 240)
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
            using var renderer = new SceneRenderer(gfx) { Shadows = true };
            var view = new ViewCone(cam, 540f / 960f);
            var seen = cubes.Where(c => ViewCone.BoundingSphere(c, out var at, out float radius) && view.Sees(at, radius)).ToList();
            using var bare = new BareLoop(rt, cam, sun, seen, cubes, cube, renderer.ShadowFocus, renderer.ShadowExtent);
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
            return (Times(engineMs), Times(bareMs), seen.Count);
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

        readonly ShadowMap shadows = new();
        readonly List<MeshRenderer> casters;
        readonly List<Vector4> casterSpheres;
        readonly Vector3 shadowCentre;
        readonly float shadowExtent;

        public BareLoop(Runtime rt, Camera cam, Light sun, List<MeshRenderer> cubes, List<MeshRenderer> casters, Mesh cube, float shadowFocus, float shadowExtent)
        {
            cache.TryGetMesh(cube, out gpu);
            this.casters = casters;
            casterSpheres = casters.Select(c => ViewCone.BoundingSphere(c, out var at, out float radius) ? new Vector4(at, radius) : new Vector4(0, 0, 0, -1)).ToList();
            shadowCentre = RaylibBridge.Mirror(cam.Transform.Position + cam.Transform.Forward * shadowFocus);
            this.shadowExtent = shadowExtent;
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
            // the same shadow image the engine makes: every caster in the sun's square, drawn into its depth
            shadows.Render(casters, casterSpheres, cache, lightDir, shadowCentre, shadowExtent);
            shadows.Bind(lit.Shader, lit.ShadowSamplerLoc);
            ClearBackground(background);
            lit.SetFrame(lightDir, lightColor, ambient, camera.Position, settings);
            lit.SetShadows(true, shadows.LightViewProjection, shadows.TexelUv, shadows.TexelWorld);
            lit.SetSurface(0f, false);
            Rlgl.SetClipPlanes(near, far);
            BeginMode3D(camera);
            for (int i = 0; i < matrices.Length; i++)
            {
                lit.Material.Maps[0].Color = colours[i];
                DrawMesh(gpu, lit.Material, matrices[i]);
            }
            EndMode3D();
            ShadowMap.Unbind();
            EndDrawing();
        }

        public void Dispose()
        {
            shadows.Dispose();
            cache.Dispose();
            lit.Dispose();
        }
    }

    static FrameTimes Times(List<double> xs)
    {
        if (xs.Count == 0) return new FrameTimes(double.NaN, double.NaN, double.NaN);
        xs.Sort();
        double P(double q) => xs[Math.Clamp((int)Math.Round(q * (xs.Count - 1)), 0, xs.Count - 1)];
        return new FrameTimes(P(0.5), P(0.1), P(0.9));
    }
}
