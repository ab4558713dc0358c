using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Draws a runtime's frame: every rendering camera in depth order (clear, opaque meshes, blended meshes back
/// to front, lines and particles), each camera's post effects, then the UI on top. Call between
/// BeginDrawing and EndDrawing on the window's thread.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly RaylibGraphicsDevice device;
    readonly GpuCache cache;
    readonly LitShader lit;
    readonly WorldEffectsRenderer effectsRenderer;
    ShadowMap? shadows;
    bool shadowsFailed;
    readonly List<MeshRenderer> renderers = new();
    readonly List<MeshRenderer> loose = new();
    readonly StaticBatches statics = new() { StartSettleFrames = 2 };
    // what draws this frame: merged still pieces, then the renderers drawn one by one
    readonly List<Piece> pieces = new();
    readonly List<ShadowMap.Caster> casters = new();
    readonly List<ViewCone> views = new();
    readonly List<Light> lights = new();
    readonly List<(float Depth, int Piece)> blended = new();
    readonly List<IPostRenderEffect> effects = new();
    readonly List<Camera> drawing = new();

    public SceneRenderer(RaylibGraphicsDevice device, Action<string>? log = null)
    {
        this.device = device;
        var l = log ?? (_ => { });
        cache = new GpuCache(l);
        lit = new LitShader();
        effectsRenderer = new WorldEffectsRenderer(cache);
        if (!lit.Valid) l("the surface shader did not compile: meshes draw with raylib's default shader");
    }

    /// <summary>Draws after the cameras and their effects, over everything (the UI).</summary>
    public Action<Runtime>? Overlay { get; set; }
    /// <summary>Draws inside each camera's 3D pass after the meshes, lines and particles.</summary>
    public Action<Runtime, Camera>? World { get; set; }

    /// <summary>Soft sun shadows from a depth image (off: ambient and direct light only).</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Half the side, in world units, of the square the shadow image covers.</summary>
    public float ShadowExtent { get; set; } = 18f;
    /// <summary>How far ahead of the first camera the shadowed square is centred.</summary>
    public float ShadowFocus { get; set; } = 12f;
    /// <summary>
    /// Keeps the last shadow render's count while shadows are off, and is 0 until a map exists.
    /// </summary>
    public int ShadowCasters => shadows?.Casters ?? 0;

    /// <summary>Merge still pieces that share a material into a few meshes (off: every renderer draws alone).</summary>
    public bool Batching { get; set; } = true;
    public int Batches => statics.Batches.Count;

    public int DrawCalls { get; private set; }
    /// <summary>Triangles handed to the cameras in the last frame.</summary>
    public int Triangles { get; private set; }
    /// <summary>Triangles drawn into the last shadow image.</summary>
    public int ShadowTriangles => shadows?.Triangles ?? 0;
    internal GpuCache Cache => cache;

    public void Render(Runtime rt)
    {
        int w = Math.Max(1, GetScreenWidth()), h = Math.Max(1, GetScreenHeight());
        device.Screen.ResizeScreen(w, h);
        DrawCalls = 0;
        Triangles = 0;

        drawing.Clear();
        var cameras = rt.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].Renders && cameras[i].IsActiveAndEnabled) drawing.Add(cameras[i]);
        if (drawing.Count == 0) ClearBackground(RColor.Black);

        // the last camera with post effects writes them onto the screen; the cameras after it draw there directly
        int lastEffects = -1;
        for (int i = 0; i < drawing.Count; i++)
        {
            PostRenderChain.Collect(drawing[i], effects);
            if (effects.Count > 0) lastEffects = i;
        }

        renderers.Clear();
        lights.Clear();
        rt.FindAll(renderers); // FindAll appends
        rt.FindAll(lights);
        CollectPieces();
        Light? sun = null;
        foreach (var l in lights)
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled) { sun = l; break; }

        bool shadowed = false;
        if (Shadows && sun != null && drawing.Count > 0) shadowed = RenderShadows(drawing[0], sun);
        lit.SetShadows(shadowed, shadows?.LightViewProjection ?? Matrix4x4.Identity, shadows?.TexelUv ?? 0f, shadows?.TexelWorld ?? 0f);

        // Cameras draw onto a canvas: the screen, or an image when some camera has post effects.
        var canvas = lastEffects >= 0 ? device.GetTemporary(w, h) : device.Screen;
        for (int i = 0; i < drawing.Count; i++)
        {
            var cam = drawing[i];
            if (NothingToAdd(rt, cam, i, lastEffects)) continue;
            RaylibGraphicsDevice.BeginTarget(canvas);
            ClearFor(cam, rt.RenderSettings, canvas.Width, canvas.Height);
            DrawCamera(rt, cam, sun, canvas.Width / (float)Math.Max(1, canvas.Height));
            RaylibGraphicsDevice.EndTarget(canvas);

            PostRenderChain.Collect(cam, effects);
            if (effects.Count == 0 || canvas.IsScreen) continue;
            var dest = i < lastEffects ? device.GetTemporary(w, h) : device.Screen;
            PostRenderChain.Run(effects, canvas, dest);
            device.ReleaseTemporary(canvas);
            canvas = dest;
        }
        if (shadowed) ShadowMap.Unbind();
        if (!canvas.IsScreen)
        {
            device.Blit(canvas, device.Screen, null, -1);
            device.ReleaseTemporary(canvas);
        }

        Overlay?.Invoke(rt);
    }

    /// <summary>
    /// The last camera, when it only clears depth and has nothing of its layers to draw, leaves the picture as it is: a
    /// preview camera between aims would otherwise clear a whole screen of depth every frame for nothing.
    /// </summary>
    bool NothingToAdd(Runtime rt, Camera cam, int index, int lastEffects)
    {
        if (cam.Clear != CameraClear.DepthOnly || index != drawing.Count - 1 || index <= lastEffects || World != null) return false;
        PostRenderChain.Collect(cam, effects);
        if (effects.Count > 0) return false;
        int mask = cam.CullingMask;
        for (int k = 0; k < pieces.Count; k++)
            if ((mask & (1 << pieces[k].Layer)) != 0) return false;
        return !effectsRenderer.DrawsAny(rt, mask);
    }

    /// <summary>After EndDrawing: frees GPU copies that went unused and reclaims pooled images.</summary>
    public void EndFrame()
    {
        cache.EndFrame();
        device.EndFrame();
    }

    bool RenderShadows(Camera cam, Light sun)
    {
        if (shadowsFailed) return false;
        if (shadows == null)
        {
            shadows = new ShadowMap();
            if (!shadows.Valid) { shadowsFailed = true; shadows.Dispose(); shadows = null; return false; }
        }
        var t = cam.Transform;
        var focus = t.Position + t.Forward * ShadowFocus;
        CollectCasters(sun.Transform.Forward, ShadowExtent * 6f);
        shadows.Render(casters, RaylibBridge.Mirror(sun.Transform.Forward), RaylibBridge.Mirror(focus), ShadowExtent);
        shadows.Bind(lit.Shader, lit.ShadowSamplerLoc);
        return true;
    }

    static void ClearFor(Camera cam, RenderSettings rs, int w, int h)
    {
        switch (cam.Clear)
        {
            case CameraClear.SolidColor:
                ClearBackground(RaylibBridge.ToRl(cam.BackgroundColor.WithAlpha(1f)));
                break;
            case CameraClear.Sky:
                var top = rs.SkyTop ?? cam.BackgroundColor;
                var bottom = rs.SkyBottom ?? top;
                ClearBackground(RaylibBridge.ToRl(bottom.WithAlpha(1f)));
                // opaque: blending it over the clear would only read every pixel back
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                DrawRectangleGradientV(0, 0, w, h, RaylibBridge.ToRl(top.WithAlpha(1f)), RaylibBridge.ToRl(bottom.WithAlpha(1f)));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                break;
            case CameraClear.DepthOnly:
                RaylibBridge.ClearDepthOnly();
                break;
        }
    }

    unsafe void DrawCamera(Runtime rt, Camera cam, Light? sun, float aspect)
    {
        var view = new ViewCone(cam, aspect);
        var camPos = cam.Transform.Position;
        var lightDir = sun != null ? RaylibBridge.Mirror(sun.Transform.Forward) : -Vector3.UnitY;
        var lightColor = sun != null ? RaylibBridge.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        lit.SetFrame(lightDir, lightColor, RaylibBridge.Rgb(rt.RenderSettings.AmbientColor), RaylibBridge.Mirror(camPos), rt.RenderSettings);

        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        BeginMode3D(RaylibBridge.ToCamera3D(cam));

        blended.Clear();
        int mask = cam.CullingMask;
        int unflushed = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if ((mask & (1 << p.Layer)) == 0 || !p.Range.Includes(camPos, p.Box)) continue;
            var centre = new Vector3(p.Sphere.X, p.Sphere.Y, p.Sphere.Z);
            if (!view.Sees(centre, p.Sphere.W)) continue;
            if (p.Material.Transparent)
            {
                blended.Add((Vector3.DistanceSquared(centre, camPos), i));
                continue;
            }
            GlFlush.Drawn(ref unflushed, Draw(p));
        }

        if (blended.Count > 0)
        {
            blended.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, i) in blended) Draw(pieces[i]);
            Rlgl.EnableDepthMask();
        }

        effectsRenderer.Draw(rt, cam);
        World?.Invoke(rt, cam);
        EndMode3D();
    }

    /// <summary>Draws one piece; returns the triangles drawn.</summary>
    unsafe int Draw(in Piece p)
    {
        var mat = p.Material;
        if (!cache.TryGetMesh(p.Mesh, out var gpu)) return 0;
        lit.Material.Maps[0].Color = RaylibBridge.ToRl(mat.Color);
        lit.Material.Maps[0].Texture = cache.GetTexture(mat.Texture);
        lit.SetSurface(mat.Emission, mat.Shading == ShadingMode.Unlit);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(gpu, lit.Material, RaylibBridge.ModelMatrix(p.Pose));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += p.Mesh.DrawnTriangles;
        return gpu.TriangleCount;
    }

    /// <summary>One mesh to draw: a merged batch (identity pose) or a single renderer, with its world box and the camera distances it draws at.</summary>
    readonly record struct Piece(Mesh Mesh, Material Material, int Layer, bool CastShadows, Matrix4x4 Pose, Vector4 Sphere, Bounds Box, DrawRange Range)
    {
        public float Low => Box.Min.Y;
        public float High => Box.Max.Y;
    }

    void CollectPieces()
    {
        pieces.Clear();
        if (Batching)
        {
            statics.Update(renderers, loose);
            var retired = statics.Retired;
            for (int i = 0; i < retired.Count; i++) cache.Forget(retired[i]);
            var batches = statics.Batches;
            for (int i = 0; i < batches.Count; i++)
                if (batches[i] is var b) pieces.Add(new Piece(b.Mesh, b.Material, b.Layer, b.CastShadows, Matrix4x4.Identity, new Vector4(b.Centre, b.Radius), b.Mesh.Bounds, b.Range));
        }
        else { loose.Clear(); loose.AddRange(renderers); }
        foreach (var r in loose)
        {
            if (!r.Enabled || r.Mesh == null || r.Material == null) continue;
            if (!ViewCone.BoundingSphere(r, out var c, out float radius)) continue;
            var m = r.Transform.LocalToWorld;
            var e = r.Mesh.Bounds.Extents;
            var half = new Vector3(MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            pieces.Add(new Piece(r.Mesh, r.Material, r.GameObject.Layer, r.CastShadows, m, new Vector4(c, radius), new Bounds(c - half, c + half), r.Range));
        }
    }

    /// <summary>
    /// The casters whose shadow can land on something a camera sees: each sphere swept along the sun down to the
    /// lowest surface in view (nothing lower can receive), or <paramref name="reach"/> for a sun near the horizon.
    /// </summary>
    void CollectCasters(Vector3 sunDir, float reach)
    {
        casters.Clear();
        views.Clear();
        int w = Math.Max(1, GetScreenWidth()), h = Math.Max(1, GetScreenHeight());
        foreach (var c in drawing) views.Add(new ViewCone(c, w / (float)h));
        float lowest = float.PositiveInfinity;
        foreach (var p in pieces)
        {
            var at = new Vector3(p.Sphere.X, p.Sphere.Y, p.Sphere.Z);
            foreach (var v in views)
                if (v.Sees(at, p.Sphere.W)) { lowest = MathF.Min(lowest, p.Low); break; }
        }
        if (float.IsPositiveInfinity(lowest)) return;
        sunDir = Vector3.Normalize(sunDir);
        foreach (var p in pieces)
        {
            if (!p.CastShadows || p.Material.Transparent) continue;
            var at = new Vector3(p.Sphere.X, p.Sphere.Y, p.Sphere.Z);
            float length = sunDir.Y < -0.05f ? MathF.Max(0f, (p.High - lowest) / -sunDir.Y) : reach;
            bool shades = false;
            foreach (var v in views)
                if (v.SeesSweep(at, p.Sphere.W, sunDir, MathF.Min(length, reach))) { shades = true; break; }
            if (!shades || !cache.TryGetMesh(p.Mesh, out var gpu)) continue;
            casters.Add(new ShadowMap.Caster(gpu, RaylibBridge.ModelMatrix(p.Pose), p.Material.DoubleSided, p.Sphere));
        }
    }

    /// <summary>
    /// Draws a scene once under what the frame then draws (see <see cref="IGraphicsDevice.Rehearse"/>), without its
    /// UI, then disposes of it and makes <paramref name="current"/> the current runtime again.
    /// </summary>
    public void Rehearse(Runtime scene, Runtime current)
    {
        var overlay = Overlay;
        Overlay = null;
        try
        {
            Render(scene);
            ClearBackground(RColor.Black);
        }
        finally
        {
            Overlay = overlay;
            scene.Dispose();
            current.MakeCurrent();
        }
    }

    /// <summary>
    /// The device came from the caller and is left alone.
    /// </summary>
    public void Dispose()
    {
        shadows?.Dispose();
        cache.Dispose();
        lit.Dispose();
    }
}
