namespace CardRelay.Game;

/// <summary>Base of an image effect that checks the device and its shader before making a material.</summary>
public abstract class PostEffectsBase : Component
{
    public bool CheckSupport()
    {
        if (Graphics.SupportsImageEffects) return true;
        Debug.LogWarning("This platform does not support image effects or render textures.");
        return false;
    }

    public void CheckResources()
    {
        if (!CheckSupport()) NotSupported();
    }

    public void NotSupported() => Enabled = false;

    protected EffectMaterial? CheckShaderAndCreateMaterial(ShaderAsset? s, EffectMaterial? current)
    {
        if (s == null) return null;
        if (s.IsSupported && current != null && current.Shader == s) return current;
        if (!s.IsSupported) return null;
        return new EffectMaterial(s);
    }
}
