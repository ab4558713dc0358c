namespace CardRelay.Game;

/// <summary>
/// The level component: builds the course from its template, advances it stage by stage (the thrower steps into
/// the place of the previous stage's end character and takes its card), rebuilds it after a revival, and runs
/// the catches and the finale.
/// </summary>
public sealed class LevelBuild : Component
{
    public static LevelBuild? levelBuild;

    public Template[] levels = Array.Empty<Template>();
    GameObject? level_new;
    public bool step_complete;
    public GameObject[] cj_id = Array.Empty<GameObject>();
    public int level_step;
    public Transform? player_tra;
    public Transform? card_t;
    public List<GameObject> end_player_obj = new();

    /// <summary>The level instance being played.</summary>
    public GameObject? Level => level_new;

    static readonly Quaternion HeldCard = Rotation.Euler(0f, 110f, 0f);

    protected override void Awake()
    {
        if (levelBuild == null) levelBuild = this;
        end_player_obj = new List<GameObject> { GameObject, GameObject, GameObject, GameObject, GameObject };
    }

    protected override void Start()
    {
        GameValue.level_step = 0;
        Build();
        GameTrace.Level(GameValue.level, GameValue.level_step);
    }

    /// <summary>Creates the level's instance at the origin under this object and records its last stage.</summary>
    void Build()
    {
        if (levels.Length == 0) return;
        var template = levels[Math.Clamp(GameValue.level - 1, 0, levels.Length - 1)];
        level_new = Instantiate(template, Vector3.Zero, Quaternion.Identity, Transform);
        GameValue.level_step = level_new.Transform.ChildCount - 1;
    }

    /// <summary>A stage begins (-1 asks for stage 0 once more on the tutorial levels).</summary>
    public void Level_mode(int step)
    {
        GameValue.hit_bool = false;
        step_complete = true;
        level_step = step;
        GameTrace.Stage(step);
        if (GameValue.level <= 3) NewPlayerHelp(step);
        if (!GameValue.IsSixth(GameValue.level)) Level_build_step(step);
    }

    /// <summary>Moves the thrower into stage step and hands it the caught card.</summary>
    public void Level_build_step(int step)
    {
        if (level_new == null || step < 1 || step >= level_new.Transform.ChildCount) return;
        if (player_tra != null) player_tra.Position = GameValue.end_player_pos[step - 1];
        var ani = PlayerCtrl.playerCtrl?.player_ani;
        if (ani != null)
        {
            ani.Set_wait_ani_2();
            var holder = ani.card_pos;
            if (holder != null && holder.ChildCount >= 1 && card_t != null)
            {
                Destroy(holder.GetChild(0).GameObject);
                card_t.SetParent(holder);
                card_t.LocalPosition = Vector3.Zero;
                card_t.LocalRotation = HeldCard;
            }
        }
        level_new.Transform.GetChild(step - 1).GameObject.SetActive(false);
    }

    /// <summary>Rebuilds the level and resumes at stage value.</summary>
    public void Revival_build(int value)
    {
        if (level_new != null) Destroy(level_new);
        Build();
        if (level_new == null) return;
        var stages = level_new.Transform;
        for (int i = 0; i < value && i < stages.ChildCount; i++) stages.GetChild(i).GameObject.SetActive(false);
        if (value >= 0 && value < stages.ChildCount) stages.GetChild(value).GameObject.SetActive(true);
    }

    /// <summary>The steps the tutorial overlay was asked for, oldest first.</summary>
    internal List<int> HelpRequests { get; } = new();

    /// <summary>The tutorial overlay's hook; the hints themselves come with the tutorial.</summary>
    public void NewPlayerHelp(int step) => HelpRequests.Add(step);

    /// <summary>Sets the animation value of stage id's end character; the last stage has none.</summary>
    public void Set_end_obj_ani(int id, int value)
    {
        if (level_new == null || id + 1 >= level_new.Transform.ChildCount || GameValue.IsSixth(GameValue.level)) return;
        if (id < 0 || id >= end_player_obj.Count) return;
        end_player_obj[id].GetComponent<Animator>()?.SetInteger("id", value);
    }

    /// <summary>The card reached the stage's end target: a catch, or at the last stage the finale.</summary>
    public void SetEndPlayer_ani(int step, GameObject card, float radius)
    {
        if (level_new == null) return;
        if (step + 1 < level_new.Transform.ChildCount)
        {
            var catcher = level_new.Transform.GetChild(step).GetChild(1);
            catcher.GameObject.GetComponent<Animator>()?.SetInteger("id", 1);
            Set_end_obj_ani(step + 1, 3);
            var holder = catcher.GameObject.GetComponent<End_player_set>()?.card_pos ?? catcher;
            card.Transform.SetParent(holder);
            card.Transform.LocalPosition = Vector3.Zero;
            card.Transform.LocalRotation = HeldCard;
            card_t = card.Transform;
            return;
        }

        card.GetComponent<Card_set>()?.Win_ef();
        card.Transform.SetParent(null);
        var boxes = Physics.OverlapSphere(card.Transform.Position, radius, 1 << Layers.Water);
        if (boxes.Length == 0) return;
        GameValue.add_gold = boxes.Length;
        GameTrace.Gold(GameValue.add_gold, boxes.Length);
    }
}
