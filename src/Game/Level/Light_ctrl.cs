namespace CardRelay.Game;

/// <summary>Sets a light's colour at scene start.</summary>
public sealed class Light_ctrl : Component
{
    public Light? m_light;
    public Color light_color = Color.White;

    protected override void Start()
    {
        if (m_light == null) return;
        m_light.Color = light_color;
        m_light.Intensity = 0.3f;
    }
}
