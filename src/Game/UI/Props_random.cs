namespace CardRelay.Game;

/// <summary>
/// The power-up offer: special cards offered before a level. From level 7 on, except on every sixth level, it opens while a
/// rewarded ad is ready and holds play until a choice is made or it is closed.
/// </summary>
public sealed class Props_random : Component
{
    public Transform props_buttons_p = null!;
    bool ads_isload;

    protected override void Start()
    {
        LevelBuild.ChooseLevel();
        int level = GameValue.level;
        bool ready = GameWiring.Current.AdsLoad();
        if (level >= 7 && !GameValue.IsSixth(level) && ready)
        {
            GameValue.game_start = false;
            GameObject.GetComponent<Animator>()!.SetBool("open", true);
            GameTrace.Panel(GameObject.Name, true);
        }
        else GameValue.game_start = true;

        if (!ready)
        {
            for (int i = 0; i < 50; i++)
                props_buttons_p.GetChild(Random.Range(0, props_buttons_p.ChildCount)).SetAsLastSibling();
        }
    }

    protected override void Update()
    {
        if (!ads_isload && GameWiring.Current.AdsLoad())
        {
            foreach (var child in props_buttons_p.Children())
                child.GameObject.GetComponent<Props_button>().OrNull()?.Ads_isload();
            ads_isload = true;
        }
    }

    public void Closs_this()
    {
        GameWiring.Click();
        GameValue.game_start = true;
        PanelTrace.Set(GameObject, false);
    }
}
