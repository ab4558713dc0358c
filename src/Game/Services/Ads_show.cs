namespace CardRelay.Game;

/// <summary>
/// The ads facade: the one place that asks for ads, and the reward handler that pays a rewarded ad out by
/// <see cref="GameValue.ads_id"/>. One instance per process; it survives scene loads. What stands behind it is
/// chosen by <see cref="AdsService.Mode"/>.
/// </summary>
public sealed class Ads_show : Component
{
    public static Ads_show? ads_Show;

    /// <summary>The thrower controller of the scene the facade started in (the "player" object's child 0).</summary>
    public PlayerCtrl? playerCtrl;
    /// <summary>The level of the current scene; the main menu refreshes it at every scene start.</summary>
    public int level_now;
    /// <summary>A rewarded ad is ready to show.</summary>
    public bool ads_load;
    /// <summary>The demo service's placeholder screen (a child of the facade).</summary>
    public AdScreen? ad_screen;

    protected override void Awake()
    {
        if (Singleton.Vacant(ads_Show, this)) ads_Show = this;
        DontDestroyOnLoad(GameObject);
        if (AdsService.IsDemo) ads_load = true;
    }

    protected override void Start()
    {
        var player = GameObject.Find("player");
        if (player != null && player.Transform.ChildCount > 0)
            playerCtrl = player.Transform.GetChild(0).GameObject.GetComponent<PlayerCtrl>();
        level_now = GameValue.level;
    }

    bool Busy => ad_screen != null && ad_screen.Showing;

    // The double-gold reward asked for, and the scene load it was asked in: an ad that takes its time is granted
    // after the result screen has reloaded the scene and the new level has cleared add_gold.
    int double_reward = -1;
    int double_loads;

    public void Show_rewardedAd_ads()
    {
        GameTrace.Ad("rewarded", GameValue.ads_id);
        if (GameValue.ads_id == 0)
        {
            double_reward = GameValue.add_gold;
            double_loads = GameObject.Runtime.Scenes.LoadCount;
        }
        if (!AdsService.IsDemo || Busy || ad_screen == null) return;
        ad_screen.Show(AdsService.RewardedSeconds, "Rewarded ad", Revival_props);
    }

    public void Show_interstitial()
    {
        GameTrace.Ad("interstitial", GameValue.ads_id);
        if (!AdsService.IsDemo || Busy || ad_screen == null) return;
        ad_screen.Show(AdsService.InterstitialSeconds, "Ad", null);
    }

    /// <summary>Banner ads have no place on the desktop; the request is only traced.</summary>
    public void Banner_show() => GameTrace.Ad("banner", GameValue.ads_id);

    /// <summary>Grants the reward of <see cref="GameValue.ads_id"/> and raises the save request.</summary>
    public void Revival_props()
    {
        int id = GameValue.ads_id;
        switch (id)
        {
            case 0:
                // Still in the scene that asked: the menu pays 2 x add_gold at the next start. Once that start has
                // passed, the reward of the level just won is paid here.
                if (double_reward >= 0 && GameObject.Runtime.Scenes.LoadCount != double_loads) GameValue.gold += 2 * double_reward;
                else GameValue.double_gold = true;
                double_reward = -1;
                break;
            case 1:
                GameValue.game_start = true;
                GameValue.revival_ads = true;
                break;
            case 2:
                GameValue.level = level_now + 1;
                if (GameValue.max_level < GameValue.level) GameValue.max_level = GameValue.level;
                break;
            case >= 4 and <= 10:
                GameValue.ads_skin_id = id + 1;
                GameValue.change_skin = true;
                break;
        }
        GameValue.save_bool = true;
        GameTrace.Reward(id);
    }

    /// <summary>Grants a reward without an ad and without a save request (a hook for trying rewards out).</summary>
    public void Revival_test()
    {
        switch (GameValue.ads_id)
        {
            case 0:
                GameValue.double_gold = true;
                Scenes.ReloadActive();
                break;
            case 1:
                GameValue.game_start = true;
                if (playerCtrl != null) playerCtrl.Revival();
                break;
            case 2:
                GameValue.level++;
                if (GameValue.level > GameValue.max_level) GameValue.max_level++;
                Scenes.ReloadActive();
                break;
        }
    }
}
