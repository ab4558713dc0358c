namespace CardRelay.Game;

/// <summary>
/// Bloom: keeps the parts of the frame brighter than a threshold at a reduced size, blurs them once along
/// each axis, and adds them back tinted and weighted.
/// </summary>
public sealed class BloomCtrl : ScreenEffectBase, IPostRenderEffect
{
    public int downSample = 1;
    public int samplerScale = 1;
    public Color colorThreshold = new(0.5f, 0.5f, 0.5f, 1f);
    public Color bloomColor = new(1f, 1f, 1f, 1f);
    public float bloomFactor = 0.5f;

    public void OnRenderImage(RenderImage source, RenderImage destination)
    {
        var mat = material;
        if (mat == null)
        {
            // Without its shader the bloom is simply off: the frame goes through unchanged rather than black.
            Graphics.Blit(source, destination);
            return;
        }
        int shift = Math.Clamp(downSample, 0, 8);
        int w = Math.Max(1, source.Width >> shift);
        int h = Math.Max(1, source.Height >> shift);
        var a = RenderImage.GetTemporary(w, h);
        var b = RenderImage.GetTemporary(w, h);
        // the bright pass reads the frame itself at the reduced size: the same filtered pixels a copy would hold
        mat.SetColor("_colorThreshold", colorThreshold);
        Graphics.Blit(source, a, mat, 0);
        mat.SetVector("_offsets", new Vector4(0, samplerScale, 0, 0));
        Graphics.Blit(a, b, mat, 1);
        mat.SetVector("_offsets", new Vector4(samplerScale, 0, 0, 0));
        Graphics.Blit(b, a, mat, 1);
        mat.SetTexture("_BlurTex", a);
        mat.SetColor("_bloomColor", bloomColor);
        mat.SetFloat("_bloomFactor", bloomFactor);
        Graphics.Blit(source, destination, mat, 2);
        RenderImage.ReleaseTemporary(a);
        RenderImage.ReleaseTemporary(b);
    }
}
