namespace CardRelay.Game;

/// <summary>
/// The in-game menu layer: resets the per-level state at every scene start, pays a pending double-gold bonus,
/// shows the level numbers, the stage points, the gold earned and the balance, and opens the panels.
/// </summary>
public sealed class Start_ui : Component
{
    /// <summary>
    /// One point per stage; the first child of a point is its completed mark.
    /// </summary>
    public GameObject[] lv_point = [];
    /// <summary>
    /// Entry 0 shows the current level and entry 1 the next one.
    /// </summary>
    public Text[] level_text = [];
    public Text gold_text = null!;
    public GameObject level_ui = null!;
    public GameObject skin_ui = null!;
    public GameObject shop_ui = null!;
    public GameObject au_on = null!;
    public GameObject au_off = null!;
    public GameObject vibration_on = null!;
    public GameObject vibration_off = null!;
    public Animator top_ani = null!;
    public Canvas canvas = null!;
    public GameObject add_gold_ef = null!;
    public Text gold_add_text = null!;
    public ParticleSystem gold_par = null!;
    /// <summary>
    /// Running value of the gold counter, kept as a float so that small steps per frame are not
    /// lost.
    /// </summary>
    float add_gold_t;
    /// <summary>
    /// Taken from gold_par in Start, so that Update can stop the particles once the counter has
    /// caught up.
    /// </summary>
    ParticleEmission? eeee;

    protected override void Awake() => Time.TargetFrameRate = 60;

    protected override void Start()
    {
        LevelBuild.ChooseLevel();
        if (GameValue.double_gold)
        {
            GameValue.AddGold(GameValue.Saturated(GameValue.add_gold, GameValue.add_gold));
            GameValue.double_gold = false;
        }
        GameValue.add_gold = 0;
        LevelPlay.Reset();
        eeee = gold_par.Emission;
        GameValue.game_over = false;
        GameValue.win_bool = false;
        if (GameValue.level <= 6) GameValue.game_start = true;
        GameValue.last_target = false;
        GameValue.revival = false;
        GameValue.top_ui = false;
        GameValue.cards_props = false;
        GameValue.cut_props = false;
        GameValue.enlarge_props = 1.0f;
        GameValue.cards_quantity = 0;
        GameWiring.Current.SetLevelNow(GameValue.level);
        Time.TimeScale = 1f;
        level_text[0].Value = MenuFormat.Int(GameValue.level);
        level_text[1].Value = MenuFormat.Int(GameValue.level + 1);
        int n = GameValue.StageCount;
        for (int i = 0; i < n && i < lv_point.Length; i++) lv_point[i].SetActive(true);
        au_on.SetActive(GameValue.music);
        au_off.SetActive(!GameValue.music);
        vibration_on.SetActive(GameValue.vibration);
        vibration_off.SetActive(!GameValue.vibration);
        FitCanvas();
    }

    /// <summary>A wide window scales the menu by its height, a tall one by its width; again after every resize.</summary>
    void FitCanvas()
    {
        float w = Screen.Width, h = Screen.Height;
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = w / h > 0.6f ? 1f : 0f;
    }

    protected override void Update()
    {
        FitCanvas();
        if (!GameValue.game_over)
        {
            if (add_gold_t < GameValue.add_gold)
            {
                add_gold_ef.SetActive(true);
                // The count stops at the amount: a last step past it would show one coin too many.
                add_gold_t = MathF.Min(add_gold_t + Time.DeltaTime * GameValue.add_gold * 0.5f, GameValue.add_gold);
                gold_add_text.Value = MenuFormat.Zero(add_gold_t);
            }
            else if (add_gold_t != 0f && eeee != null) eeee.Enabled = false;
        }

        if (GameWiring.Current.StepComplete())
        {
            // Stage k begins once stage k - 1 is done, so that stage's point lights; the tutorial's repeat of
            // stage 0 (step -1) has finished nothing.
            int done = GameWiring.Current.LevelStep() - 1;
            if (done >= 0 && done < lv_point.Length) lv_point[done].Transform.GetChild(0).GameObject.SetActive(true);
            GameWiring.Current.ClearStepComplete();
        }

        if (GameValue.win_bool)
        {
            level_text[1].Transform.Parent!.GetChild(0).GameObject.SetActive(true);
            level_text[1].Color = Color.White;
        }

        if (GameValue.top_ui)
        {
            top_ani.SetBool("closs", true);
            GameValue.top_ui = false;
        }

        gold_text.Value = MenuFormat.Int(GameValue.gold);

        // The desktop's back key closes whichever panel is open.
        if (Input.GetKeyDown(Key.Escape))
        {
            if (level_ui.ActiveSelf) Leve_colse();
            else if (skin_ui.ActiveSelf) Skin_colse();
            else if (shop_ui.ActiveSelf) Shop_colse();
        }
    }

    /// <summary>Amount the gold-earned counter has reached.</summary>
    public float CountedGold => add_gold_t;

    public void Replay_button()
    {
        GameWiring.Click();
        Scenes.ReloadActive();
    }

    public void Leve_open() => Open(level_ui, true);
    public void Leve_colse() => Open(level_ui, false);
    public void Skin_open() => Open(skin_ui, true);
    public void Skin_colse() => Open(skin_ui, false);
    public void Shop_open() => Open(shop_ui, true);
    public void Shop_colse() => Open(shop_ui, false);

    void Open(GameObject panel, bool open)
    {
        GameValue.game_start = !open;
        panel.SetActive(open);
        GameWiring.Click();
    }

    // A switch is saved at once, so it outlasts a quit before the next level's save.
    public void Au_on()
    {
        au_on.SetActive(true);
        au_off.SetActive(false);
        GameValue.music = true;
        GameValue.save_bool = true;
    }

    public void Au_off()
    {
        au_on.SetActive(false);
        au_off.SetActive(true);
        GameValue.music = false;
        GameValue.save_bool = true;
    }

    public void Vibration_on()
    {
        vibration_on.SetActive(true);
        vibration_off.SetActive(false);
        GameValue.vibration = true;
        GameValue.save_bool = true;
    }

    public void Vibration_off()
    {
        vibration_on.SetActive(false);
        vibration_off.SetActive(true);
        GameValue.vibration = false;
        GameValue.save_bool = true;
    }
}
