/*
 * Publishes its own position and its second child's under end_id at start, then runs two separate
 * reactions from Update. While success is up, Card_move eases card_obj toward card_pos and lowers
 * success on arrival. The first frame that finds GameValue.hit_bool up starts the Wait coroutine,
 * once per component.
 */
namespace CardRelay.Game;

/// <summary>A cash machine: provides its stage's aim points, draws a card that hit it into its slot and reacts.</summary>
public sealed class Atm_target : Component
{
    public ParticleSystem? money_ef;
    public Texture2D[] smile = Array.Empty<Texture2D>();
    /// <summary>The face shown when a card arrives (a renderer on its own object).</summary>
    public Renderer? smile_ren;
    public Transform? card_pos;
    public bool success;
    bool fail = true;
    public Transform? card_obj;
    public Animator? ani;
    public int end_id;

    internal bool Waiting => fail;

    protected override void Start()
    {
        GameValue.end_pos[end_id] = Transform.Position;
        GameValue.end_pos_2[end_id] = Transform.GetChild(1).Position;
    }

    protected override void Update()
    {
        if (success) Card_move();
        if (fail && GameValue.hit_bool)
        {
            StartCoroutine(Wait());
            fail = false;
        }
    }

    public void Card_move()
    {
        if (card_obj == null || card_pos == null) return;
        // The step is a share of the remaining way, about 1/12 at 60 frames a second, so the card
        // slows as it nears and the 0.1 threshold ends the approach.
        float k = Time.DeltaTime * 5f;
        card_obj.LocalPosition = Vec.Lerp(card_obj.LocalPosition, card_pos.LocalPosition, k);
        card_obj.LocalRotation = Rotation.Lerp(card_obj.LocalRotation, card_pos.LocalRotation, k);
        smile_ren.OrNull()?.GameObject.SetActive(true);
        if (Vector3.Distance(card_obj.LocalPosition, card_pos.LocalPosition) < 0.1f)
        {
            ani.OrNull()?.SetInteger("id", 1);
            card_obj.LocalPosition = card_pos.LocalPosition;
            money_ef.OrNull()?.GameObject.SetActive(true);
            success = false;
        }
    }

    public IEnumerator<Wait> Wait()
    {
        yield return Engine.Wait.Seconds(0.3f);
        // last_target is read after the delay, so its value at that moment decides.
        if (GameValue.last_target) ani.OrNull()?.SetInteger("id", 2);
    }
}
