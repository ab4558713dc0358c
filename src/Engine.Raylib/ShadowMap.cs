using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// One depth image seen from the sun over a square around where the camera looks; the surface shader
/// samples it 3x3 for soft edges. Everything is in the mirrored GL frame.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;
    const int Slot = 10; // a texture unit raylib's own drawing never touches

    // Only depth lands in the image: the casters' shader passes on nothing but the position, so neither the
    // vertices' other attributes nor a texture are fetched for it.
    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    RenderTexture2D target;
    Raylib_cs.Material depthMaterial;
    readonly Raylib_cs.Shader depthShader;

    public ShadowMap()
    {
        target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture.Width = Size;
        target.Texture.Height = Size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth = new Raylib_cs.Texture2D
        {
            Id = Rlgl.LoadTextureDepth(Size, Size, false), Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19,
        };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        depthMaterial = LoadMaterialDefault();
        depthShader = LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (IsShaderValid(depthShader) && depthShader.Id != Rlgl.GetShaderIdDefault()) depthMaterial.Shader = depthShader;
    }

    public bool Valid { get; }
    /// <summary>World-to-shadow-image transform of the last render (raylib layout).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public float TexelUv => 1f / Size;
    /// <summary>One shadow texel in world units at the last render's extent.</summary>
    public float TexelWorld { get; private set; }
    public int Casters { get; private set; }
    /// <summary>Triangles of the casters drawn into the last image.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renders the casters' depth for a sun along lightDir, around centre, half-size extent (GL frame).</summary>
    /// <summary>Casters whose sphere (engine space, one per renderer) lies outside the shadowed square are skipped.</summary>
    public void Render(List<MeshRenderer> renderers, List<Vector4> spheres, GpuCache cache, Vector3 lightDir, Vector3 centre, float extent)
    {
        var (right, trueUp) = BeginPass(lightDir, ref centre, extent);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || !r.CastShadows || r.Mesh == null || r.Material == null || r.Material.Transparent) continue;
            if (Outside(spheres[i], centre, right, trueUp, extent)) continue;
            if (!cache.TryGetMesh(r.Mesh, out var gpu)) continue;
            DrawCaster(gpu, RaylibBridge.ModelMatrix(r.Transform.LocalToWorld), r.Material.DoubleSided);
        }
        EndPass();
    }

    /// <summary>One caster as drawn into the shadow image: its GPU mesh, model matrix, sides and bounding sphere.</summary>
    public readonly record struct Caster(Raylib_cs.Mesh Mesh, Matrix4x4 Model, bool DoubleSided, Vector4 Sphere);

    /// <summary>The same pass from casters recorded earlier (a replay of a frame).</summary>
    public void Render(IReadOnlyList<Caster> casters, Vector3 lightDir, Vector3 centre, float extent)
    {
        var (right, trueUp) = BeginPass(lightDir, ref centre, extent);
        int unflushed = 0;
        for (int i = 0; i < casters.Count; i++)
            if (casters[i] is var c && !Outside(c.Sphere, centre, right, trueUp, extent))
            {
                DrawCaster(c.Mesh, c.Model, c.DoubleSided);
                GlFlush.Drawn(ref unflushed, c.Mesh.TriangleCount);
            }
        EndPass();
    }

    (Vector3 Right, Vector3 Up) BeginPass(Vector3 lightDir, ref Vector3 centre, float extent)
    {
        lightDir = Vector3.Normalize(lightDir);
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // snap the centre to whole texels across the light, so edges do not crawl as the camera moves
        var right = Vector3.Normalize(Vector3.Cross(lightDir, up));
        var trueUp = Vector3.Cross(right, lightDir);
        float texel = extent * 2f / Size;
        TexelWorld = texel;
        centre -= right * (Vector3.Dot(centre, right) % texel) + trueUp * (Vector3.Dot(centre, trueUp) % texel);

        float back = extent * 3f;
        var cam = new Camera3D(centre - lightDir * back, centre, trueUp, extent * 2f, CameraProjection.Orthographic);
        BeginTextureMode(target);
        ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.05, back * 2f);
        BeginMode3D(cam);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Casters = Triangles = 0;
        return (right, trueUp);
    }

    // Across the light a caster outside the square writes nothing into the image.
    static bool Outside(Vector4 sphere, Vector3 centre, Vector3 right, Vector3 trueUp, float extent)
    {
        var at = RaylibBridge.Mirror(new Vector3(sphere.X, sphere.Y, sphere.Z)) - centre;
        return MathF.Abs(Vector3.Dot(at, right)) > extent + sphere.W || MathF.Abs(Vector3.Dot(at, trueUp)) > extent + sphere.W;
    }

    void DrawCaster(Raylib_cs.Mesh gpu, Matrix4x4 model, bool doubleSided)
    {
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(gpu, depthMaterial, model);
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        Casters++;
        Triangles += gpu.TriangleCount;
    }

    static void EndPass()
    {
        EndMode3D();
        EndTextureMode();
    }

    /// <summary>Binds the depth image for the surface shader's sampler.</summary>
    public void Bind(Raylib_cs.Shader shader, int samplerLoc)
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        SetShaderValue(shader, samplerLoc, Slot, ShaderUniformDataType.Int);
    }

    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public unsafe void Dispose()
    {
        // UnloadMaterial unloads the material's shader: hand it the default one, which it leaves alone
        depthMaterial.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(depthMaterial);
        if (depthShader.Id != Rlgl.GetShaderIdDefault()) UnloadShader(depthShader);
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }
}
