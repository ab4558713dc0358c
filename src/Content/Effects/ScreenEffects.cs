namespace CardRelay.Content;

/// <summary>The game camera's bloom and colour grade, from the GLSL sources embedded with the content.</summary>
public static class ScreenEffects
{
    static ShaderAsset? bloom, grade;

    public static ShaderAsset BloomShader => bloom ??= new ShaderAsset("bloom",
        Source("bloom_bright.glsl"), Source("bloom_blur.glsl"), Source("bloom_combine.glsl"));

    public static ShaderAsset GradeShader => grade ??= new ShaderAsset("color_grade", Source("color_grade.glsl"));

    public static string Source(string file)
    {
        using var s = typeof(ScreenEffects).Assembly.GetManifestResourceStream("Shaders/" + file)
            ?? throw new InvalidOperationException($"Shader {file} is missing from the build.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Puts the bloom and the grade on a camera with the values the game looks best with.</summary>
    public static void AddTo(GameObject camera)
    {
        var b = camera.AddComponent<BloomCtrl>();
        b.shader = BloomShader;
        b.downSample = 1;
        b.samplerScale = 2;
        b.colorThreshold = new Color(0.86f, 0.86f, 0.86f, 1f);
        b.bloomColor = new Color(1f, 0.95f, 0.85f, 1f);
        b.bloomFactor = 0.28f;
        var g = camera.AddComponent<BrightnessSaturationAndContrast>();
        g.briSatConShader = GradeShader;
        g.brightness = 0.98f;
        g.saturation = 1.15f;
        g.contrast = 1.08f;
    }
}
