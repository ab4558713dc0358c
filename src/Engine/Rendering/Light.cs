namespace CardRelay.Engine;

public enum LightType { Directional, Point }

/// <summary>A light; a directional light shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}

/// <summary>Scene-wide lighting and fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);
    public Color FogColor { get; set; } = new(0.8f, 0.85f, 0.95f);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 120f;
    public bool Fog { get; set; }
    /// <summary>Colour of the sky gradient's top, drawn behind everything when set.</summary>
    public Color? SkyTop { get; set; }
    public Color? SkyBottom { get; set; }
}
