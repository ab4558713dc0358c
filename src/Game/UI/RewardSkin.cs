namespace CardRelay.Game;

/// <summary>Reveals the buttons of the two daily-reward skins once they have been earned.</summary>
public sealed class RewardSkin : Component
{
    public GameObject[] re_skin_button = [];

    protected override void Start()
    {
        if (GameValue.day_quantity >= 3) re_skin_button[0].SetActive(true);
        if (GameValue.day_quantity >= 6) re_skin_button[1].SetActive(true);
    }
}
