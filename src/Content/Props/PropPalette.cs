namespace CardRelay.Content;

/// <summary>
/// The course's shared materials, made once and reused so a scene draws with few distinct materials. Colours
/// are the bright, slightly warm tones of the whole game.
/// </summary>
public static class PropPalette
{
    static readonly Dictionary<string, Material> Cache = new();

    // Named tones used across props.
    public static readonly Color Red = Color.Hex("#FF5A5F");
    public static readonly Color Coral = Color.Hex("#FF8A65");
    public static readonly Color Orange = Color.Hex("#FFA62B");
    public static readonly Color Yellow = Color.Hex("#FFD23F");
    public static readonly Color Gold = Color.Hex("#FFC531");
    public static readonly Color DeepGold = Color.Hex("#E59A12");
    public static readonly Color Lime = Color.Hex("#9BE15D");
    public static readonly Color Green = Color.Hex("#4CC56B");
    public static readonly Color Leaf = Color.Hex("#3FAE5A");
    public static readonly Color Teal = Color.Hex("#2EC4B6");
    public static readonly Color Sky = Color.Hex("#5DB8FF");
    public static readonly Color Blue = Color.Hex("#3A86FF");
    public static readonly Color Navy = Color.Hex("#23395B");
    public static readonly Color Purple = Color.Hex("#9B5DE5");
    public static readonly Color Pink = Color.Hex("#FF70A6");
    public static readonly Color White = Color.Hex("#FFFDF7");
    public static readonly Color Cream = Color.Hex("#FFF1D6");
    public static readonly Color Skin = Color.Hex("#FFD3B0");
    public static readonly Color Wood = Color.Hex("#C98B4E");
    public static readonly Color DarkWood = Color.Hex("#8A5A32");
    public static readonly Color Stone = Color.Hex("#B8BCC6");
    public static readonly Color DarkStone = Color.Hex("#8A8F9C");
    public static readonly Color Charcoal = Color.Hex("#3A3D46");

    /// <summary>A lit, opaque material of one colour.</summary>
    public static Material Lit(Color c, float emission = 0f) =>
        Get($"lit:{c}:{emission}", () => new Material("lit", c) { Emission = emission });

    /// <summary>White and lit: the colour comes from the mesh's vertex colours.</summary>
    public static Material Painted => Get("painted", () => new Material("painted", Color.White));

    /// <summary>Vertex colours with a texture (tiling patterns of walls and blocks).</summary>
    public static Material Textured(Texture2D tex) => Get("tex:" + tex.Name, () => new Material(tex.Name, Color.White, tex));

    /// <summary>Self-lit: flames, screens, glowing rings.</summary>
    public static Material Glow(Color c, float emission = 0.8f) =>
        Get($"glow:{c}:{emission}", () => new Material("glow", c) { Emission = emission });

    public static Material Unlit(Color c) =>
        Get($"unlit:{c}", () => new Material("unlit", c) { Shading = ShadingMode.Unlit });

    /// <summary>Alpha-blended, unlit, both faces (soft glows, blob shadows).</summary>
    public static Material Clear(Color c) =>
        Get($"clear:{c}", () => new Material("clear", c) { Transparent = true, Shading = ShadingMode.Unlit, DoubleSided = true });

    static Material Get(string key, Func<Material> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }
}
