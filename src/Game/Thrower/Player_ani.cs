/*
 * Rebuilds the fan of display cards under card_pos from the shared GameValue settings, and
 * switches the models of the cards PlayerCtrl handles on or off. Start resets those settings,
 * links itself with the PlayerCtrl on "pai" and builds the first fan; Update rebuilds it when the
 * card count has grown. The remaining methods set the animator's "id" or react to moments of a
 * throw, finding the thrown cards by their place in the hierarchy, so reordering children there
 * changes which cards are affected.
 */
namespace CardRelay.Game;

/// <summary>
/// The thrower character: drives its animation through "id" (0 idle, 1 to 3 throws), lays out the hand cards and
/// answers the clip events, above all the release <see cref="Fire_ani_eve"/>.
/// </summary>
public sealed class Player_ani : Component
{
    public Animator? ani;
    public Transform? card_pos;
    public PlayerCtrl? playerCtrl;
    public Template? cut_card;

    protected override void Start()
    {
        // These values are static and outlive a scene reload, so they are reset before
        // Change_cards reads them: the first fan is a single card at scale 1, in the skin in use,
        // without blades.
        GameValue.ads_skin_id = 0;
        GameValue.cards_quantity = 0;
        GameValue.cut_props = false;
        GameValue.enlarge_props = 1f;
        GameValue.cards_props = false;
        playerCtrl = GameObject.Find("pai").OrNull()?.GetComponent<PlayerCtrl>();
        if (playerCtrl != null) playerCtrl.player_ani = this;
        ani = GetComponent<Animator>();
        Change_cards();
    }

    protected override void Update()
    {
        // The hand should hold cards_quantity + 1 cards. When the quantity rises from 0 to 2, one
        // child is fewer than 3 and the fan is rebuilt. A change of skin or scale alone does not
        // trigger this.
        if (card_pos != null && card_pos.ChildCount < GameValue.cards_quantity + 1) Change_cards();
    }

    /// <summary>Local pose of hand card i: a fan opening 5 degrees a card, pushed back as cards grow.</summary>
    public static (Vector3 position, Vector3 euler) HandPose(int i, float e) =>
        (new Vector3(0.02f * i, 0.005f * i, (e - 1f) * -0.2f), new Vector3(0f, 180f + 5f * i, 180f));

    /// <summary>
    /// Clears the whole hand and builds it anew. With no holder, controller or templates it returns
    /// before destroying anything, so the existing hand stays.
    /// </summary>
    public void Change_cards()
    {
        if (card_pos == null || playerCtrl == null || playerCtrl.poker.Length == 0) return;
        foreach (var c in card_pos.Children()) Destroy(c.GameObject);
        var poker = playerCtrl.poker;
        // A nonzero ads_skin_id overrides the chosen skin and is offset by 15, so id 1 takes
        // poker[16]. The rotation still comes from the skin in use.
        var skin = GameValue.ads_skin_id != 0 ? poker[GameValue.ads_skin_id + 15] : poker[GameValue.use_skin];
        var rotation = poker[GameValue.use_skin].Rotation;
        float e = GameValue.enlarge_props;
        for (int i = 0; i <= GameValue.cards_quantity; i++)
        {
            var card = Instantiate(skin, Transform.Position, rotation, card_pos).Transform;
            // For i = 2 and e = 1.5 the pose is position (0.04, 0.01, -0.1) and angles (0, 190,
            // 180); at e = 1 there is no push back.
            var (p, euler) = HandPose(i, e);
            card.LocalPosition = p;
            card.LocalScale = new Vector3(e, e, e);
            card.LocalEulerAngles = euler;
            if (card.ChildCount > 0) card.GetChild(0).GameObject.SetActive(true);
            Untouchable(card);
        }
        if (!GameValue.cut_props || cut_card == null) return;
        var bladeRotation = playerCtrl.cut_props?.Rotation ?? cut_card.Rotation;
        // One blade for each card, placed by the same HandPose so that it follows the fan.
        for (int i = 0; i <= GameValue.cards_quantity; i++)
        {
            var blade = Instantiate(cut_card, card_pos.Position, bladeRotation, card_pos).Transform;
            var (p, euler) = HandPose(i, e);
            blade.LocalPosition = p;
            blade.LocalEulerAngles = euler;
            if (blade.ChildCount > 0) blade.GetChild(0).GameObject.SetActive(true);
        }
    }

