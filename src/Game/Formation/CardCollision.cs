namespace CardRelay.Game;

/// <summary>
/// One slot of the volley stack (not a collision). It holds a card of the skin in use (its child 0), follows the thrower's flight
/// path with its own fixed offset, resolves what its card touches, and comes back to its place in the stack with a
/// fresh card when its flight ends. Unlike the thrown card it pays 2 × a box's gold, cuts obstacles only with the
/// cutting power-up, treats pickups as obstacles and never touches the throw's outcome.
/// </summary>
public sealed class CardCollision : Component, ITriggerListener, ICollisionListener
{

    Cards_ctrl? cards_Ctrl;
    float tt;
    bool move = true;
    Vector2 m_xy;
    Vector3 start_pos;
    GameObject? cut_obj;

    /// <summary>The slot's flight offset around the aim point.</summary>
    internal Vector2 Offset => m_xy;
    internal float FlightTime => tt;
    internal bool Armed => move;
    internal Vector3 Home => start_pos;
    /// <summary>The cutting attachment of the latest renewed card, if any.</summary>
    internal GameObject? Cutter => cut_obj;

    /// <summary>Half-width added to the offsets' x range: wider volleys spread further.</summary>
    public static float Spread(int cardsQuantity) => cardsQuantity < 5 ? 0.5f : cardsQuantity <= 6 ? 0.8f : 1.5f;

    PlayerCtrl? Thrower => cards_Ctrl != null && cards_Ctrl.playerCtrl != null ? cards_Ctrl.playerCtrl : PlayerCtrl.playerCtrl;

    Transform? SlotCard => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    protected override void Start()
    {
        cards_Ctrl = Transform.Parent?.GameObject.GetComponent<Cards_ctrl>();
        var first = NewCard();
        if (first != null)
        {
            first.LocalPosition = Vector3.Zero;
            if (GameValue.cut_props) HangCutter(first);
        }
        float a = Spread(GameValue.cards_quantity);
        do m_xy = new Vector2(Random.Range(-1f - a, 1f + a), Random.Range(-1f, 1f));
        while (m_xy.X == 0f);
        start_pos = Transform.LocalPosition;
    }

    protected override void Update()
    {
        var pc = Thrower;
        if (pc == null) return;
        if (cards_Ctrl != null && cards_Ctrl.move && move)
        {
            tt += Time.DeltaTime;
            pc.CardsMove(Transform, m_xy, tt);
            if (tt > pc.fly_time)
            {
                // The flight ran out without a stopping hit: the card bursts into gold and stays behind, hidden.
                cards_Ctrl.card_quantity++;
                var gold = cards_Ctrl.gold_EF;
                if (gold != null) ParticleSystem.PlayEffect(gold, Transform.Position, (cards_Ctrl.caidai_EF ?? gold).Rotation);
                var card = SlotCard;
                if (card != null)
                {
                    card.GameObject.SetActive(false);
                    card.SetParent(null);
                }
                Renew();
                tt = 0f;
                move = false;
            }
        }
        // A slot that stopped is armed again as soon as the player draws (or the replay runs).
        if (pc.toch_input) move = true;
        if (pc.playback) move = true;
    }

