/*
 * Draws one frame of a runtime: Render gathers cameras, mesh renderers and lights into reused
 * lists, renders the sun's depth image, then runs DrawCamera for each camera onto a canvas that
 * post effects may replace, and ends with Overlay. The lists are scratch state, valid only during
 * one Render, and renderers and spheres must stay aligned by index because DrawCamera and
 * ShadowMap look both up with the same i. Call EndFrame once the frame is finished, so the cache
 * and the device can reclaim what it used.
 */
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
    /// <summary>
    /// Latches after the first failed ShadowMap, so creation is not retried every frame.
    /// </summary>
    bool shadowsFailed;
    readonly List<MeshRenderer> renderers = new();
    // a sphere around each renderer's bounds this frame (w < 0: nothing to draw)
    readonly List<Vector4> spheres = new();
    readonly List<Light> lights = new();
    /// <summary>
    /// Depth is the squared distance to the camera being drawn; the list is refilled for each
    /// camera.
    /// </summary>
    readonly List<(float Depth, MeshRenderer Renderer)> blended = new();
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

    /// <summary>
    /// Counts meshes drawn in camera passes, so one mesh seen by two cameras adds 2; shadow
    /// casters, particles and UI are not included.
    /// </summary>
    public int DrawCalls { get; private set; }
    internal GpuCache Cache => cache;

    public void Render(Runtime rt)
    {
        // At least 1 by 1, so no image is requested with a zero side.
        int w = Math.Max(1, GetScreenWidth()), h = Math.Max(1, GetScreenHeight());
        device.Screen.ResizeScreen(w, h);
        DrawCalls = 0;

        drawing.Clear();
        foreach (var c in rt.Cameras)
            if (c.Renders && c.IsActiveAndEnabled) drawing.Add(c);
        // Without a camera nothing below clears the window, and Overlay still needs a clean
        // background.
        if (drawing.Count == 0) ClearBackground(RColor.Black);

        // Decided before drawing starts, because the first camera must already be on an image if a
        // later one has effects.
        bool anyEffects = false;
        foreach (var c in drawing)
        {
            PostRenderChain.Collect(c, effects);
            if (effects.Count > 0) { anyEffects = true; break; }
        }

        renderers.Clear();
        lights.Clear();
        rt.FindAll(renderers); // FindAll appends
        rt.FindAll(lights);
        spheres.Clear();
        // A renderer without bounds still adds an entry, which keeps the indices aligned.
        foreach (var r in renderers)
            spheres.Add(ViewCone.BoundingSphere(r, out var c, out float radius) ? new Vector4(c, radius) : new Vector4(0, 0, 0, -1));
        // The first active directional light serves as the sun for all cameras and for the shadow
        // image.
        Light? sun = null;
        foreach (var l in lights)
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled) { sun = l; break; }

        bool shadowed = false;
        // Runs before the canvas is bound because it switches render target; the one image,
        // centred for the first camera, serves every camera.
        if (Shadows && sun != null && drawing.Count > 0) shadowed = RenderShadows(drawing[0], sun);
        // Also set when there are no shadows, since shader uniforms keep last frame's values.
        lit.SetShadows(shadowed, shadows?.LightViewProjection ?? Matrix4x4.Identity, shadows?.TexelUv ?? 0f, shadows?.TexelWorld ?? 0f);

        // Cameras draw onto a canvas: the screen, or an image when some camera has post effects.
        var canvas = anyEffects ? device.GetTemporary(w, h) : device.Screen;
        // With three cameras and effects on the second only, cameras 0 and 1 draw on image A, the
        // effects go from A to B, A is released, camera 2 draws on B, and B is copied to the
        // screen after the loop.
        for (int i = 0; i < drawing.Count; i++)
        {
            var cam = drawing[i];
            RaylibGraphicsDevice.BeginTarget(canvas);
            ClearFor(cam, rt.RenderSettings, canvas.Width, canvas.Height);
            DrawCamera(rt, cam, sun, canvas.Width / (float)Math.Max(1, canvas.Height));
            RaylibGraphicsDevice.EndTarget(canvas);

            PostRenderChain.Collect(cam, effects);
            // If effects first appear after the scan above, the canvas is the screen, which must
            // not be released as a temporary.
            if (effects.Count == 0 || !anyEffects) continue;
            // The last camera's effects write straight to the screen, which saves the final copy.
            var dest = i < drawing.Count - 1 ? device.GetTemporary(w, h) : device.Screen;
            PostRenderChain.Run(effects, canvas, dest);
            device.ReleaseTemporary(canvas);
            canvas = dest;
        }
        if (shadowed) ShadowMap.Unbind();
        // Reached with an image when the last camera has no effects of its own.
        if (!canvas.IsScreen)
        {
            device.Blit(canvas, device.Screen, null, -1);
            device.ReleaseTemporary(canvas);
        }

        Overlay?.Invoke(rt);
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
        // With the defaults, an overhead sun and a level camera looking along the square's side,
        // shadows cover from 6 units behind the camera (12 - 18) to 30 ahead.
        var focus = t.Position + t.Forward * ShadowFocus;
        // Direction and focus are mirrored into the GL frame, while the spheres stay in engine
        // space and are mirrored by ShadowMap.
        shadows.Render(renderers, spheres, cache, RaylibBridge.Mirror(sun.Transform.Forward), RaylibBridge.Mirror(focus), ShadowExtent);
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
                // A missing top falls back to the background colour and a missing bottom to the
                // top, so with neither set the sky is flat.
                var top = rs.SkyTop ?? cam.BackgroundColor;
                var bottom = rs.SkyBottom ?? top;
                // The gradient only paints colour; this clear also resets depth.
                ClearBackground(RaylibBridge.ToRl(bottom.WithAlpha(1f)));
                DrawRectangleGradientV(0, 0, w, h, RaylibBridge.ToRl(top.WithAlpha(1f)), RaylibBridge.ToRl(bottom.WithAlpha(1f)));
                break;
            case CameraClear.DepthOnly:
                // Keeps the colours of earlier cameras, so this one draws over their picture.
                RaylibBridge.ClearDepthOnly();
                break;
        }
    }

    unsafe void DrawCamera(Runtime rt, Camera cam, Light? sun, float aspect)
    {
        var view = new ViewCone(cam, aspect);
        var camPos = cam.Transform.Position;
        // Without a sun the direction is only a placeholder: the black light colour cancels it.
        var lightDir = sun != null ? RaylibBridge.Mirror(sun.Transform.Forward) : -Vector3.UnitY;
        var lightColor = sun != null ? RaylibBridge.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        lit.SetFrame(lightDir, lightColor, RaylibBridge.Rgb(rt.RenderSettings.AmbientColor), RaylibBridge.Mirror(camPos), rt.RenderSettings);

        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        BeginMode3D(RaylibBridge.ToCamera3D(cam));

        blended.Clear();
        int mask = cam.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.Mesh == null || r.Material == null) continue;
            // Layer 3 tests bit 8, so a mask of 9 shows layers 0 and 3.
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var sphere = spheres[i];
            if (!view.Sees(new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W)) continue;
            if (r.Material.Transparent)
            {
                var centre = Vector3.Transform(r.Mesh.Bounds.Center, r.Transform.LocalToWorld);
                // Squared distance sorts the same as distance and needs no root.
                blended.Add((Vector3.DistanceSquared(centre, camPos), r));
                continue;
            }
            Draw(r);
        }

        if (blended.Count > 0)
        {
            blended.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            // Flushes what raylib has batched, so those triangles still write depth.
            Rlgl.DrawRenderBatchActive();
            // Blended meshes are tested against opaque depth but do not hide one another.
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in blended) Draw(r);
            // Needed by later draws and by the next depth clear, which also obeys the mask.
            Rlgl.EnableDepthMask();
        }

        effectsRenderer.Draw(rt, cam);
        World?.Invoke(rt, cam);
        EndMode3D();
    }

    /// <summary>
    /// Expects a mesh and a material, which DrawCamera has checked. Every mesh reuses lit.Material,
    /// so all per-surface values must be set again before DrawMesh; a mesh the cache cannot supply
    /// is skipped and not counted.
    /// </summary>
    unsafe void Draw(MeshRenderer r)
    {
        var mat = r.Material!;
        if (!cache.TryGetMesh(r.Mesh!, out var gpu)) return;
        lit.Material.Maps[0].Color = RaylibBridge.ToRl(mat.Color);
        lit.Material.Maps[0].Texture = cache.GetTexture(mat.Texture);
        lit.SetSurface(mat.Emission, mat.Shading == ShadingMode.Unlit);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(gpu, lit.Material, RaylibBridge.ModelMatrix(r.Transform.LocalToWorld));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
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
