namespace CardRelay.Game;

/// <summary>
/// The thrower controller on "pai": aim, throw, hit, then the next stage, a win or a loss. Its first child is the
/// carried card. Aim input, flight and hit handling live in the other parts of this class.
/// </summary>
public sealed partial class PlayerCtrl : Component
{
    /// <summary>
    /// The first instance to awake is kept; later ones do not replace it.
    /// </summary>
    public static PlayerCtrl? playerCtrl;

    public bool fire;
    public bool toch_input;
    public Transform? pai_tra;
    public Template[] poker = Array.Empty<Template>();
    /// <summary>The card's speed along its line unless the editor sets another.</summary>
    public const float DefaultFlySpeed = 10f;
    public float fly_speed = DefaultFlySpeed;
    public List<Vector3> m_input_pos = new();
    public int point_quantity;
    public float path_time;
    public int pos_c;
    public GameObject? clone;
    public LineRenderer? line;
    public Template? line_pr;
    public Vector3[] pos = new Vector3[5];
    public PathCurve? path_x;
    public PathKey[] keys_cr = new PathKey[5];
    public Vector2 mouse_point_1;
    public Vector2 mouse_point_2;
    public float start_end_dis;
    public Vector3 end_pos;
    public float fly_time;
    public Vector3 v;
    public float pai_ro;
    public Template? caidai_EF;
    public Template? hit_EF;
    public Template? gold_EF;
    public Camera? cam;
    public bool cam_back;
    public float end_wait_time;
    public float Offset_X;
    public int level_step;
    public GameObject? over_ui;
    public GameObject? revival_ui;
    public float time_s = 1f;
    public bool playback;
    public float poker_x_offset;
    public Transform? point_p;
    public Material? cut_mat;
    public Template? cut_props;
    public Transform? good_ef_p;
    public bool good_ef_play;
    public Template? huoba_EF;
    public Player_ani? player_ani;
    public Camera? cam_02;
    public bool win_cam_move;

    /// <summary>A release started a throw animation that has not launched the card yet.</summary>
    public bool ThrowPending { get; private set; }

    static readonly Vector3 ReturnOffset = new(0, 1.7f, -5.5f);
    static readonly Vector3 FollowOffset = new(0, 1f, -5f);
    /// <summary>Where the finale camera settles, from the pile: above the lane and well back from the burst.</summary>
    static readonly Vector3 FinaleView = new(0f, 3.2f, -11f);
    /// <summary>How far above and behind the card the last throw is followed.</summary>
    const float LastThrowRise = 2.4f, LastThrowBack = 8f;

    /// <summary>N of the current level: the index of its last stage.</summary>
    static int StageCount => GameValue.StageCount;

    static bool Sixth => GameValue.IsSixth(GameValue.level);

    protected override void Awake()
    {
        if (Singleton.Vacant(playerCtrl, this)) playerCtrl = this;
    }

    protected override void Start()
    {
        pai_tra = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        m_input_pos = new List<Vector3>();
        pos = new Vector3[5];
        keys_cr = new PathKey[5];
        cam = Camera.Main;
        cam_back = true;
        foreach (var child in Transform.Children()) Destroy(child.GameObject);
        NewCard(withCutter: false);
    }

    protected override void Update()
    {
        Win_cam_ctrl();

        if (GameValue.change_skin)
        {
            foreach (var child in Transform.Children()) Destroy(child.GameObject);
            var skin = GameValue.ads_skin_id != 0 ? poker[GameValue.ads_skin_id + 15] : poker[GameValue.use_skin];
            var card = MakeCard(skin, poker[GameValue.use_skin].Rotation);
            if (GameValue.cut_props) HangCutter(card);
            player_ani.OrNull()?.Change_cards();
            GameValue.change_skin = false;
        }

        if (cam_back && !GameValue.game_over && !GameValue.last_target) CameraReturn();
        else if (!GameValue.game_over && GameValue.game_start)
        {
            if (Transform.LocalPosition.Z < 0.5f) Play_input();
            PokerMove();
        }
        DropUnheldStroke();

        if (GameValue.revival_ads)
        {
            Revival();
            GameValue.revival_ads = false;
        }

        if (GameValue.re_ads_closs) StartCoroutine(Wait());
    }

