/*
 * Builds the level dialog and returns its panel for the caller to keep. Build opens a dialog, puts
 * a scroll view in its card and lays out one LevelButton per level in a grid four columns wide.
 * Each button gets three faces stacked in the same cell, all switched off here, and hands them to
 * its Level_button in a fixed order.
 */
namespace CardRelay.Content;

/// <summary>The level list: 96 level buttons in a scrolling grid (wheel or drag).</summary>
internal static class LevelList
{
    public const int Levels = 96;
    const int Columns = 4;
    static readonly Vector2 Cell = new(200, 200);
    static readonly Vector2 Gap = new(26, 26);

    public static GameObject Build(GameObject root, Start_ui ui)
    {
        var (panel, card) = Ui.Dialog(root, "level_ui", new Color(0.15f, 0.35f, 0.7f, 0.85f), new Vector2(0, -60), new Vector2(980, 1640), "LEVELS", Palette.Sky, "Leve_colse", ui.Leve_colse);

        var view = Ui.Fill(card, "level_view");
        RectTransform.Of(view).SetStretch(20, 30, 20, 170);
        var scroll = view.AddComponent<ScrollView>();
        scroll.WheelSpeed = 160f;

        float height = UiGrid.HeightFor(Levels, Columns, Cell, Gap) + 40f;
        // The width is four cells plus the three gaps between them, 4 * 200 + 3 * 26 = 878, which
        // fits inside the 980-wide card.
        var content = Ui.Node(view, "level_list", Ui.Top, Vector2.Zero, new Vector2(Columns * Cell.X + (Columns - 1) * Gap.X, height));
        scroll.Content = RectTransform.Of(content);
        var grid = content.AddComponent<UiGrid>();
        grid.columns = Columns;
        grid.cell = Cell;
        grid.spacing = Gap;
        // Levels count from 1, so the names and labels run from 1 to 96 with no level 0.
        for (int i = 1; i <= Levels; i++) LevelButton(content, i);
        return panel;
    }

    static void LevelButton(GameObject list, int level)
    {
        var go = Ui.Node(list, "level_" + MenuFormat.Int(level), Ui.Top, Vector2.Zero, Cell);
        var lb = go.AddComponent<Level_button>();
        string n = MenuFormat.Int(level);

        var current = Ui.FaceButton(go, "Load_level:" + n, Palette.Sun, lb.Load_level, 40);
        Icons.Play(current, new Vector2(0, 46), 60, Palette.White);
        var t0 = Ui.Label(current, "number", n, 72, Palette.White, Ui.Centre, new Vector2(0, -30), new Vector2(190, 100), outline: true);

        var done = Ui.FaceButton(go, "Load_level:" + n, Palette.Grass, lb.Load_level, 40);
        var t1 = Ui.Label(done, "number", n, 72, Palette.White, Ui.Centre, new Vector2(0, 14), new Vector2(190, 100), outline: true);
        Icons.Star(done, new Vector2(-44, -56), 40, Palette.Sun);
        Icons.Star(done, new Vector2(0, -60), 46, Palette.Sun);
        Icons.Star(done, new Vector2(44, -56), 40, Palette.Sun);

        // Made with Face and given no handler, unlike the two faces above, which both call
        // Load_level.
        var locked = Ui.Face(go, "locked", Color.Hex("#C9D1DE"), 40);
        Icons.Lock(locked, new Vector2(0, 24), 80, Palette.Slate);
        var t2 = Ui.Label(locked, "number", n, 52, Palette.Slate, Ui.Centre, new Vector2(0, -56), new Vector2(190, 70));

        current.SetActive(false);
        done.SetActive(false);
        locked.SetActive(false);
        // Both arrays share one index: 0 current, 1 done, 2 locked. Reorder them together, or a
        // face would be paired with another face's number.
        lb.button_state = new[] { current, done, locked };
        lb.lv_text = new[] { t0, t1, t2 };
    }
}
