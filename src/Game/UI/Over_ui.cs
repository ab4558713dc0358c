/*
 * Settles a finished level once, in Start, then waits for a button. Start reads win_bool and the
 * current level, works out add_gold, pays it and reports the result, all before any button can
 * advance the level. Update keeps the two ad buttons in step with the ads facade. The buttons pass
 * their choice on through GameValue (level, ads_id, save_bool), and all but the skip button reload
 * the scene.
 */
namespace CardRelay.Game;

/// <summary>
/// The result screen: when first shown it adds the level bonus or the consolation, pays the gold, shows the
/// win or the fail panel, reports the outcome and asks for a save; its buttons lead to the next level.
/// </summary>
public sealed class Over_ui : Component
{
    public GameObject win = null!;
    public GameObject fail = null!;
    public Text gold_text = null!;
    public Text gold_text_2 = null!;
    public Text gold_text_2_1 = null!;
    public Text gold_text_3 = null!;
    public GameObject double_ads_button = null!;
    public GameObject SkipLevel_button = null!;
    /// <summary>The win panel's stars, rated from how the level was played.</summary>
    public ResultStars stars = null!;

    static readonly Color Dim = new(0f, 0f, 0f, 0.7f);

    protected override void Start()
    {
        GameValue.game_over = true;
        int level = GameValue.level;
        string name = "level" + MenuFormat.Two(level);
        var rating = LevelPlay.Rate(GameValue.win_bool, GameValue.IsSixth(level));
        if (GameValue.win_bool)
        {
            // The bonus is added to what add_gold already holds: level 10 adds 5 * 10 + 40 = 90.
            // Sixth levels pay the gathered amount unchanged and dim the background instead.
            if (!GameValue.IsSixth(level)) GameValue.add_gold += 5 * level + 40;
            else Backdrop();
            gold_text_2_1.Value = MenuFormat.Reward(GameValue.add_gold);
            gold_text_2.Value = MenuFormat.Reward(GameValue.add_gold);
            // Shows three times the amount, while the payment below is the single amount.
            gold_text_3.Value = MenuFormat.Reward(3 * GameValue.add_gold);
            GameValue.AddGold(GameValue.add_gold);
            win.SetActive(true);
            fail.SetActive(false);
            stars.Show(rating, GameValue.IsSixth(level));
            GameWiring.Current.Progression(ProgressionStatus.Complete, name, level);
            GameWiring.Current.LevelProcess(level, "Complete");
        }
        else
        {
            // Here the amount is replaced, not added to. The upper bound 20 is excluded, so level
            // 10 gives 25 to 39. Sixth levels keep what was gathered.
            if (!GameValue.IsSixth(level)) GameValue.add_gold = level + Random.Range(5, 20) + 10;
            gold_text.Value = MenuFormat.Reward(GameValue.add_gold);
            GameValue.AddGold(GameValue.add_gold);
            win.SetActive(false);
            fail.SetActive(true);
            Backdrop();
            GameWiring.Current.Progression(ProgressionStatus.Fail, name, level);
            GameWiring.Current.LevelProcess(level, "Fail");
        }
        GameValue.save_bool = true;
        GameTrace.Rating(rating, GameValue.add_gold, LevelPlay.Coins);
    }

    void Backdrop()
    {
        var img = GameObject.GetComponent<Image>();
        if (img != null) img.Color = Dim;
    }

    protected override void Update()
    {
        // Asked every frame, so the buttons appear as soon as an ad becomes ready and vanish when
        // it no longer is.
        bool ready = GameWiring.Current.AdsLoad();
        double_ads_button.SetActive(ready);
        SkipLevel_button.SetActive(ready);
    }

    public void Replay_button()
    {
        GameWiring.Click();
        GameWiring.Current.ShowInterstitial();
        Scenes.ReloadActive();
    }

    public void Next_button()
    {
        // The level must advance before the reload, since the static value is what carries it into
        // the reloaded scene.
        NextLevel();
        GameValue.save_bool = true;
        GameWiring.Click();
        GameWiring.Current.ShowInterstitial();
        Scenes.ReloadActive();
    }

    public void Double_gold()
    {
        NextLevel();
        GameWiring.Click();
        GameValue.save_bool = true;
        // ads_id is set before the ad is requested, to mark which offer it belongs to; SkipLevel
        // uses 2 in the same way.
        GameValue.ads_id = 0;
        GameWiring.Current.ShowRewardedAd();
        Scenes.ReloadActive();
    }

    /// <summary>
    /// Only requests the ad: neither the level nor the scene changes here.
    /// </summary>
    public void SkipLevel()
    {
        GameWiring.Click();
        GameValue.ads_id = 2;
        GameWiring.Current.ShowRewardedAd();
    }

    static void NextLevel()
    {
        GameValue.level++;
        // The highest level rises only when it is passed: 5 of 5 becomes 6 of 6, but replaying 2
        // of 5 gives 3 of 5.
        if (GameValue.level > GameValue.max_level) GameValue.max_level++;
    }
}
