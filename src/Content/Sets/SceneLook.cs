namespace CardRelay.Content;

/// <summary>
/// The sky, fog and ambient light of a scene set, put into the scene's render settings whenever the set is
/// shown (the level shows one set by activating it).
/// </summary>
public sealed class SceneLook : Component
{
    public Color SkyTop = Color.Hex("#5DB8FF");
    public Color SkyBottom = Color.Hex("#DDF3FF");
    public Color Ambient = new(0.5f, 0.52f, 0.6f);
    public Color FogColor = Color.Hex("#DDF3FF");
    public float FogStart = 45f;
    public float FogEnd = 150f;

    protected override void OnEnable()
    {
        var rs = GameObject.Runtime.RenderSettings;
        rs.SkyTop = SkyTop;
        rs.SkyBottom = SkyBottom;
        rs.AmbientColor = Ambient;
        rs.FogColor = FogColor;
        rs.FogStart = FogStart;
        rs.FogEnd = FogEnd;
        rs.Fog = true;
    }
}