    void CameraReturn()
    {
        float dt = Time.DeltaTime;
        end_wait_time -= dt;
        if (cam != null)
        {
            // From 0.5 the camera first only follows the card, blends both moves between 0.1 and
            // 0, then only heads for the return spot. The whole return takes about 1.5 seconds.
            if (end_wait_time <= 0.1f)
            {
                var spot = level_step != 0 && !Sixth ? GameValue.end_player_pos[level_step - 1] : Transform.Position;
                cam.Transform.Position = Vec.Lerp(cam.Transform.Position, spot + ReturnOffset, 5f * dt);
            }
            if (end_wait_time >= 0f && pai_tra != null)
                cam.Transform.Position = Vec.Lerp(cam.Transform.Position, pai_tra.Position + FollowOffset, 1.5f * dt);
        }
        if (end_wait_time <= -1f)
        {
            // Flag and timer are reset before the builder is checked, so play goes on even without
            // one.
            cam_back = false;
            end_wait_time = 0.5f;
            var lb = LevelBuild.levelBuild;
            if (lb == null) return;
            if (GameValue.level <= 3 && level_step == 0) lb.Level_mode(-1);
            if (level_step >= 1) lb.Level_mode(level_step);
        }
    }

    /// <summary>Launches the carried card; the throw clip calls this at the release.</summary>
    public void Fire_card()
    {
        ThrowPending = false;
        fire = true;
        PathCalculation();
        var relayed = LevelBuild.levelBuild.OrNull()?.card_t;
        if (level_step != 0 && !Sixth)
        {
            if (relayed != null)
            {
                relayed.SetParent(Transform);
                relayed.SetAsFirstSibling();
                relayed.LocalPosition = Vector3.Zero;
                relayed.LocalRotation = Quaternion.Identity;
            }
        }
        else GameValue.top_ui = true;
        pai_tra = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        GameTrace.Fire(level_step);
        PlaySound(3);
    }

    /// <summary>Resumes the level one step back after a granted revival.</summary>
    public void Revival()
    {
        GameValue.hit_bool = false;
        GameValue.last_target = false;
        GameValue.revival = true;
        // Undoes the step that Wait_step added: a loss on stage 2 had moved the index to 3, and
        // play resumes at 2.
        level_step--;
        var card = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        var lb = LevelBuild.levelBuild;
        if (lb != null)
        {
            // The builder holds the card from here; on later stages Fire_card takes it back from
            // card_t.
            lb.card_t = card;
            lb.Revival_build(level_step);
        }
        var formation = card?.GameObject.GetComponent<Card_set>();
        if (formation != null) formation.fail = false;
    }

    /// <summary>
    /// The outcome of a throw that has ended, i seconds after the hit (and once the volley is back). The sequence
    /// of the last throw is used again once it is over: every throw starts one.
    /// </summary>
    public IEnumerator<Wait> Wait_step(float i)
    {
        if (stepWait == null || !stepWait.Over) stepWait = new StepWait(this);
        stepWait.Begin(i);
        return stepWait;
    }

    /// <summary>The throw's outcome: the next stage, the win or the loss.</summary>
    void Decide()
    {
        int n = StageCount;
        LevelPlay.Decided(level_step, !GameValue.last_target, Sixth);
        if (GameValue.level <= GameValue.level_value.Count && !Sixth)
        {
            level_step++;
            if (GameValue.last_target)
            {
                GameValue.win_bool = false;
                GameTrace.Outcome("failed", level_step);
                StartCoroutine(Wait_over(0.1f));
            }
            else if (level_step >= n + 1)
            {
                GameValue.win_bool = true;
                GameTrace.Outcome("won", level_step);
                StartCoroutine(Wait_over(0.5f));
            }
            else GameTrace.Outcome("next", level_step);
        }
        else
        {
            player_ani.OrNull()?.Set_wait_ani_2();
            level_step++;
            if (level_step >= n)
            {
                GameValue.win_bool = true;
                GameTrace.Outcome("won", level_step);
                StartCoroutine(Wait_over(1.0f));
            }
            else GameTrace.Outcome("next", level_step);
        }
    }

