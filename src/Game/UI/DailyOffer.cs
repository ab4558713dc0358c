namespace CardRelay.Game;

/// <summary>
/// The gift button of the main menu: shown while a daily reward is left and none was claimed today; it opens
/// the daily reward panel and holds play while the panel is open.
/// </summary>
public sealed class DailyOffer : Component
{
    public GameObject day_bg = null!;
    bool opened;

    public static bool Claimable => GameValue.day_quantity < 6 && GameValue.day != GameWiring.Current.Now().Day;

    protected override void Start() => GameObject.SetActive(Claimable);

    protected override void Update()
    {
        if (opened && !day_bg.ActiveSelf)
        {
            opened = false;
            GameValue.game_start = true;
            if (!Claimable) GameObject.SetActive(false);
        }
    }

    public void Day_open()
    {
        GameWiring.Click();
        GameValue.game_start = false;
        day_bg.SetActive(true);
        opened = true;
    }

    public void Day_colse()
    {
        GameWiring.Click();
        day_bg.SetActive(false);
    }
}
