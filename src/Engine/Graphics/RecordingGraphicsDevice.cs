namespace CardRelay.Engine;

/// <summary>One blit a headless run would have drawn, with the material values at that moment.</summary>
public sealed record BlitRecord(RenderImage Source, RenderImage Destination, string? Shader, int Pass,
    IReadOnlyDictionary<string, EffectProperty> Properties);

/// <summary>
/// The headless device: no pixels, but every temporary request and every blit is written down so tests can
/// check an effect's chain. Records beyond <see cref="MaxRecords"/> drop the oldest half (long headless runs).
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    readonly RenderImagePool pool;
    readonly List<(int Width, int Height)> temporaryRequests = new();
    readonly List<BlitRecord> blits = new();

    public RecordingGraphicsDevice(int screenWidth = 540, int screenHeight = 960, bool supportsImageEffects = true)
    {
        Screen = RenderImage.CreateScreenImage(screenWidth, screenHeight);
        SupportsImageEffects = supportsImageEffects;
        pool = new RenderImagePool((w, h) => new RenderImage(w, h), static _ => { });
    }

    public const int MaxRecords = 4096;
    public bool SupportsImageEffects { get; set; }
    public RenderImage Screen { get; }
    public void Rehearse(Runtime scene) => scene.Dispose();
    public IReadOnlyList<(int Width, int Height)> TemporaryRequests => temporaryRequests;
    public IReadOnlyList<BlitRecord> Blits => blits;
    public int TemporariesInUse => pool.InUseCount;
    /// <summary>Shaders this device reports as failing to compile.</summary>
    public HashSet<ShaderAsset> Unsupported { get; } = new();

    public RenderImage GetTemporary(int width, int height)
    {
        Trim(temporaryRequests);
        temporaryRequests.Add((width, height));
        return pool.Get(width, height);
    }

    public void ReleaseTemporary(RenderImage image) => pool.Release(image);

    public bool IsSupported(ShaderAsset shader) => !Unsupported.Contains(shader);

    public void Blit(RenderImage source, RenderImage destination, EffectMaterial? material, int pass)
    {
        Trim(blits);
        var props = material != null
            ? new Dictionary<string, EffectProperty>(material.Properties)
            : new Dictionary<string, EffectProperty>();
        blits.Add(new BlitRecord(source, destination, material?.Shader.Name, pass, props));
    }

    public void EndFrame() => pool.EndFrame();

    public void ClearRecords()
    {
        temporaryRequests.Clear();
        blits.Clear();
    }

    static void Trim<T>(List<T> list)
    {
        if (list.Count >= MaxRecords) list.RemoveRange(0, MaxRecords / 2);
    }
}