    /// <summary>The end panel: the result, or the revival offer after a loss that may still be revived.</summary>
    public IEnumerator<Wait> Wait_over(float i)
    {
        yield return Engine.Wait.Seconds(i);
        if (level_step == StageCount && !Sixth) playback = true;
        yield return Engine.Wait.Seconds(1.5f);
        if (GameValue.revival || GameValue.win_bool || !GameWiring.Current.AdLoaded() || level_step < 2 || GameValue.level < 2)
            ShowPanel(over_ui);
        else ShowPanel(revival_ui);
    }

    /// <summary>Shows the result panel half a second later unless a revival came meanwhile.</summary>
    public IEnumerator<Wait> Wait()
    {
        yield return Engine.Wait.Seconds(0.5f);
        if (!GameValue.revival) ShowPanel(over_ui);
        GameValue.re_ads_closs = false;
    }

    public void Good_ef()
    {
        if (!good_ef_play) return;
        RunCoroutine(Good_ef_wait(0.2f));
        good_ef_play = false;
    }

    /// <summary>A word of praise f seconds later; the sequence of the last praise is used again once it is over.</summary>
    public IEnumerator<Wait> Good_ef_wait(float f)
    {
        if (praiseWait == null || !praiseWait.Over) praiseWait = new PraiseWait(this);
        praiseWait.Begin(f);
        return praiseWait;
    }

    void Praise()
    {
        if (GameValue.last_target || good_ef_p == null || good_ef_p.ChildCount == 0) return;
        var praise = good_ef_p.GetChild(Random.Range(0, good_ef_p.ChildCount)).GameObject;
        praise.SetActive(false);
        praise.SetActive(true);
    }

    /// <summary>One frame of the final camera move towards the finale.</summary>
    public void Win_cam_ctrl()
    {
        if (!win_cam_move || cam == null) return;
        float dt = Time.DeltaTime;
        var e = GameValue.end_pos_2[StageCount];
        var t = cam.Transform;
        t.Position = Vec.Lerp(t.Position, e + FinaleView, 2f * dt);
        // looking down at the pile from above the lane: its boxes tumble in the middle of the picture
        t.WorldRotation = Rotation.Lerp(t.WorldRotation, Rotation.LookRotation(Vector3.Normalize(e - t.Position)), 6f * dt);
    }

    /// <summary>Hides the carried card's model (for animation content).</summary>
    public void Set_card_see()
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0)
            Transform.GetChild(0).GetChild(0).GameObject.SetActive(false);
    }

    public void Set_poker_see() { }

    // ----- helpers -----

    /// <summary>A card of the bought skin at "pai", optionally with the cutting attachment.</summary>
    Transform NewCard(bool withCutter)
    {
        var t = poker[GameValue.use_skin];
        var card = MakeCard(t, t.Rotation);
        if (withCutter && GameValue.cut_props) HangCutter(card);
        return card;
    }

    /// <summary>
    /// Rotation is separate from the skin because a skin change combines one template with
    /// another's rotation. The card becomes a child of the thrower, scaled evenly by enlarge_props.
    /// </summary>
    Transform MakeCard(Template skin, Quaternion rotation)
    {
        var card = Instantiate(skin, Transform.Position, rotation, Transform).Transform;
        float e = GameValue.enlarge_props;
        card.LocalScale = new Vector3(e, e, e);
        return card;
    }

    /// <summary>
    /// The blade is attached to the card's model, its first child, so it spins with it in flight. A
    /// card without a model, or a missing template, leaves the card unchanged.
    /// </summary>
    void HangCutter(Transform card)
    {
        if (cut_props == null || card.ChildCount == 0) return;
        var blade = Instantiate(cut_props, Transform.Position, cut_props.Rotation);
        blade.Transform.SetParent(card.GetChild(0));
    }

    void ShowPanel(GameObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        GameTrace.Panel(panel.Name, true);
    }

    static void PlaySound(int id)
    {
        if (Au_set.au_Set != null) Au_set.au_Set.AuPlay(id);
    }
}
