namespace CardRelay.Game;

/// <summary>
/// The level component: chooses the level really played, builds the course from its template, advances it stage by
/// stage (the thrower steps into the place of the previous stage's end character and takes its card), rebuilds it
/// after a revival, shows the tutorial hints and runs the catches and the finale.
/// </summary>
public sealed class LevelBuild : Component
{
    public static LevelBuild? levelBuild;

    public RectTransform[] help_ui_tr = Array.Empty<RectTransform>();
    Vector3 help_target_3d;
    public Template[] levels = Array.Empty<Template>();
    GameObject? level_new;
    public RectTransform? canvas;
    public Camera? uiCamera;
    public bool step_complete;
    public GameObject[] cj_id = Array.Empty<GameObject>();
    public int level_step;
    public Transform? player_tra;
    public Transform? card_t;
    public List<GameObject> end_player_obj = new();

    /// <summary>The level instance being played.</summary>
    public GameObject? Level => level_new;

    /// <summary>The world point above which the last hint was placed.</summary>
    public Vector3 HelpTarget => help_target_3d;

    /// <summary>The steps the tutorial overlay was asked for, oldest first.</summary>
    internal List<int> HelpRequests { get; } = new();

    static readonly Quaternion HeldCard = Rotation.Euler(0f, 110f, 0f);
    const float HintLift = 2.5f;
    const float LastHintLift = 3.0f;
    const float BurstForce = 1500f;
    const float RingStep = 0.5f;
    const float RingDelay = 0.1f;

    protected override void Awake()
    {
        if (Singleton.Vacant(levelBuild, this)) levelBuild = this;
        end_player_obj = new List<GameObject> { GameObject, GameObject, GameObject, GameObject, GameObject };
    }

    bool chosen;

    /// <summary>
    /// Decides, once per scene, which level is really played: a number past the table becomes a random level, and a
    /// multiple of 6 is played only when it is the furthest level reached. Everything that reads the level at a scene
    /// start asks for this first, so the header, the stage points, the offer, the ads and the analytics all name the
    /// level that is built, whatever order the components start in.
    /// </summary>
    public static void ChooseLevel()
    {
        var lb = levelBuild;
        if (lb == null || lb.chosen) return;
        lb.chosen = true;
        int entries = GameValue.level_value.Count;
        if (GameValue.level >= entries) GameValue.level = Random.Range(7, entries);
        // The step is taken once: a random 42 becomes 43.
        if (GameValue.level > 3 && GameValue.IsSixth(GameValue.level) && GameValue.level != GameValue.max_level) GameValue.level += 1;
    }

    protected override void Start()
    {
        GameValue.level_step = 0;
        ChooseLevel();
        if (GameValue.level <= 3)
        {
            NewPlayerHelp(0);
            GameValue.level_step = 3;
        }
        else
        {
            CreateLevel();
            GameValue.level_step = level_new!.Transform.ChildCount - 1;
        }
        ShowSceneSet();
        GameTrace.Level(GameValue.level, GameValue.level_step);
    }

    /// <summary>The entry of <see cref="cj_id"/> shown for a level.</summary>
    public static int SceneSetFor(int level) => level switch
    {
        <= 6 => 0,
        <= 12 => 4,
        <= 18 => 3,
        <= 24 => 6,
        <= 30 => 1,
        <= 78 => 7,
        <= 90 => 5,
        _ => 1,
    };

    void ShowSceneSet()
    {
        int i = SceneSetFor(GameValue.level);
        if (i < cj_id.Length && cj_id[i] != null) cj_id[i].SetActive(true);
    }

    /// <summary>An instance of the level's template at the origin, as a child of this object.</summary>
    void CreateLevel(int from = 0)
    {
        var template = levels[GameValue.level - 1];
        level_new = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        level_new.Transform.SetParent(Transform);
        LevelPlay.Count(level_new, from);
        PrebuildBursts(level_new.Transform);
        // each stage's catcher is handed the thrown card
        var stages = level_new.Transform;
        for (int s = 0; s + 1 < stages.ChildCount; s++)
        {
            if (stages.GetChild(s).ChildCount < 2) continue;
            var catcher = stages.GetChild(s).GetChild(1);
            var holder = catcher.GameObject.GetComponent<End_player_set>().OrNull()?.card_pos ?? catcher;
            holder.ReserveChildren(holder.ChildCount + 1);
        }
    }

    // A coin, a pickup or a sliced target bursts into coins, a confetti target into confetti, and the burst lives
    // on for a moment: one throw may hit them all within it. Built with the level, a hit in flight builds none.
    void PrebuildBursts(Transform level)
    {
        var pc = PlayerCtrl.playerCtrl;
        if (pc == null) return;
        int coins = 0, confetti = 0;
        CountBursts(level, ref coins, ref confetti);
        var effects = ParticleUpdateSystem.For(GameObject.Runtime);
        if (pc.gold_EF != null) effects.Prebuild(pc.gold_EF, coins);
        if (pc.caidai_EF != null) effects.Prebuild(pc.caidai_EF, confetti);
    }