    /// <summary>Starts one of the three throw clips, chosen uniformly.</summary>
    public void Set_fire_ani() => ani.OrNull()?.SetInteger("id", Random.Range(1, 4));

    /// <summary>
    /// Returns to idle only on levels IsSixth accepts; elsewhere "id" keeps its value.
    /// Set_wait_ani_2 does so on any level.
    /// </summary>
    public void Set_wait_ani()
    {
        if (GameValue.IsSixth(GameValue.level)) ani.OrNull()?.SetInteger("id", 0);
    }

    public void Set_wait_ani_2() => ani.OrNull()?.SetInteger("id", 0);

    /// <summary>The release moment of a throw clip: the card leaves the hand.</summary>
    public void Fire_ani_eve()
    {
        if (playerCtrl == null) return;
        // Fire_card runs first; the carried card is looked up only afterwards, so the model shown
        // is that of whichever card is first under "pai" by then.
        playerCtrl.Fire_card();
        ShowModel(CarriedCard(), true);
        if (GameValue.cards_quantity < 1) return;
        foreach (var volley in VolleyCards())
        {
            if (volley.ChildCount == 0) continue;
            var model = volley.GetChild(0);
            model.GameObject.SetActive(true);
            if (model.ChildCount > 0) model.GetChild(0).GameObject.SetActive(true);
        }
    }

    public void Add_card()
    {
        if (card_pos != null && card_pos.ChildCount > 0) card_pos.GetChild(0).GameObject.SetActive(true);
    }

    /// <summary>
    /// Hides the models while level_step is 0 or less. Only child 0 of each card is switched off,
    /// so the card objects themselves stay active and PerfectPlayback_ani can show the models
    /// again.
    /// </summary>
    public void Set_card_see()
    {
        if (GameValue.level_step > 0) return;
        ShowModel(CarriedCard(), false);
        if (GameValue.cards_quantity >= 1)
            foreach (var volley in VolleyCards()) ShowModel(volley, false);
    }

    public void Re_card_pos_zero()
    {
        if (card_pos == null || card_pos.ChildCount == 0) return;
        var card = card_pos.GetChild(0);
        // Replaces the fan pose, including its half turns, with the holder's own position and
        // orientation.
        card.LocalPosition = Vector3.Zero;
        card.LocalRotation = Quaternion.Identity;
        if (card.ChildCount > 0) card.GetChild(0).GameObject.SetActive(true);
    }

    public void PerfectPlayback_ani()
    {
        ShowModel(CarriedCard(), true);
        if (GameValue.cards_quantity >= 1)
            foreach (var volley in VolleyCards()) ShowModel(volley, true);
    }

    Transform? CarriedCard()
    {
        var pai = playerCtrl.OrNull()?.Transform;
        return pai != null && pai.ChildCount > 0 ? pai.GetChild(0) : null;
    }

    /// <summary>The volley cards: children of the second child of the parent of "pai".</summary>
    Transform[] VolleyCards()
    {
        var root = playerCtrl.OrNull()?.Transform.Parent;
        return root != null && root.ChildCount > 1 ? root.GetChild(1).Children() : Array.Empty<Transform>();
    }

    /// <summary>Hand cards are only shown: their colliders would meet the carried card resting beside them.</summary>
    static void Untouchable(Transform card)
    {
        var colliders = new List<Collider>();
        card.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.Enabled = false;
    }

    static void ShowModel(Transform? card, bool shown)
    {
        if (card != null && card.ChildCount > 0) card.GetChild(0).GameObject.SetActive(shown);
    }
}
