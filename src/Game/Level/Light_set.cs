namespace CardRelay.Game;

/// <summary>A scene set's light colour and the main camera's background colour.</summary>
public sealed class Light_set : Component
{
    public Light? light_m;
    public Color l_col = Color.White;
    public Color c_col = Color.Black;

    protected override void Start()
    {
        if (light_m != null)
        {
            light_m.Intensity = 0.3f;
            light_m.Color = l_col;
        }
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = c_col;
    }
}