    static void CountBursts(Transform t, ref int coins, ref int confetti)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            switch (child.GameObject.Tag)
            {
                case "gold" or "ball" or "target3": coins++; break;
                case "target": confetti++; break;
            }
            CountBursts(child, ref coins, ref confetti);
        }
    }

    /// <summary>A stage begins (-1 asks for stage 0 once more on the tutorial levels).</summary>
    public void Level_mode(int step)
    {
        GameValue.hit_bool = false;
        step_complete = true;
        level_step = step;
        GameTrace.Stage(step);
        // taken before the tutorial swaps its stages, which hides the catcher
        var catcher = StandingCatcher(step);
        if (GameValue.level <= 3) NewPlayerHelp(step);
        if (!GameValue.IsSixth(GameValue.level)) Level_build_step(step, catcher);
    }

    /// <summary>The catcher of the stage before step while it stands in view, or null.</summary>
    GameObject? StandingCatcher(int step)
    {
        if (step < 1 || step > end_player_obj.Count) return null;
        var c = end_player_obj[step - 1];
        return c != null && c.ActiveInHierarchy ? c : null;
    }

    /// <summary>
    /// Moves the thrower into stage step and hands it the caught card; the finished stage is hidden. A catcher that
    /// stood in view hands over in place.
    /// </summary>
    public void Level_build_step(int step, GameObject? catcher = null)
    {
        if (catcher == null) catcher = StandingCatcher(step);
        if (level_new == null || step < 1 || step >= level_new.Transform.ChildCount) return;
        if (player_tra != null) player_tra.Position = GameValue.end_player_pos[step - 1];
        var ani = PlayerCtrl.playerCtrl.OrNull()?.player_ani;
        if (ani != null)
        {
            ani.Set_wait_ani_2();
            ani.GetComponent<HandOverTurn>().OrNull()?.Begin(catcher);
            var holder = ani.card_pos;
            if (holder != null && holder.ChildCount >= 1)
            {
                Destroy(holder.GetChild(0).GameObject);
                if (card_t != null)
                {
                    card_t.SetParent(holder);
                    card_t.LocalPosition = Vector3.Zero;
                    card_t.LocalRotation = HeldCard;
                }
            }
        }
        level_new.Transform.GetChild(step - 1).GameObject.SetActive(false);
    }

    /// <summary>Rebuilds the level and resumes at stage value.</summary>
    public void Revival_build(int value)
    {
        if (level_new != null) Destroy(level_new);
        level_new = null;
        if (GameValue.level <= 1)
        {
            NewPlayerHelp(0);
            GameValue.level_step = 3;
        }
        else
        {
            CreateLevel(value);
            GameValue.level_step = level_new!.Transform.ChildCount - 1;
        }
        ShowSceneSet();
        var stages = level_new!.Transform;
        for (int i = 0; i < value && i < stages.ChildCount; i++) stages.GetChild(i).GameObject.SetActive(false);
        if (value >= 0 && value < stages.ChildCount) stages.GetChild(value).GameObject.SetActive(true);
    }

    /// <summary>The tutorial overlay: builds the tutorial level at step 0, shows its stages one at a time and its hints.</summary>
    public void NewPlayerHelp(int step)
    {
        HelpRequests.Add(step);
        if (GameValue.level == 1)
        {
            switch (step)
            {
                case 0:
                    CreateLevel();
                    ShowHint(0, 0, HintLift);
                    break;
                case -1:
                    ShowHint(0, 0, HintLift);
                    break;
                case 1:
                    SwapStage(0, 1);
                    SetHint(0, false);
                    ShowHint(1, 1, HintLift);
                    break;
                case 2:
                    SwapStage(1, 2);
                    SetHint(1, false);
                    ShowHint(2, 2, LastHintLift);
                    break;
                case 3:
                    HideHints();
                    break;
            }
            return;
        }
        int own = GameValue.level - 1;
        switch (step)
        {
            case 0:
                CreateLevel();
                SetHint(0, false);
                ShowHint(own, 0, HintLift);
                break;
            case -1:
                ShowHint(own, 0, HintLift);
                break;
            case 1:
                SwapStage(0, 1);
                HideHints();
                break;
            case 2:
                SwapStage(1, 2);
                break;
            case 3:
                HideHints();
                break;
        }
    }

    void SwapStage(int hide, int show)
    {
        if (level_new == null) return;
        var stages = level_new.Transform;
        if (hide < stages.ChildCount) stages.GetChild(hide).GameObject.SetActive(false);
        if (show < stages.ChildCount) stages.GetChild(show).GameObject.SetActive(true);
    }

    /// <summary>Shows hint h and places it over stage s, lifted by d.</summary>
    void ShowHint(int h, int s, float d)
    {
        SetHint(h, true);
        if (level_new == null || s >= level_new.Transform.ChildCount) return;
        help_target_3d = level_new.Transform.GetChild(s).Position + new Vector3(0f, d, 0f);
        if (h >= 0 && h < help_ui_tr.Length && help_ui_tr[h] != null) help_ui_tr[h].LocalPosition = W2UI(help_target_3d);
    }

    void SetHint(int h, bool shown)
    {
        if (h >= 0 && h < help_ui_tr.Length && help_ui_tr[h] != null) help_ui_tr[h].GameObject.SetActive(shown);
    }

    void HideHints()
    {
        for (int h = 0; h < 3; h++) SetHint(h, false);
    }

    /// <summary>A world point as a local point of the canvas rectangle; (0, 0) when it cannot be converted.</summary>
    public Vector2 W2UI(Vector3 point)
    {
        var cam = Camera.Main;
        if (cam == null || canvas == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(point);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, new Vector2(s.X, s.Y), uiCamera, out var local)
            ? local
            : Vector2.Zero;
    }

    /// <summary>Sets the animation value of stage id's end character; the last stage has none.</summary>
    public void Set_end_obj_ani(int id, int value)
    {
        if (level_new == null || id + 1 >= level_new.Transform.ChildCount || GameValue.IsSixth(GameValue.level)) return;
        if (id < 0 || id >= end_player_obj.Count || end_player_obj[id] == null) return;
        end_player_obj[id].GetComponent<Animator>().OrNull()?.SetInteger("id", value);
    }

    /// <summary>The card reached the stage's end target: a catch, or at the last stage the finale.</summary>
    public void SetEndPlayer_ani(int step, GameObject card, float radius)
    {
        if (level_new == null) return;
        if (step + 1 < level_new.Transform.ChildCount)
        {
            var catcher = level_new.Transform.GetChild(step).GetChild(1);
            catcher.GameObject.GetComponent<Animator>().OrNull()?.SetInteger("id", 1);
            Set_end_obj_ani(step + 1, 3);
            var holder = catcher.GameObject.GetComponent<End_player_set>().OrNull()?.card_pos ?? catcher;
            card.Transform.SetParent(holder);
            card.Transform.LocalPosition = Vector3.Zero;
            card.Transform.LocalRotation = HeldCard;
            card_t = card.Transform;
            return;
        }
        Finale(card, radius);
    }

    void Finale(GameObject card, float radius)
    {
        card.GetComponent<Card_set>().OrNull()?.Win_ef();
        card.Transform.SetParent(null);
        var centre = card.Transform.Position;
        int water = 1 << Layers.Water;
        var boxes = Physics.OverlapSphere(centre, radius, water);
        if (boxes.Length == 0) return;
        var pile = boxes[0].Transform.Parent?.GameObject.GetComponent<Level_end_value>();
        if (pile == null) return;
        if (pile.id == 0)
        {
            GameValue.add_gold = boxes.Length;
            foreach (var c in boxes)
            {
                var body = c.GameObject.GetComponent<Rigidbody>();
                if (body == null) continue;
                body.IsKinematic = false;
                body.AddExplosionForce(BurstForce, centre, radius);
            }
            LevelPlay.Burst(boxes.Length);
            GameTrace.Gold(GameValue.add_gold, boxes.Length);
        }
        else if (pile.id == 1)
        {
            var rings = new List<Collider[]>();
            for (int k = 0; k < 2f * radius; k++)
            {
                var ring = Physics.OverlapSphere(centre, k * RingStep, water);
                foreach (var c in ring) c.Enabled = false;
                rings.Add(ring);
            }
            GameValue.add_gold = boxes.Length;
            for (int i = 0; i < rings.Count; i++) StartCoroutine(Wait_end_box(i * RingDelay, rings[i], pile.mat));
            LevelPlay.Burst(boxes.Length);
            GameTrace.Gold(GameValue.add_gold, boxes.Length);
        }
    }

    /// <summary>After f seconds the ring's boxes take the wave's material and start their animation.</summary>
    public IEnumerator<Wait> Wait_end_box(float f, Collider[] box, Material? mat)
    {
        yield return Engine.Wait.Seconds(f);
        foreach (var c in box)
        {
            var r = c.GameObject.GetComponent<MeshRenderer>();
            if (r != null) r.Material = mat;
            var a = c.GameObject.GetComponent<Animator>();
            if (a != null) a.Enabled = true;
        }
    }

    /// <summary>Kept for the animation content; has no effect.</summary>
    public void Get_OverlapSphere_obj() { }

    /// <summary>Kept for the animation content; has no effect.</summary>
    public void Level_mode_quantity(int step) { }
}
