/*
 * Checks how a frame passes through effects on a camera, using two small effects that blit the
 * source into the destination, one with a tinting shader and one with a shader that cannot
 * compile. The first test chains both on one camera; the second adds another camera drawn on top
 * of a tinted one. Each scene is built in the callback given to WindowRun.Run, and the pixels are
 * asserted on the shot it returns.
 */
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using EColor = CardRelay.Engine.Color;

namespace CardRelay.Desktop.Tests;

/// <summary>Multiplies the image by a colour.</summary>
internal sealed class TintEffect : Component, IPostRenderEffect
{
    /// <summary>
    /// The uniform name must match the "tint" that the tests pass to SetVector. Alpha is written as
    /// 1, so only the rgb of the tint counts.
    /// </summary>
    public const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb * tint.rgb, 1.0); }
        """;

    public EffectMaterial Material { get; } = new(new ShaderAsset("tint", Source));

    public void OnRenderImage(RenderImage source, RenderImage destination) => Graphics.Blit(source, destination, Material);
}

/// <summary>An effect whose shader does not compile: its blit must fall back to a copy.</summary>
internal sealed class BrokenEffect : Component, IPostRenderEffect
{
    public ShaderAsset Shader { get; } = new("broken", "#version 330\nthis is not glsl");

    public void OnRenderImage(RenderImage source, RenderImage destination) => Graphics.Blit(source, destination, new EffectMaterial(Shader));
}

public sealed class PostPassTests
{
    [WindowFact]
    public void A_tint_pass_colours_the_frame_and_a_broken_shader_passes_the_image_on()
    {
        // Nullable, so a ready callback that never ran leaves null and fails both support asserts
        // below.
        bool? brokenSupported = null, tintSupported = null;
        BrokenEffect? broken = null;
        TintEffect? tint = null;
        var shot = WindowRun.Run("tint-pass", _ =>
        {
            var cam = WindowRun.AddCamera(new Vector3(0, 1, -5), Vector3.Zero, new EColor(0.6f, 0.6f, 0.6f));
            tint = cam.GameObject.AddComponent<TintEffect>();
            tint.Material.SetVector("tint", new Vector4(1f, 0.1f, 0.1f, 1f));
            // Added after the tint, so the tinted image has to come through the failed shader's
            // blit to reach the screen.
            broken = cam.GameObject.AddComponent<BrokenEffect>();
        }, ready: _ => { brokenSupported = broken!.Shader.IsSupported; tintSupported = tint!.Material.Shader.IsSupported; });

        Assert.True(tintSupported);
        Assert.False(brokenSupported);
        // The backdrop of 0.6 is 153 of 255; the tint keeps red at 153 and takes green and blue
        // down to about 15.
        var c = shot.At(shot.Width / 2, shot.Height / 2);
        Assert.InRange(c.R, 130, 175); // 0.6 grey times 1
        Assert.InRange(c.G, 0, 30);    // 0.6 grey times 0.1
        Assert.InRange(c.B, 0, 30);
    }

    [WindowFact]
    public void A_camera_drawn_after_the_last_effect_lands_on_the_finished_frame_untinted()
    {
        const int overlayLayer = 7;
        var shot = WindowRun.Run("tint-then-overlay", _ =>
        {
            var cam = WindowRun.AddCamera(new Vector3(0, 1, -5), Vector3.Zero, new EColor(0.6f, 0.6f, 0.6f));
            // Layer 7 is bit 128: this camera draws everything but that bit, the second one only
            // that bit. Otherwise the cube would also be drawn, and tinted, in the first pass.
            cam.CullingMask = ~(1 << overlayLayer);
            cam.GameObject.AddComponent<TintEffect>().Material.SetVector("tint", new Vector4(1f, 0.1f, 0.1f, 1f));
            var over = WindowRun.AddCamera(new Vector3(0, 1, -5), Vector3.Zero, EColor.Black);
            over.GameObject.Tag = "Untagged";
            // Only depth is cleared, so the tinted colours stay as the backdrop around the cube.
            over.Clear = CameraClear.DepthOnly;
            over.Depth = 1;
            over.CullingMask = 1 << overlayLayer;
            var cube = WindowRun.AddMesh("cube", MeshFactory.Cube(), new EColor(0.2f, 0.9f, 0.3f), Vector3.Zero);
            // The scene has no sun; unlit shading lets the cube show its plain colour.
            cube.Material!.Shading = ShadingMode.Unlit;
            cube.GameObject.Layer = overlayLayer;
        });

        var corner = shot.At(10, 10);
        Assert.True(corner.R > 120 && corner.G < 30, $"the first camera's frame is tinted red, got {corner}");
        // Untouched, the cube's green is 0.9 * 255, about 230; a tint of 0.1 would leave about 23
        // and fail the check.
        var middle = shot.At(shot.Width / 2, shot.Height / 2);
        Assert.True(middle.G > 180 && middle.R < 80, $"the overlay's green cube is drawn over it untouched, got {middle}");
    }
}
