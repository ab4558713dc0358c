namespace CardRelay.Engine;

public enum ShadingMode { Lit, Unlit }

/// <summary>How a surface is drawn: a colour, an optional texture, lit or unlit, opaque or blended.</summary>
public sealed class Material
{
    public Material(string name, Color color, Texture2D? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? Texture { get; set; }
    public ShadingMode Shading { get; set; } = ShadingMode.Lit;
    /// <summary>Drawn after opaque surfaces with alpha blending.</summary>
    public bool Transparent { get; set; }
    /// <summary>Adds a little self light (emissive glow), 0 to 1.</summary>
    public float Emission { get; set; }
    /// <summary>Draws both faces (cards, planes).</summary>
    public bool DoubleSided { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name, Color, Texture)
    {
        Shading = Shading, Transparent = Transparent, Emission = Emission, DoubleSided = DoubleSided,
    };

    public override string ToString() => Name;
}
