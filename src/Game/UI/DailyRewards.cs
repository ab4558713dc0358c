namespace CardRelay.Game;

/// <summary>
/// The daily reward panel: six slots (child 0 the today highlight, child 2 the claimed mark) and a fixed
/// sequence of rewards, one per claim: gold on four days, a skin on the third and the sixth.
/// </summary>
public sealed class DailyRewards : Component
{
    public GameObject day_bg = null!;
    public GameObject gold_add_ef = null!;
    public GameObject skin_day_p = null!;

    /// <summary>Gold of each claim by the count claimed before it; 0 where a skin is given or nothing is left.</summary>
    public static readonly int[] GoldByClaim = { 500, 2000, 0, 4000, 6000, 0 };

    protected override void Start()
    {
        for (int i = 0; i < 6; i++)
        {
            var slot = Transform.GetChild(i);
            if (i < GameValue.day_quantity) slot.GetChild(2).GameObject.SetActive(true);
            if (i == GameValue.day_quantity) slot.GetChild(0).GameObject.SetActive(true);
        }
    }

    public void Receive_button()
    {
        switch (GameValue.day_quantity)
        {
            case 0: case 1: case 3: case 4:
                GameValue.AddGold(GoldByClaim[GameValue.day_quantity]);
                gold_add_ef.SetActive(true);
                break;
            case 2:
                GameValue.skin_step[14] = 1;
                skin_day_p.SetActive(true);
                break;
            case 5:
                GameValue.skin_step[15] = 1;
                skin_day_p.SetActive(true);
                break;
        }
        GameValue.day_quantity = GameValue.Saturated(GameValue.day_quantity, 1);
        GameValue.day = GameWiring.Current.Now().Day;
        GameValue.save_bool = true;
        day_bg.SetActive(false);
    }
}
