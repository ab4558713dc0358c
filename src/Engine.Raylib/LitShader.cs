/*
 * Compiles the GLSL program that shades surfaces and feeds its uniforms. The constructor builds
 * the program, looks up each uniform location once and puts the program into a material for
 * drawing. Uniform values stay in the program between draws, so light, fog and shadow settings
 * hold until set again, while emission and lit/unlit go through a small cache. A GL context must
 * exist from construction until Dispose.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// The one surface shader: a directional light with a soft wrap, a sky/ground hemisphere ambient, a faint
/// highlight, emission and distance fog. Lighting happens in the mirrored GL frame, so every direction
/// handed in is mirrored too.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are raylib's standard ones, which it
    /// finds and fills itself when drawing; renaming one breaks that link. The normal gets w = 0 so
    /// that translation does not affect it.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Diffuse mixes 85% direct light with a 15% wrap that shadows leave alone: a surface edge-on
    /// to the light gets 0.075, one facing it 1.0. Ambient runs from 0.7 for normals pointing down
    /// to 1.1 for up. Shadow is the share of nine samples that see the light, so four of nine give
    /// 0.44, and points outside the map count as lit. Emission is added before fog, so glow fades
    /// with distance too: with fog from 10 to 30, a point at 20 is half fog.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform vec2 surface;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform vec3 shadowParams;
        out vec4 finalColor;
        float sunVisible(vec3 n, vec3 l) {
            if (shadowParams.x < 0.5) return 1.0;
            vec4 lp = lightVP * vec4(fragPosition + n * shadowParams.z * 2.0, 1.0);
            vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = 0.0003 + 0.0008 * (1.0 - clamp(dot(n, l), 0.0, 1.0));
            float seen = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    seen += (c.z - bias > texture(shadowMap, c.xy + vec2(x, y) * shadowParams.y * 1.5).r) ? 0.0 : 1.0;
            return seen / 9.0;
        }
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (surface.y < 0.5) {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -normalize(lightDir);
                float ndl = dot(n, l);
                float sun = ndl > 0.0 ? sunVisible(n, l) : 1.0;
                float diffuse = max(ndl, 0.0) * 0.85 * sun + max(ndl * 0.5 + 0.5, 0.0) * 0.15;
                float hemi = 0.5 + 0.5 * n.y;
                vec3 amb = ambient * mix(0.7, 1.1, hemi);
                vec3 v = normalize(viewPos - fragPosition);
                float shine = pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * 0.18 * step(0.0, ndl) * sun;
                rgb = base.rgb * (amb + lightColor * diffuse) + lightColor * shine;
            }
            rgb += base.rgb * surface.x;
            if (fogParams.z > 0.5) {
                float d = length(fragPosition - viewPos);
                float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    readonly int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogParams, locSurface;
    readonly int locLightVP, locShadowParams;
    /// <summary>
    /// The second component sent is only 0 or 1, so -1 can never match and the first SetSurface
    /// call always uploads.
    /// </summary>
    Vector2 lastSurface = new(-1f, -1f);

    public LitShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        // raylib falls back to its default shader when compiling or linking fails, so a valid
        // shader alone proves nothing; the id must differ as well.
        Valid = IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        // A name the program lacks gives -1, and setting a value there does nothing, so a misspelt
        // uniform fails silently.
        locLightDir = GetShaderLocation(Shader, "lightDir");
        locLightColor = GetShaderLocation(Shader, "lightColor");
        locAmbient = GetShaderLocation(Shader, "ambient");
        locViewPos = GetShaderLocation(Shader, "viewPos");
        locFogColor = GetShaderLocation(Shader, "fogColor");
        locFogParams = GetShaderLocation(Shader, "fogParams");
        locSurface = GetShaderLocation(Shader, "surface");
        locLightVP = GetShaderLocation(Shader, "lightVP");
        locShadowParams = GetShaderLocation(Shader, "shadowParams");
        ShadowSamplerLoc = GetShaderLocation(Shader, "shadowMap");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public RShader Shader { get; }
    /// <summary>
    /// A field rather than a property because Material is a struct: Dispose changes its shader in
    /// place.
    /// </summary>
    public Raylib_cs.Material Material;
    public bool Valid { get; }
    public int ShadowSamplerLoc { get; }

    /// <summary>Turns sun shadows on with the shadow image's transform, or off.</summary>
    public void SetShadows(bool on, Matrix4x4 lightViewProjection, float texelUv, float texelWorld = 0f)
    {
        // The shader tests x against 0.5 before anything else, so when off, the old matrix can
        // stay in place unread.
        SetShaderValue(Shader, locShadowParams, new Vector3(on ? 1f : 0f, texelUv, texelWorld), ShaderUniformDataType.Vec3);
        if (on) SetShaderValueMatrix(Shader, locLightVP, lightViewProjection);
    }

    /// <summary>Per camera: light, ambient, fog and eye, all in the GL frame.</summary>
    public void SetFrame(Vector3 lightDirGl, Vector3 lightColor, Vector3 ambient, Vector3 viewPosGl, RenderSettings rs)
    {
        // The direction is the way the light travels, since the shader negates it. It need not be
        // unit length but must not be zero.
        SetShaderValue(Shader, locLightDir, lightDirGl, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locViewPos, viewPosGl, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogColor, rs.FogColor.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, locFogParams, new Vector3(rs.FogStart, rs.FogEnd, rs.Fog ? 1f : 0f), ShaderUniformDataType.Vec3);
    }

    /// <summary>Per draw: emission and lit/unlit (uploaded only when they change).</summary>
    public void SetSurface(float emission, bool unlit)
    {
        var s = new Vector2(emission, unlit ? 1f : 0f);
        // Skipping is sound only while this method is the sole writer of the surface uniform.
        if (s == lastSurface) return;
        lastSurface = s;
        SetShaderValue(Shader, locSurface, s, ShaderUniformDataType.Vec2);
    }

    public unsafe void Dispose()
    {
        // UnloadMaterial would unload the shared shader too; hand it the default one first.
        Material.Shader = new RShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(Material);
        // With the default shader swapped in, the material no longer frees this program, so it is
        // unloaded here.
        UnloadShader(Shader);
    }
}
