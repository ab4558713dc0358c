namespace CardRelay.Engine;

/// <summary>
/// Render-image drawing for effects. Each thread has its own device (a window host installs the GPU one on
/// its thread); until then a <see cref="RecordingGraphicsDevice"/> stands in.
/// </summary>
public static class Graphics
{
    [ThreadStatic] static IGraphicsDevice? device;

    public static IGraphicsDevice Device
    {
        get => device ??= new RecordingGraphicsDevice();
        set => device = value;
    }

    public static bool SupportsImageEffects => Device.SupportsImageEffects;

    /// <summary>Copies src onto dst, scaling to dst's size.</summary>
    public static void Blit(RenderImage source, RenderImage destination) => Device.Blit(source, destination, null, -1);

    /// <summary>Draws src onto dst through one pass of the material, or every pass in order when pass is -1.</summary>
    public static void Blit(RenderImage source, RenderImage destination, EffectMaterial material, int pass = -1)
    {
        if (pass >= material.Shader.PassCount) throw new ArgumentOutOfRangeException(nameof(pass), $"{material.Shader.Name} has {material.Shader.PassCount} passes.");
        Device.Blit(source, destination, material, pass);
    }
}
