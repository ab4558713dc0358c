namespace CardRelay.Game;

/// <summary>One level of the level list: numbers itself from its place in the list and shows current, completed or locked.</summary>
public sealed class Level_button : Component
{
    public GameObject[] button_state = [];
    public int button_id;
    public Text[] lv_text = [];

    protected override void Start()
    {
        button_id = Transform.GetSiblingIndex() + 1;
        foreach (var t in lv_text) t.Value = MenuFormat.Int(button_id);
        if (GameValue.max_level < GameValue.level) GameValue.max_level = GameValue.level;
        int face = button_id < GameValue.max_level ? 1 : button_id == GameValue.max_level ? 0 : 2;
        for (int i = 0; i < button_state.Length; i++) button_state[i].SetActive(i == face);
    }

    public void Load_level()
    {
        GameWiring.Click();
        GameValue.level = button_id;
        Scenes.ReloadActive();
    }
}
