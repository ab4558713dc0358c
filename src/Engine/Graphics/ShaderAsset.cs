namespace CardRelay.Engine;

/// <summary>
/// A full-screen effect program: one GLSL 330 fragment source per pass. Each source reads the source image
/// as <c>uniform sampler2D texture0</c> at <c>in vec2 fragTexCoord</c> (with <c>in vec4 fragColor</c>) and
/// writes <c>out vec4 finalColor</c>. The device compiles it on first use; a source that does not compile
/// leaves the asset unsupported and its blits plain copies.
/// </summary>
public sealed class ShaderAsset
{
    public ShaderAsset(string name, params string[] passSources)
    {
        if (passSources.Length == 0) throw new ArgumentException("A shader needs at least one pass.", nameof(passSources));
        Name = name;
        PassSources = passSources;
    }

    public string Name { get; }
    public IReadOnlyList<string> PassSources { get; }
    public int PassCount => PassSources.Count;

    /// <summary>Whether every pass compiled on the current device.</summary>
    public bool IsSupported => Graphics.Device.IsSupported(this);

    public override string ToString() => Name;
}
