namespace CardRelay.Game;

/// <summary>
/// One special-card offer: ids 0 to 3 are bought with gold at once, ids 4 to 10 are paid with a rewarded ad.
/// Child 0 is the available face (it carries the click), child 1 the unavailable face.
/// </summary>
public sealed class Props_button : Component
{
    public int id;
    public int buy_gold;
    public GameObject shop = null!;

    protected override void Start()
    {
        if (GameValue.gold < buy_gold) Face(false);
        if (id >= 4) Face(false);
    }

    public void Ads_isload()
    {
        if (id >= 4 && GameWiring.Current.AdsLoad()) Face(true);
    }

    void Face(bool available)
    {
        Transform.GetChild(0).GameObject.SetActive(available);
        Transform.GetChild(1).GameObject.SetActive(!available);
    }

    public void Props_but()
    {
        GameWiring.Click();
        if (id >= 0 && id <= 3)
        {
            GameValue.gold -= buy_gold;
            GameValue.ads_skin_id = id + 1;
            GameValue.change_skin = true;
        }
        else if (id >= 4 && id <= 10)
        {
            GameValue.ads_id = id;
            GameWiring.Current.ShowRewardedAd();
        }
        GameValue.game_start = true;
        GameValue.save_bool = true;
        PanelTrace.Set(shop, false);
    }
}
