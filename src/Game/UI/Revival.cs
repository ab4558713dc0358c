namespace CardRelay.Game;

/// <summary>The revival offer: counts down while a revival can be had for a rewarded ad, then gives way to the result screen.</summary>
public sealed class Revival : Component
{
    public float time_value = 8.0f;
    public GameObject no_button = null!;
    public GameObject over_ui = null!;
    public Text time_text = null!;
    public Image time_image = null!;

    protected override void Start() => GameValue.game_start = false;

    protected override void Update()
    {
        time_value -= Time.DeltaTime;
        time_text.Value = MenuFormat.Zero(time_value);
        time_image.FillAmount = time_value * 0.125f;
        if (time_value <= 6.0f) no_button.SetActive(true);
        if (time_value <= 0.0f)
        {
            PanelTrace.Set(over_ui, true);
            PanelTrace.Set(GameObject, false);
        }
    }

    public void Revival_button()
    {
        GameValue.ads_id = 1;
        GameWiring.Current.ShowRewardedAd();
        PanelTrace.Set(GameObject, false);
    }

    public void No_button()
    {
        PanelTrace.Set(over_ui, true);
        PanelTrace.Set(GameObject, false);
    }
}