    /// <summary>A trigger contact of the slot's card, resolved by the other object's tag.</summary>
    public void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        var ctrl = cards_Ctrl;
        if (ctrl == null) return;
        if (obj.Tag != "ball" && LevelPlay.IsReward(obj.Tag)) LevelPlay.Gather(obj);
        switch (obj.Tag)
        {
            case "target":
                PlaySound(2);
                Effect(ctrl.caidai_EF, obj);
                Destroy(obj);
                break;
            case "target2":
                PlaySound(4);
                Effect(GameValue.level >= 13 && GameValue.level <= 17 ? ctrl.huoba_EF : ctrl.hit_EF, obj);
                SlotCard?.SetParent(obj.Transform);
                Renew();
                DestroyFirstChild(obj);
                Stop();
                Thrower.OrNull()?.Good_ef();
                break;
            case "end01":
                if (SlotCard is Transform lost) Destroy(lost.GameObject);
                Renew();
                Stop();
                break;
            case "gold":
                GoldEffect(obj);
                GameValue.AddGold(1);
                Destroy(obj);
                break;
            case "target3":
                if (Cut(obj, obj.GetComponent<Obs_Matial>().OrNull()?.mat, 30f)) Burst(obj);
                break;
            case "box":
                PlaySound(1);
                Effect(ctrl.hit_EF, obj);
                var box = obj.GetComponent<GoldBoX>();
                if (box != null) GameValue.add_gold += 2 * box.gold_quantity;
                SlotCard?.SetParent(obj.Transform);
                Renew();
                box.OrNull()?.ani.OrNull()?.SetBool("open", true);
                Stop();
                break;
            case "huoba":
                PlaySound(4);
                Torch(obj.Transform);
                break;
            case "atm":
                PlaySound(4);
                Effect(ctrl.hit_EF, obj);
                CashMachine(obj);
                Renew();
                DestroyFirstChild(obj);
                Stop();
                break;
            default:
                if (GameValue.cut_props)
                {
                    if (Cut(obj, ctrl.cut_m, 3000f)) Burst(obj);
                }
                else
                {
                    PlaySound(4);
                    SlotCard?.SetParent(obj.Transform);
                    Renew();
                    Stop();
                }
                break;
        }
    }

    /// <summary>A physical collision: a card that strikes an animated figure stops it and sticks in what it struck.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        var struck = collision.Transform;
        if (!Check_ani_p(struck)) return;
        PlaySound(4);
        var card = SlotCard;
        if (card != null)
        {
            var box = card.ChildCount > 0 ? card.GetChild(0).GameObject.GetComponent<BoxCollider>() : null;
            if (box != null) box.Enabled = false;
            card.SetParent(struck);
        }
        Transform.LocalPosition = start_pos;
        NewCard();
        Stop();
        Debug.Log((cards_Ctrl.OrNull()?.card_quantity ?? 0).ToString());
    }

    /// <summary>Whether t or an ancestor is a "ppp" figure with an animation controller, which is then stopped.</summary>
    public bool Check_ani_p(Transform t) => AnimatedFigures.Stop(t);

    /// <summary>The flight of this slot has ended; the stack counts it.</summary>
    void Stop()
    {
        move = false;
        tt = 0f;
        if (cards_Ctrl != null) cards_Ctrl.card_quantity++;
    }

    /// <summary>Back to the slot's place in the stack with a fresh card (and a fresh cutting attachment).</summary>
    void Renew()
    {
        Transform.LocalPosition = start_pos;
        var card = NewCard();
        if (card != null && GameValue.cut_props) cut_obj = HangCutter(card);
    }

    /// <summary>A card of the skin in use at the slot, kept in its world pose under the slot; none for an unknown skin.</summary>
    Transform? NewCard()
    {
        var poker = Thrower.OrNull()?.poker;
        int skin = GameValue.use_skin;
        if (poker == null || skin < 0 || skin >= poker.Length || poker[skin] == null) return null;
        var t = poker[skin];
        return Instantiate(t, Transform.Position, t.Rotation, Transform).Transform;
    }

    GameObject? HangCutter(Transform card)
    {
        var cutter = cards_Ctrl.OrNull()?.cut_props;
        if (cutter == null || card.ChildCount == 0) return null;
        return Instantiate(cutter, Transform.Position, cutter.Rotation, card.GetChild(0));
    }

    /// <summary>A torch is lit by a first card; a second one carries its flame off.</summary>
    void Torch(Transform torch)
    {
        if (torch.ChildCount > 0) torch.GetChild(0).GameObject.SetActive(false);
        if (torch.ChildCount > 1 && torch.GetChild(1).GameObject.ActiveSelf)
        {
            var card = SlotCard;
            if (torch.ChildCount < 3 || card == null) return;
            var flame = torch.GetChild(2);
            flame.SetParent(card);
            flame.LocalPosition = Vector3.Zero;
            flame.GameObject.SetActive(true);
        }
        else if (torch.ChildCount > 1) torch.GetChild(1).GameObject.SetActive(true);
    }

    /// <summary>The card goes into the cash machine's slot, which draws it in.</summary>
    void CashMachine(GameObject obj)
    {
        var atm = obj.GetComponent<Atm_target>();
        var card = SlotCard;
        if (card == null) return;
        if (atm != null) atm.card_obj = card;
        var box = card.ChildCount > 0 ? card.GetChild(0).GameObject.GetComponent<BoxCollider>() : null;
        if (box != null) box.Enabled = false;
        card.SetParent(obj.Transform.Parent);
        if (atm != null) atm.success = true;
    }

    /// <summary>
    /// Cuts the object by the plane through the slot along its up axis and pushes both halves along its forward
    /// axis. A plane that misses (a grazing touch) leaves the object whole, with no effect, and the slot flies on.
    /// </summary>
    bool Cut(GameObject obj, Material? cap, float push)
    {
        var hull = MeshSlicer.Slice(obj, Transform.Position, Transform.Up);
        if (hull == null) return false;
        var halves = new[] { hull.CreateLowerHull(obj, cap), hull.CreateUpperHull(obj, cap) };
        foreach (var h in halves)
        {
            h.Transform.SetParent(obj.Transform.Parent);
            h.Transform.LocalPosition = obj.Transform.LocalPosition;
            h.Transform.LocalRotation = obj.Transform.LocalRotation;
        }
        var force = Transform.Forward * push;
        foreach (var h in halves)
        {
            var mc = h.AddComponent<MeshCollider>();
            mc.SharedMesh = h.GetComponent<MeshRenderer>().OrNull()?.Mesh;
            mc.Convex = true;
            h.AddComponent<Rigidbody>().AddForce(force, ForceMode.Force);
        }
        foreach (var h in halves) h.Transform.SetParent(null);
        return true;
    }

    /// <summary>A cut object bursts into gold and is gone; its halves fly on.</summary>
    void Burst(GameObject obj)
    {
        GoldEffect(obj);
        Destroy(obj);
    }

    static void DestroyFirstChild(GameObject obj)
    {
        if (obj.Transform.ChildCount > 0) Destroy(obj.Transform.GetChild(0).GameObject);
    }

    /// <summary>An effect instance at the object with the template's own rotation.</summary>
    static void Effect(Template? effect, GameObject at)
    {
        if (effect != null) ParticleSystem.PlayEffect(effect, at.Transform.Position, effect.Rotation);
    }

    void GoldEffect(GameObject at)
    {
        var gold = cards_Ctrl.OrNull()?.gold_EF;
        if (gold != null) ParticleSystem.PlayEffect(gold, at.Transform.Position, (cards_Ctrl!.caidai_EF ?? gold).Rotation);
    }

    static void PlaySound(int id)
    {
        if (Au_set.au_Set != null) Au_set.au_Set.AuPlay(id);
    }
}
