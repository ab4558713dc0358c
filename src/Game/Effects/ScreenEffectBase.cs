namespace CardRelay.Game;

/// <summary>Base of a full-screen effect: turns its shader into a material once and keeps it.</summary>
public abstract class ScreenEffectBase : Component
{
    public ShaderAsset? shader;
    EffectMaterial? _material;

    /// <summary>The effect's material, made from the shader on first use (none when the shader is missing or unsupported).</summary>
    public EffectMaterial? material
    {
        get
        {
            if (_material == null || _material.Shader != shader) _material = GenerateMaterial(shader);
            return _material;
        }
    }

    protected EffectMaterial? GenerateMaterial(ShaderAsset? s)
    {
        if (s == null || !s.IsSupported) return null;
        return new EffectMaterial(s);
    }
}
