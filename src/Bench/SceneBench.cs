/*
 * Times a running scene drawn by the engine's renderer against the same frames replayed from
 * recorded draw lists in plain raylib calls. SceneWithBloom opens the hidden window, then
 * alternates blocks: the engine draws a block of frames while Capture copies each into a Shot, and
 * Draw then replays those shots under the stopwatch. A Shot holds one View per drawing camera,
 * with its meshes already culled, sorted and uploaded, so the replay does no scene lookups.
 * BareScene owns the GPU resources the shots refer to, so shots are usable only until it is
 * disposed, and everything here needs the open window.
 */
using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = CardRelay.Engine.Color;
using Mesh = CardRelay.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RShader = Raylib_cs.Shader;

namespace CardRelay.Bench;

/// <summary>The bloom and grade the bare loop applies by hand: the three bloom passes, the grade, and their values.</summary>
public sealed record BareBloom(
    string BrightSource, string BlurSource, string CombineSource, string GradeSource,
    int DownSample, float SamplerScale, Color Threshold, Color Tint, float Factor,
    float Brightness, float Saturation, float Contrast);

/// <summary>Milliseconds per frame: median and the 10th and 90th percentiles.</summary>
public readonly record struct FrameTimes(double Median, double Low, double High);

public static partial class RaylibBench
{
    /// <summary>
    /// Window frames (BeginDrawing to EndDrawing, 540x960, uncapped) of a running scene drawn by
    /// <see cref="SceneRenderer"/> with its cameras' post effects, beside a bare loop that replays the very same
    /// frames from a recorded draw list (meshes, lines, particles) in raylib calls with <paramref name="bloom"/>
    /// written out by hand, both with the sun's shadows as the game draws them (no UI on either side). <paramref name="enter"/> builds the runtime once the window
    /// and the device exist; <paramref name="advance"/> runs one game frame.
    /// </summary>
    public static (FrameTimes Engine, FrameTimes Bare, int Meshes, int Quads) SceneWithBloom(
        Func<Runtime> enter, Action<Runtime> advance, Func<Runtime, BareBloom> bloom, int frames)
    {
        // Everything GPU-bound is created inside this callback, after the window opens. The using
        // declarations dispose in reverse order (bare, renderer, runtime, device), and that
        // happens before InHiddenWindow closes the window they depend on.
        return InHiddenWindow(() =>
        {
            using var gfx = new RaylibGraphicsDevice(540, 960);
            // Set before enter runs, so that whatever the runtime builds on entry already finds
            // this device.
            Graphics.Device = gfx;
            using var rt = enter();
            using var renderer = new SceneRenderer(gfx) { Shadows = true };
            using var bare = new BareScene(bloom(rt), GetScreenWidth(), GetScreenHeight(), renderer.ShadowFocus, renderer.ShadowExtent);
            // Blocks of the two loops take turns; each bare block replays the frames the engine block just drew.
            const int Block = 15;
            // One shot per frame of a block, because the bare block starts only after the engine
            // has moved on through all 15 frames. The shots are reused by later blocks, which
            // keeps their lists' capacity and so limits allocation between timed frames.
            var shots = new BareScene.Shot[Block];
            for (int i = 0; i < Block; i++) shots[i] = new BareScene.Shot();
            var engineMs = new List<double>(frames);
            var bareMs = new List<double>(frames);
            int meshes = 0, quads = 0;
            var sw = new Stopwatch();
            // The pair of blocks at done = -15 is warm-up and records no samples. Whole blocks are
            // run, so the sample count rounds up: frames = 100 gives blocks at 0, 15, ... 90,
            // which is 105 samples each. With frames = 0 only the warm-up runs and Times returns
            // NaN.
            for (int done = -Block; done < frames; done += Block)
            {
                for (int f = 0; f < Block; f++)
                {
                    // The game update stays outside the timing, since DrawEngineFrame restarts the
                    // stopwatch itself just before BeginDrawing.
                    advance(rt);
                    double ms = DrawEngineFrame(renderer, rt, sw);
                    if (done >= 0) engineMs.Add(ms);
                    // Captured after the engine has drawn and before rt.EndFrame, so the shot
                    // describes the state that was just on screen. The capture falls outside both
                    // timings.
                    bare.Capture(rt, shots[f]);
                    // The reported counts are the largest of any one frame, warm-up included, not
                    // sums or averages.
                    meshes = Math.Max(meshes, shots[f].Meshes);
                    quads = Math.Max(quads, shots[f].Quads);
                    rt.EndFrame();
                }
                for (int f = 0; f < Block; f++)
                {
                    sw.Restart();
                    bare.Draw(shots[f]);
                    if (done >= 0) bareMs.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            return (Times(engineMs), Times(bareMs), meshes, quads);
        });
    }

    /// <summary>A frame as a flat draw list, and the raylib calls that draw it with the bloom and grade.</summary>
    sealed class BareScene : IDisposable
    {
        /// <summary>
        /// One mesh draw with its values already resolved: model matrix, colour and GPU handles are
        /// copied in, so moving or recolouring the object after the capture does not alter the
        /// replay. The handles belong to the cache of the BareScene that captured it.
        /// </summary>
        internal readonly record struct Item(Raylib_cs.Mesh Mesh, Matrix4x4 Model, RColor Color, Raylib_cs.Texture2D Texture, float Emission, bool Unlit, bool DoubleSided);

        /// <summary>
        /// What one camera contributes to a frame. Instances are reused from frame to frame, so
        /// Capture must overwrite each field and clear each list.
        /// </summary>
        internal sealed class View
        {
            public CameraClear Clear;
            public RColor Background, Top, Bottom;
            public Camera3D Camera;
            public float Near, Far;
            public Vector3 LightDir, LightColor, Ambient, Eye;
            public RenderSettings Settings = null!;
            public bool Effects;
            public readonly List<Item> Opaque = new();
            public readonly List<Item> Blended = new();
            public readonly QuadRecording Quads = new();
        }

        internal sealed class Shot
        {
            public readonly List<View> Views = new();
            /// <summary>
            /// Number of leading entries of Views that belong to this frame. Views only grows, so
            /// entries from Count onward are leftovers from a frame with more cameras and must not
            /// be drawn.
            /// </summary>
            public int Count;
            public int Meshes, Quads;
            // the sun's shadow image of the frame: every caster, and where and how wide the square was
            public readonly List<ShadowMap.Caster> Casters = new();
            public bool Shadowed;
            public Vector3 LightDir, ShadowCentre;
        }

        readonly ShadowMap shadows = new();
        readonly float shadowFocus, shadowExtent;

        /// <summary>
        /// Shared by the mesh items, the shadow casters and the effects renderer, so that each
        /// refers to the same uploaded resources.
        /// </summary>
        readonly GpuCache cache = new(_ => { });
        readonly LitShader lit = new();
        readonly WorldEffectsRenderer effects;
        readonly BareBloom bloom;
        readonly RShader bright, blur, combine, grade;
        /// <summary>
        /// Uniform locations are looked up once in the constructor, which keeps name lookups out of
        /// the timed frames.
        /// </summary>
        readonly int thresholdLoc, offsetsLoc, texelLoc, blurTexLoc, tintLoc, factorLoc, briLoc, satLoc, conLoc;
        /// <summary>
        /// Not readonly, unlike the other targets, because Draw swaps the two between views with
        /// effects.
        /// </summary>
        RenderTexture2D canvas, spare;
        readonly RenderTexture2D mid, small1, small2;
        /// <summary>
        /// Scratch lists for Capture, kept as fields to avoid allocating them again each frame.
        /// They hold nothing that Draw reads.
        /// </summary>
        readonly List<MeshRenderer> renderers = new();
        readonly List<Light> lights = new();
        readonly List<IPostRenderEffect> chain = new();
        readonly List<(float Depth, Item Item)> sorting = new();

        readonly int width, height;

        public BareScene(BareBloom bloom, int width, int height, float shadowFocus, float shadowExtent)
        {
            this.shadowFocus = shadowFocus;
            this.shadowExtent = shadowExtent;
            this.bloom = bloom;
            this.width = width;
            this.height = height;
            effects = new WorldEffectsRenderer(cache);
            // A null vertex source makes raylib use its default vertex shader, so only the
            // fragment stage comes from the bloom record.
            bright = LoadShaderFromMemory(null, bloom.BrightSource);
            blur = LoadShaderFromMemory(null, bloom.BlurSource);
            combine = LoadShaderFromMemory(null, bloom.CombineSource);
            grade = LoadShaderFromMemory(null, bloom.GradeSource);
            thresholdLoc = GetShaderLocation(bright, "_colorThreshold");
            offsetsLoc = GetShaderLocation(blur, "_offsets");
            texelLoc = GetShaderLocation(blur, "texelSize");
            blurTexLoc = GetShaderLocation(combine, "_BlurTex");
            tintLoc = GetShaderLocation(combine, "_bloomColor");
            factorLoc = GetShaderLocation(combine, "_bloomFactor");
            briLoc = GetShaderLocation(grade, "_Brightness");
            satLoc = GetShaderLocation(grade, "_Saturation");
            conLoc = GetShaderLocation(grade, "_Contrast");
            canvas = Target(width, height);
            spare = Target(width, height);
            mid = Target(width, height);
            // Each step halves both sides: 540x960 with DownSample 2 gives 135x240. The clamp to
            // 0..8 keeps the shift valid, and the floor of 1 below keeps a small window from
            // asking for an empty texture.
            int shift = Math.Clamp(bloom.DownSample, 0, 8);
            small1 = Target(Math.Max(1, width >> shift), Math.Max(1, height >> shift));
            small2 = Target(Math.Max(1, width >> shift), Math.Max(1, height >> shift));
        }

        /// <summary>
        /// Bilinear filtering smooths the change between full and reduced size, and clamping stops
        /// blur samples beyond an edge from wrapping round to the opposite side.
        /// </summary>
        static RenderTexture2D Target(int w, int h)
        {
            var rt = LoadRenderTexture(w, h);
            SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
            SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            return rt;
        }

        /// <summary>Reads the frame out of the runtime (untimed): what the engine works out per frame, done ahead.</summary>
        public void Capture(Runtime rt, Shot shot)
        {
            renderers.Clear();
            lights.Clear();
            rt.FindAll(renderers);
            rt.FindAll(lights);
            // The first active directional light is the sun. Without one the frame has no shadows
            // and each view gets a black light.
            Light? sun = null;
            foreach (var l in lights)
                if (l.Type == LightType.Directional && l.IsActiveAndEnabled) { sun = l; break; }
            shot.Count = 0;
            shot.Meshes = shot.Quads = 0;
            shot.Casters.Clear();
            shot.Shadowed = false;
            foreach (var cam in rt.Cameras)
            {
                // Shadowed doubles as the guard that lets only the first drawing camera through;
                // later cameras share its shadow image.
                if (!cam.Renders || !cam.IsActiveAndEnabled || sun == null || shot.Shadowed) continue;
                // as the engine does it: the first drawing camera places the square, every renderer may cast
                shot.Shadowed = true;
                shot.LightDir = RaylibBridge.Mirror(sun.Transform.Forward);
                shot.ShadowCentre = RaylibBridge.Mirror(cam.Transform.Position + cam.Transform.Forward * shadowFocus);
                foreach (var r in renderers)
                {
                    // There is no view test here, since an object out of sight can still throw its
                    // shadow into view. Transparent materials cast none.
                    if (!r.Enabled || !r.CastShadows || r.Mesh == null || r.Material == null || r.Material.Transparent) continue;
                    if (!cache.TryGetMesh(r.Mesh, out var gpuMesh)) continue;
                    // A radius of -1 marks a caster that has no bounding sphere.
                    var sphere = ViewCone.BoundingSphere(r, out var at, out float radius) ? new Vector4(at, radius) : new Vector4(0, 0, 0, -1);
                    shot.Casters.Add(new ShadowMap.Caster(gpuMesh, RaylibBridge.ModelMatrix(r.Transform.LocalToWorld), r.Material.DoubleSided, sphere));
                }
            }
            foreach (var cam in rt.Cameras)
            {
                if (!cam.Renders || !cam.IsActiveAndEnabled) continue;
                // Adds a view only when this frame needs more than any earlier frame of this shot
                // did; otherwise the existing one is refilled.
                if (shot.Views.Count == shot.Count) shot.Views.Add(new View());
                var v = shot.Views[shot.Count++];
                var rs = rt.RenderSettings;
                v.Clear = cam.Clear;
                v.Background = RaylibBridge.ToRl(cam.BackgroundColor.WithAlpha(1f));
                // Missing sky colours fall back step by step: the top to the camera background,
                // the bottom first to the sky top and then to the background. With only SkyTop
                // set, the gradient is therefore one flat colour.
                v.Top = RaylibBridge.ToRl((rs.SkyTop ?? cam.BackgroundColor).WithAlpha(1f));
                v.Bottom = RaylibBridge.ToRl((rs.SkyBottom ?? rs.SkyTop ?? cam.BackgroundColor).WithAlpha(1f));
                v.Camera = RaylibBridge.ToCamera3D(cam);
                v.Near = cam.NearClip;
                v.Far = cam.FarClip;
                // With no sun the direction still has unit length, while the zero colour below
                // removes its light.
                v.LightDir = sun != null ? RaylibBridge.Mirror(sun.Transform.Forward) : -Vector3.UnitY;
                v.LightColor = sun != null ? RaylibBridge.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
                v.Ambient = RaylibBridge.Rgb(rs.AmbientColor);
                v.Eye = RaylibBridge.Mirror(cam.Transform.Position);
                v.Settings = rs;
                PostRenderChain.Collect(cam, chain);
                // Only the presence of effects is recorded. Draw then applies the one bloom and
                // grade given to the constructor, whichever effects the chain holds.
                v.Effects = chain.Count > 0;

                v.Opaque.Clear();
                v.Blended.Clear();
                sorting.Clear();
                int mask = cam.CullingMask;
                var camPos = cam.Transform.Position;
                // the same renderers the engine draws: a hand-written loop would skip what is out of view too
                var view = new ViewCone(cam, width / (float)Math.Max(1, height));
                foreach (var r in renderers)
                {
                    if (!r.Enabled || r.Mesh == null || r.Material == null) continue;
                    // The mask has one bit per layer: an object on layer 5 is drawn only if bit 32
                    // is set.
                    if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
                    // A renderer without a bounding sphere is left out of the view, although it
                    // may still be among the casters.
                    if (!ViewCone.BoundingSphere(r, out var centre, out float radius) || !view.Sees(centre, radius)) continue;
                    if (!cache.TryGetMesh(r.Mesh, out var gpu)) continue;
                    var m = r.Material;
                    var item = new Item(gpu, RaylibBridge.ModelMatrix(r.Transform.LocalToWorld), RaylibBridge.ToRl(m.Color),
                        cache.GetTexture(m.Texture), m.Emission, m.Shading == ShadingMode.Unlit, m.DoubleSided);
                    // Transparent items are keyed by the squared distance from the camera to the
                    // mesh centre in world space. The square orders the same way as the distance
                    // and saves a root.
                    if (m.Transparent)
                        sorting.Add((Vector3.DistanceSquared(Vector3.Transform(r.Mesh.Bounds.Center, r.Transform.LocalToWorld), camPos), item));
                    else v.Opaque.Add(item);
                }
                // Farthest first, so that nearer surfaces blend over those behind them: keys 4,
                // 25, 9 become 25, 9, 4.
                sorting.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
                foreach (var (_, item) in sorting) v.Blended.Add(item);
                shot.Meshes += v.Opaque.Count + v.Blended.Count;

                v.Quads.Clear();
                // While Recording is set, the effects' geometry goes into the view's list for
                // Replay. It is reset straight after, so the renderer does not hold on to this
                // view.
                effects.Recording = v.Quads;
                effects.Draw(rt, cam);
                effects.Recording = null;
                // Each quad has four vertices, so 4000 recorded vertices count as 1000 quads.
                shot.Quads += v.Quads.Vertices / 4;
            }
        }

        public void Draw(Shot shot)
        {
            BeginDrawing();
            // Clearing is otherwise done per view, so a frame without views needs its own clear.
            if (shot.Count == 0) ClearBackground(RColor.Black);
            // Index of the last view with effects, or -1. Views up to it must go to a texture that
            // the passes can read; those after it can go straight to the screen.
            int lastEffects = -1;
            for (int i = 0; i < shot.Count; i++) if (shot.Views[i].Effects) lastEffects = i;
            if (shot.Shadowed)
            {
                shadows.Render(shot.Casters, shot.LightDir, shot.ShadowCentre, shadowExtent);
                shadows.Bind(lit.Shader, lit.ShadowSamplerLoc);
            }
            // Set even when the frame has no shadows, because the shader keeps its uniforms and
            // would otherwise go on using those of an earlier shot.
            lit.SetShadows(shot.Shadowed, shadows.LightViewProjection, shadows.TexelUv, shadows.TexelWorld);
            // null stands for the screen
            RenderTexture2D? target = lastEffects >= 0 ? canvas : null;
            // With effects on views 0 and 1, view 0 is drawn to canvas and graded into spare, the
            // two swap, view 1 is drawn over that result and graded to the screen. With effects on
            // view 0 only, its result goes to the screen and view 1 is drawn directly on top.
            for (int i = 0; i < shot.Count; i++)
            {
                var v = shot.Views[i];
                if (target is RenderTexture2D t) BeginTextureMode(t);
                ClearView(v, width, height);
                DrawView(v);
                if (target != null) EndTextureMode();
                // A view without effects leaves its picture in the target, and the next view draws
                // over it.
                if (!v.Effects || target == null) continue;
                RenderTexture2D? dest = i < lastEffects ? spare : null;
                BloomAndGrade(target!.Value, dest);
                // After the swap canvas names the texture holding the result, which is also the
                // next target, and spare is free to receive the next grade. Without it a later
                // pass would read and write the same texture.
                if (dest != null) (canvas, spare) = (spare, canvas);
                target = dest;
            }
            if (shot.Shadowed) ShadowMap.Unbind();
            if (target is RenderTexture2D last) Copy(last, null, Pass.Plain);
            EndDrawing();
        }

        static void ClearView(View v, int w, int h)
        {
            switch (v.Clear)
            {
                case CameraClear.SolidColor:
                    ClearBackground(v.Background);
                    break;
                case CameraClear.Sky:
                    ClearBackground(v.Bottom);
                    // raylib batches 2D shapes, and blend state applies when the batch is flushed.
                    // Flushing before and after the gradient keeps earlier shapes blended and
                    // makes the gradient replace the pixels.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    DrawRectangleGradientV(0, 0, w, h, v.Top, v.Bottom);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
                // Keeps the colours of the cameras drawn before, so this view lies over them with
                // fresh depth.
                case CameraClear.DepthOnly:
                    RaylibBridge.ClearDepthOnly();
                    break;
            }
        }

        void DrawView(View v)
        {
            lit.SetFrame(v.LightDir, v.LightColor, v.Ambient, v.Eye, v.Settings);
            // Must precede BeginMode3D, which builds the projection from these planes.
            Rlgl.SetClipPlanes(v.Near, v.Far);
            BeginMode3D(v.Camera);
            foreach (var item in v.Opaque) DrawItem(item);
            if (v.Blended.Count > 0)
            {
                Rlgl.DrawRenderBatchActive();
                // Blended items are still tested against the opaque depth but do not write their
                // own, so one transparent surface cannot hide another. The flush before keeps
                // pending geometry under the old state.
                Rlgl.DisableDepthMask();
                foreach (var item in v.Blended) DrawItem(item);
                Rlgl.EnableDepthMask();
            }
            // Replayed inside the 3D mode because the recorded geometry needs this camera's
            // matrices.
            v.Quads.Replay();
            EndMode3D();
        }

        /// <summary>
        /// All items share one material, so colour, texture and surface values are set for each;
        /// anything skipped would carry over from the item before. Culling is switched back on for
        /// the same reason.
        /// </summary>
        unsafe void DrawItem(in Item item)
        {
            lit.Material.Maps[0].Color = item.Color;
            lit.Material.Maps[0].Texture = item.Texture;
            lit.SetSurface(item.Emission, item.Unlit);
            if (item.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawMesh(item.Mesh, lit.Material, item.Model);
            if (item.DoubleSided) Rlgl.EnableBackfaceCulling();
        }

        enum Pass { Plain, Bright, BlurVertical, BlurHorizontal, Combine, Grade }

        /// <summary>
        /// The reduced targets are used in turn: bright parts go to small1, the vertical blur to
        /// small2, the horizontal blur back to small1, where Combine picks them up. The order
        /// matters, as each pass reads what the one before wrote, and mid exists so that Grade has
        /// a texture to read other than its destination.
        /// </summary>
        void BloomAndGrade(RenderTexture2D source, RenderTexture2D? dest)
        {
            Copy(source, small1, Pass.Bright);
            Copy(small1, small2, Pass.BlurVertical);
            Copy(small2, small1, Pass.BlurHorizontal);
            Copy(source, mid, Pass.Combine);
            Copy(mid, dest, Pass.Grade);
        }

        /// <summary>Draws one texture over a whole target (null: the screen), replacing its pixels, through a pass's shader.</summary>
        void Copy(RenderTexture2D src, RenderTexture2D? dst, Pass pass)
        {
            int w = dst?.Texture.Width ?? GetScreenWidth(), h = dst?.Texture.Height ?? GetScreenHeight();
            if (dst is RenderTexture2D d) BeginTextureMode(d);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            switch (pass)
            {
                case Pass.Bright:
                    BeginShaderMode(bright);
                    SetShaderValue(bright, thresholdLoc, bloom.Threshold.ToVector4(), ShaderUniformDataType.Vec4);
                    break;
                case Pass.BlurVertical or Pass.BlurHorizontal:
                    BeginShaderMode(blur);
                    // Each blur pass spreads along one axis only, y and then x, and the two
                    // together blur in both directions.
                    var offsets = pass == Pass.BlurVertical ? new Vector4(0, bloom.SamplerScale, 0, 0) : new Vector4(bloom.SamplerScale, 0, 0, 0);
                    SetShaderValue(blur, offsetsLoc, offsets, ShaderUniformDataType.Vec4);
                    // The size of one source texel in texture coordinates, for example 1/135 by
                    // 1/240 for a 135x240 source.
                    SetShaderValue(blur, texelLoc, new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height), ShaderUniformDataType.Vec2);
                    break;
                case Pass.Combine:
                    BeginShaderMode(combine);
                    // Bound after BeginShaderMode, since switching shaders may flush the batch and
                    // drop extra textures bound to it.
                    SetShaderValueTexture(combine, blurTexLoc, small1.Texture);
                    SetShaderValue(combine, tintLoc, bloom.Tint.ToVector4(), ShaderUniformDataType.Vec4);
                    SetShaderValue(combine, factorLoc, bloom.Factor, ShaderUniformDataType.Float);
                    break;
                case Pass.Grade:
                    BeginShaderMode(grade);
                    SetShaderValue(grade, briLoc, bloom.Brightness, ShaderUniformDataType.Float);
                    SetShaderValue(grade, satLoc, bloom.Saturation, ShaderUniformDataType.Float);
                    SetShaderValue(grade, conLoc, bloom.Contrast, ShaderUniformDataType.Float);
                    break;
            }
            // The negative source height flips the image, because OpenGL stores render textures
            // bottom row first.
            DrawTexturePro(src.Texture, new Rectangle(0, 0, src.Texture.Width, -src.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);
            if (pass != Pass.Plain) EndShaderMode();
            // The quad is still only batched here; it must be drawn before blending returns and
            // before the target is left.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (dst != null) EndTextureMode();
        }

        public void Dispose()
        {
            // Swapping canvas and spare does not matter here, since both are released whichever
            // name they ended under.
            foreach (var t in new[] { canvas, spare, mid, small1, small2 }) UnloadRenderTexture(t);
            foreach (var s in new[] { bright, blur, combine, grade }) UnloadShader(s);
            shadows.Dispose();
            cache.Dispose();
            lit.Dispose();
        }
    }
}
