/*
 * Draws each frame through a shader fed with brightness, saturation and contrast, or copies it
 * unchanged when there is no material; Start disables the component where image effects are
 * unsupported.
 */
namespace CardRelay.Game;

/// <summary>The colour grade: brightness, saturation and contrast of the finished frame.</summary>
public sealed class BrightnessSaturationAndContrast : PostEffectsBase, IPostRenderEffect
{
    public ShaderAsset? briSatConShader;
    EffectMaterial? briSatConMaterial;
    public float brightness = 1.0f;
    public float saturation = 1.0f;
    public float contrast = 1.0f;

    public EffectMaterial? material
    {
        get
        {
            // Runs on each read: the base hands back the stored material while its shader still
            // matches, builds one after a change, and gives null without a supported shader.
            briSatConMaterial = CheckShaderAndCreateMaterial(briSatConShader, briSatConMaterial);
            return briSatConMaterial;
        }
    }

    protected override void Start() => CheckResources();

    public void OnRenderImage(RenderImage source, RenderImage destination)
    {
        var mat = material;
        if (mat != null)
        {
            mat.SetFloat("_Brightness", brightness);
            mat.SetFloat("_Saturation", saturation);
            mat.SetFloat("_Contrast", contrast);
            Graphics.Blit(source, destination, mat);
        }
        else Graphics.Blit(source, destination);
    }
}
