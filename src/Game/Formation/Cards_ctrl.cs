namespace CardRelay.Game;

/// <summary>
/// The volley stack beside "pai": one slot per volley card, stacked 0.015 apart. It flies while the thrower's card
/// flies (or the win replay runs), stops when the player starts drawing, and once every slot has ended its flight it
/// clears <see cref="GameValue.cards_props"/>, which the thrower's outcome waits for.
/// </summary>
public sealed class Cards_ctrl : Component
{
    /// <summary>Vertical gap between two slots of the stack.</summary>
    public const float SlotGap = 0.015f;

    public List<Transform> cards = new();
    public PlayerCtrl? playerCtrl;
    public bool move;
    public int card_quantity;
    public Template? hit_EF;
    public Template? gold_EF;
    public Template? caidai_EF;
    public Template? card;
    public Template? cut_props;
    public Material? cut_m;
    public Template? huoba_EF;

    protected override void Start()
    {
        if (card == null) return;
        for (int i = 0; i < GameValue.cards_quantity; i++)
        {
            var slot = Instantiate(card, card.Position, card.Rotation, Transform).Transform;
            slot.LocalPosition = new Vector3(0f, -SlotGap * i, 0f);
            cards.Add(slot);
        }
        // Each slot holds a card from the start and takes a fresh one whenever its card stays behind (stuck in
        // what it hit, or lost), at most once a throw, and the thrower's hand is dealt the stack's cards and its
        // own anew for every throw; a level has a throw for each stage and one for the finale. Built now, the
        // level's cards are ready when a catch in flight (or the next hand) asks for one.
        var poker = (playerCtrl != null ? playerCtrl : PlayerCtrl.playerCtrl).OrNull()?.poker;
        int skin = GameValue.use_skin;
        if (poker != null && skin >= 0 && skin < poker.Length && poker[skin] != null)
            GameObject.Runtime.Prebuild(poker[skin], (2 * cards.Count + 1) * (GameValue.StageCount + 2));
        // the catch zones and boxes keep the cards that stick in them
        if (LevelBuild.levelBuild.OrNull()?.Level.OrNull() is GameObject level && cards.Count > 0) RoomForCards(level.Transform, cards.Count);
        // a slot whose flight runs out bursts into coins, all of them at once
        if (gold_EF != null && cards.Count > 0) ParticleUpdateSystem.For(GameObject.Runtime).Prebuild(gold_EF, cards.Count);
    }

    protected override void Update()
    {
        if (playerCtrl != null)
        {
            if (playerCtrl.fire) move = true;
            if (GameValue.win_bool && playerCtrl.playback) move = true;
            if (playerCtrl.toch_input) move = false;
        }
        // With no slots this holds every frame, so an empty stack never keeps the thrower waiting.
        if (card_quantity >= Transform.ChildCount)
        {
            GameValue.cards_props = false;
            card_quantity = 0;
            move = false;
        }
    }

    static void RoomForCards(Transform t, int cards)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Tag is "target2" or "box") child.ReserveChildren(child.ChildCount + cards);
            RoomForCards(child, cards);
        }
    }

    /// <summary>Hides every slot of the stack (for animation content).</summary>
    public void Set_card_see()
    {
        foreach (var child in Transform.Children()) child.GameObject.SetActive(false);
    }
}
