namespace CardRelay.Engine;

public enum EffectPropertyKind : byte { Float, Vector, Texture }

/// <summary>One named input of an effect shader.</summary>
public readonly record struct EffectProperty(EffectPropertyKind Kind, float Float, Vector4 Vector, RenderImage? Texture);

/// <summary>A shader plus the values its uniforms take for a blit (a bag of named floats, vectors and images).</summary>
public sealed class EffectMaterial
{
    readonly Dictionary<string, EffectProperty> properties = new();

    public EffectMaterial(ShaderAsset shader) => Shader = shader;

    public ShaderAsset Shader { get; set; }
    public IReadOnlyDictionary<string, EffectProperty> Properties => properties;
    /// <summary>The properties walked without a boxed enumerator (a blit sets them every frame).</summary>
    public PropertyWalk EnumerateProperties() => new(properties);

    public readonly struct PropertyWalk(Dictionary<string, EffectProperty> properties)
    {
        public Dictionary<string, EffectProperty>.Enumerator GetEnumerator() => properties.GetEnumerator();
    }

    public void SetFloat(string name, float value) => properties[name] = new EffectProperty(EffectPropertyKind.Float, value, default, null);
    /// <summary>
    /// Replaces the whole entry, so a name holds one kind at a time: after this, GetFloat on the
    /// same name returns 0.
    /// </summary>
    public void SetVector(string name, Vector4 value) => properties[name] = new EffectProperty(EffectPropertyKind.Vector, 0f, value, null);
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());
    /// <summary>
    /// A null image still creates an entry, so HasProperty returns true while GetTexture returns
    /// null.
    /// </summary>
    public void SetTexture(string name, RenderImage? image) => properties[name] = new EffectProperty(EffectPropertyKind.Texture, 0f, default, image);

    public float GetFloat(string name) => properties.TryGetValue(name, out var p) ? p.Float : 0f;
    public Vector4 GetVector(string name) => properties.TryGetValue(name, out var p) ? p.Vector : default;
    public RenderImage? GetTexture(string name) => properties.TryGetValue(name, out var p) ? p.Texture : null;
    public bool HasProperty(string name) => properties.ContainsKey(name);
}
