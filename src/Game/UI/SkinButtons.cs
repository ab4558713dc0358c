namespace CardRelay.Game;

/// <summary>
/// One skin in the shop: shows the face of its state (0 buyable, 1 owned, 2 in use, 3 too expensive,
/// 4 locked), buys the skin for gold and unlocks the next one along the chain, or puts an owned skin in use.
/// A tap on a skin that is too dear or still locked is refused: the skin shakes and the refusal sound plays.
/// </summary>
public sealed class SkinButtons : Component
{
    public const float ShakeSeconds = 0.4f;
    /// <summary>Refusal sound id.</summary>
    public const int RefuseSound = 5;

    public int id;
    public int buy_gold;
    int step;
    float shake;

    /// <summary>Seconds of the refusal shake still to run.</summary>
    public float Shake => shake;

    protected override void Start()
    {
        var s = GameValue.skin_step;
        if (s[id] == 0 || s[id] == 3) s[id] = GameValue.gold > buy_gold ? 0 : 3;
        ResetSkin();
    }

    protected override void Update()
    {
        if (step != GameValue.skin_step[id])
        {
            ResetSkin();
            step = GameValue.skin_step[id];
        }
        if (shake > 0f) Shaking();
    }

    /// <summary>A tap on a skin that cannot be had now.</summary>
    public void Refuse()
    {
        shake = ShakeSeconds;
        GameWiring.Current.PlaySound(RefuseSound);
    }

    // a quick side-to-side that dies away, in real time: the shop pauses nothing
    void Shaking()
    {
        shake = MathF.Max(0f, shake - Time.UnscaledDeltaTime);
        float dx = MathF.Sin(shake * 55f) * 16f * (shake / ShakeSeconds);
        for (int i = 0; i < Transform.ChildCount; i++)
            RectTransform.Of(Transform.GetChild(i).GameObject).AnchoredPosition = new Vector2(dx, 0f);
    }

    public void ResetSkin()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
        Transform.GetChild(GameValue.skin_step[id]).GameObject.SetActive(true);
    }

    public void BuySkin()
    {
        if (GameValue.gold > buy_gold)
        {
            GameValue.gold -= buy_gold;
            ReleaseInUse();
            GameValue.skin_step[id] = 2;
            GameValue.use_skin = id;
            if (id <= 14) GameValue.skin_step[id + 1] = GameValue.gold < buy_gold ? 3 : 0;
            ResetSkin();
            GameValue.change_skin = true;
            GameValue.save_bool = true;
        }
        GameWiring.Click();
    }

    public void UseSkin()
    {
        ReleaseInUse();
        GameValue.skin_step[id] = 2;
        GameValue.use_skin = id;
        ResetSkin();
        GameWiring.Click();
        GameValue.change_skin = true;
    }

    static void ReleaseInUse()
    {
        var s = GameValue.skin_step;
        for (int i = 0; i < s.Count; i++) if (s[i] == 2) s[i] = 1;
    }
}
