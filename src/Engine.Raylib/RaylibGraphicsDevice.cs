using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RShader = Raylib_cs.Shader;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Render images as raylib render textures, effect shaders as raylib shaders (raylib's default vertex
/// shader, our fragment source). Besides the material's properties every pass gets <c>texelSize</c>
/// (vec2, one source pixel in uv) and <c>resolution</c> (vec2, destination pixels) when it declares them.
/// Vector properties are vec4 uniforms; image properties are extra samplers (up to four).
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    sealed class Target
    {
        public RenderTexture2D Rt;
    }

    sealed class CompiledPass
    {
        public RShader Shader;
        public readonly Dictionary<string, int> Locations = new();

        /// <summary>
        /// Asks GL once per name and remembers the answer, including -1 for a uniform the shader
        /// does not have, so a missing name costs no further GL query.
        /// </summary>
        public int Loc(string name)
        {
            if (!Locations.TryGetValue(name, out int loc))
            {
                loc = GetShaderLocation(Shader, name);
                Locations[name] = loc;
            }
            return loc;
        }
    }

    readonly RenderImagePool pool;
    /// <summary>
    /// Keyed by object identity, not equality. A null value records a shader that failed to
    /// compile.
    /// </summary>
    readonly Dictionary<ShaderAsset, CompiledPass[]?> shaders = new(ReferenceEqualityComparer.Instance);
    readonly Action<string> log;

    public RaylibGraphicsDevice(int width, int height, Action<string>? log = null)
    {
        this.log = log ?? (_ => { });
        Screen = RenderImage.CreateScreenImage(width, height);
        pool = new RenderImagePool(Create, Destroy);
    }

    public bool SupportsImageEffects => true;
    public RenderImage Screen { get; }
    public int PooledImages => pool.Count;

    static RenderImage Create(int w, int h)
    {
        var rt = LoadRenderTexture(w, h);
        SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return new RenderImage(w, h) { DeviceData = new Target { Rt = rt } };
    }

    static void Destroy(RenderImage img)
    {
        // Clearing DeviceData makes TryGetTarget refuse the image afterwards, so a freed texture
        // is not drawn through it.
        if (img.DeviceData is Target t) UnloadRenderTexture(t.Rt);
        img.DeviceData = null;
    }

    readonly Queue<Runtime> rehearsals = new();
    public void Rehearse(Runtime scene) => rehearsals.Enqueue(scene);

    /// <summary>The next scene to draw once before the frame (see <see cref="Rehearse"/>), or null.</summary>
    internal Runtime? TakeRehearsal() => rehearsals.TryDequeue(out var scene) ? scene : null;

    public RenderImage GetTemporary(int width, int height) => pool.Get(width, height);
    public void ReleaseTemporary(RenderImage image) => pool.Release(image);
    public void EndFrame() => pool.EndFrame();

    /// <summary>The render texture behind an image (none for the screen).</summary>
    internal static bool TryGetTarget(RenderImage img, out RenderTexture2D rt)
    {
        if (img.DeviceData is Target t) { rt = t.Rt; return true; }
        rt = default;
        return false;
    }

    /// <summary>Starts drawing into an image; the screen needs nothing (the frame is already begun).</summary>
    internal static void BeginTarget(RenderImage img)
    {
        if (TryGetTarget(img, out var rt)) BeginTextureMode(rt);
    }

    /// <summary>
    /// Takes the same image as the matching BeginTarget, so a texture mode is ended exactly when
    /// one was begun.
    /// </summary>
    internal static void EndTarget(RenderImage img)
    {
        if (TryGetTarget(img, out _)) EndTextureMode();
    }

    public bool IsSupported(ShaderAsset shader) => Compile(shader) != null;

    CompiledPass[]? Compile(ShaderAsset shader)
    {
        // A stored null counts as a hit, so a failing shader is compiled and logged once, not at
        // every blit.
        if (shaders.TryGetValue(shader, out var compiled)) return compiled;
        var passes = new CompiledPass[shader.PassCount];
        for (int i = 0; i < passes.Length; i++)
        {
            var sh = LoadShaderFromMemory(null, shader.PassSources[i]);
            // Raylib can hand back its default shader when compilation fails, which is valid in
            // itself, so the id is compared as well.
            if (!IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault())
            {
                log($"shader {shader.Name} pass {i} did not compile: drawn as a plain copy");
                // A shader is kept whole or not at all: the passes before the failed one are freed
                // here.
                for (int j = 0; j < i; j++) UnloadShader(passes[j].Shader);
                shaders[shader] = null;
                return null;
            }
            passes[i] = new CompiledPass { Shader = sh };
        }
        shaders[shader] = passes;
        return passes;
    }

    public void Blit(RenderImage source, RenderImage destination, EffectMaterial? material, int pass)
    {
        if (!TryGetTarget(source, out var src))
        {
            log("blit from the screen is not possible: skipped");
            return;
        }
        var passes = material != null ? Compile(material.Shader) : null;
        // Without a material, or when its shader failed, the blit still happens as a plain copy.
        if (passes == null || material == null) { Draw(src, destination, null, null); return; }
        // A pass of zero or more runs that one alone and must be below the shader's PassCount; a
        // negative one runs them all.
        if (pass >= 0) { Draw(src, destination, passes[pass], material); return; }
        // every pass in turn, ping-ponging through temporaries
        var current = source;
        for (int i = 0; i < passes.Length; i++)
        {
            // With three passes the route is source to temporary A, A to temporary B, B to
            // destination. Only the last pass writes the destination.
            bool last = i == passes.Length - 1;
            var target = last ? destination : GetTemporary(destination.Width, destination.Height);
            TryGetTarget(current, out var cur);
            Draw(cur, target, passes[i], material);
            // A temporary goes back to the pool once it has been read. The source belongs to the
            // caller and is never released here.
            if (current != source) ReleaseTemporary(current);
            current = target;
        }
    }

    void Draw(RenderTexture2D src, RenderImage dst, CompiledPass? pass, EffectMaterial? material)
    {
        BeginTarget(dst);
        // a blit replaces the destination's pixels, alpha included: no blending at all (a software rasteriser
        // would otherwise read every destination pixel back to weigh it by zero)
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (pass != null && material != null)
        {
            BeginShaderMode(pass.Shader);
            SetUniforms(pass, material, src, dst);
        }
        RaylibBridge.DrawRenderTexture(src.Texture, dst.Width, dst.Height);
        if (pass != null) EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndTarget(dst);
    }

    static void SetUniforms(CompiledPass pass, EffectMaterial material, RenderTexture2D src, RenderImage dst)
    {
        int loc = pass.Loc("texelSize");
        if (loc >= 0) SetShaderValue(pass.Shader, loc, new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height), ShaderUniformDataType.Vec2);
        loc = pass.Loc("resolution");
        if (loc >= 0) SetShaderValue(pass.Shader, loc, new Vector2(dst.Width, dst.Height), ShaderUniformDataType.Vec2);
        foreach (var (name, p) in material.EnumerateProperties())
        {
            loc = pass.Loc(name);
            if (loc < 0) continue;
            switch (p.Kind)
            {
                case EffectPropertyKind.Float: SetShaderValue(pass.Shader, loc, p.Float, ShaderUniformDataType.Float); break;
                case EffectPropertyKind.Vector: SetShaderValue(pass.Shader, loc, p.Vector, ShaderUniformDataType.Vec4); break;
                default:
                    // raylib forgets extra samplers after each batch, so they are bound for every blit
                    if (p.Texture != null && TryGetTarget(p.Texture, out var tex)) SetShaderValueTexture(pass.Shader, loc, tex.Texture);
                    break;
            }
        }
    }

    public void Dispose()
    {
        while (rehearsals.TryDequeue(out var scene)) scene.Dispose();
        pool.Clear();
        foreach (var passes in shaders.Values)
            if (passes != null) foreach (var p in passes) UnloadShader(p.Shader);
        shaders.Clear();
    }

    internal static RColor White => RColor.White;
}
