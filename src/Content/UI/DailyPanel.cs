/*
 * Builds the daily reward dialog and connects it to a DailyRewards component placed on the slot
 * grid. Build creates the grid and component first, then the six slots, the claim button that
 * calls the component, and two hidden toasts that it hands over. Each slot keeps a fixed child
 * order of today frame, reward and claimed cover, which also decides what is drawn on top.
 */
namespace CardRelay.Content;

/// <summary>The daily reward panel: six days, the claim button, and the two effects shown after a claim.</summary>
internal static class DailyPanel
{
    public static GameObject Build(GameObject root, DailyOffer offer)
    {
        var (panel, card) = Ui.Dialog(root, "day_bg", Palette.Shade, new Vector2(0, 0), new Vector2(940, 1240), "DAILY REWARD", Palette.Coral, "Day_colse", offer.Day_colse);

        var slots = Ui.Node(card, "slots", Ui.Top, new Vector2(0, -200), new Vector2(860, 700));
        var grid = slots.AddComponent<UiGrid>();
        // Three columns of 250 with two gaps of 30 take 810 of the 860 width, and two rows take
        // 680 of the 700 height.
        grid.columns = 3;
        grid.cell = new Vector2(250, 320);
        grid.spacing = new Vector2(30, 40);
        var daily = slots.AddComponent<DailyRewards>();
        daily.day_bg = panel;
        for (int i = 0; i < 6; i++) Slot(slots, i);

        var claim = Ui.Button(card, "Receive_button", Ui.Bottom, new Vector2(0, 70), new Vector2(600, 170), Palette.Grass, daily.Receive_button);
        Ui.Label(claim, "label", "CLAIM", 84, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(560, 150), outline: true);

        // The toasts hang from root and not from the panel, so closing the panel does not hide
        // them.
        daily.gold_add_ef = Toast(root, "day_gold_ef", "Gold received!", g => Icons.Coin(g, new Vector2(0, 60), 160));
        daily.skin_day_p = Toast(root, "day_skin_ef", "New card skin!", g => Icons.CardFan(g, new Vector2(0, 60), 200, Palette.Coral, Palette.Sky, Palette.Grape));
        return panel;
    }

    static void Slot(GameObject slots, int day)
    {
        var slot = Ui.Node(slots, "day" + MenuFormat.Int(day + 1), Ui.Top, Vector2.Zero, new Vector2(250, 320));
        // 0: today
        var today = Ui.Fill(slot, "today", active: false);
        // Negative margins push the frame 14 units past the slot on each side, so it shows as a
        // border around the reward drawn over it.
        RectTransform.Of(today).SetStretch(-14, -14, -14, -14);
        Ui.Paint(today, Palette.Sun, UiShape.RoundedRect, 44);
        // 1: the reward
        var face = Ui.Fill(slot, "reward");
        Ui.Paint(face, Palette.White, UiShape.RoundedRect, 34);
        Ui.Label(face, "day", "DAY " + MenuFormat.Int(day + 1), 46, Palette.Slate, Ui.Top, new Vector2(0, -16), new Vector2(240, 60));
        // Zero gold marks a day whose reward is a card skin.
        int gold = DailyRewards.GoldByClaim[day];
        if (gold > 0)
        {
            Icons.Coin(face, new Vector2(0, 10), 120);
            Ui.Label(face, "amount", MenuFormat.Int(gold), 52, Palette.Ink, Ui.Bottom, new Vector2(0, 18), new Vector2(240, 64));
        }
        else
        {
            // The third slot (day 2) takes skin colour 14 and any other skin slot 15; the day also
            // picks the pip.
            Icons.Card(face, new Vector2(0, 10), 150, Palette.Card(day == 2 ? 14 : 15), day);
            Ui.Label(face, "amount", "SKIN", 52, Palette.Grape, Ui.Bottom, new Vector2(0, 18), new Vector2(240, 64));
        }
        // 2: claimed
        var claimed = Ui.Fill(slot, "claimed", active: false);
        // Partly transparent, so the reward stays visible beneath.
        Ui.Paint(claimed, new Color(0.23f, 0.7f, 0.45f, 0.78f), UiShape.RoundedRect, 34);
        var disc = Ui.Shape(claimed, "disc", UiShape.Circle, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(130, 130));
        Icons.Check(disc.GameObject, Vector2.Zero, 80, Palette.Grass);
    }

    /// <summary>A short message in the middle of the screen that hides itself.</summary>
    static GameObject Toast(GameObject root, string name, string text, Action<GameObject> icon)
    {
        var go = Ui.Node(root, name, Ui.Centre, new Vector2(0, 200), new Vector2(640, 380), active: false);
        Ui.Paint(go, Palette.Glass, UiShape.RoundedRect, 60);
        icon(go);
        Ui.Label(go, "text", text, 64, Palette.White, Ui.Bottom, new Vector2(0, 40), new Vector2(620, 90), outline: true);
        go.AddComponent<AutoHide>().delay = 1.6f;
        return go;
    }
}
