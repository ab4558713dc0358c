/*
 * Builds the shop dialog and returns its panel. SkinButton makes one node per skin with five
 * stacked faces, all switched off, and leaves the choice of face to the SkinButtons component.
 * Build puts the ordinary skins in a grid and places skins 14 and 15 by hand in a gift row, where
 * RewardSkin receives them. PriceBand and TextBand draw the strip at the foot of a face.
 */
namespace CardRelay.Content;

/// <summary>The skin shop: one button per skin with a face per state; the two daily-reward skins in their own row.</summary>
internal static class SkinShop
{
    /// <summary>Price of each skin, rising along the unlock chain (skin 0 is the starter).</summary>
    public static readonly int[] Prices =
    {
        0, 500, 800, 1100, 1500, 1900, 2400, 2900, 3500, 4100, 4800, 5500, 6300, 7100, 8000, 9000, 10000, 12000,
    };

    /// <summary>
    /// Shared by the grid, the gift row and the hints; the grid's height is worked out from it, so
    /// a change here moves them together.
    /// </summary>
    static readonly Vector2 Cell = new(220, 260);

    public static GameObject Build(GameObject root, Start_ui ui)
    {
        var (panel, card) = Ui.Dialog(root, "skin_ui", new Color(0.3f, 0.2f, 0.55f, 0.82f), new Vector2(0, -60), new Vector2(1000, 1640), "CARD SKINS", Palette.Grape, "Skin_colse", ui.Skin_colse);

        // four rows of cells, then the gift row under its title
        var grid = Ui.Node(card, "skins", Ui.Top, new Vector2(0, -160), new Vector2(960, 4 * Cell.Y + 3 * 16));
        // Four columns take 4 * 220 + 3 * 20 = 940 of the node's 960 width.
        var layout = grid.AddComponent<UiGrid>();
        layout.columns = 4;
        layout.cell = Cell;
        layout.spacing = new Vector2(20, 16);
        // SkinCount must not exceed the length of Prices, 18, or SkinButton reads past the array.
        // Ids 0 to 17 without the two gift skins make 16 buttons, which fill the four rows
        // exactly.
        for (int id = 0; id < GameValue.SkinCount; id++)
            if (id != 14 && id != 15) SkinButton(grid, id);

        Ui.Label(card, "gift_title", "DAILY GIFT SKINS", 50, Palette.Grape, Ui.Bottom, new Vector2(0, 330), new Vector2(900, 60));
        var gifts = Ui.Node(card, "gift_skins", Ui.Bottom, new Vector2(0, 30), new Vector2(480, Cell.Y + 10));
        var reward = card.AddComponent<RewardSkin>();
        var left = SkinButton(gifts, 14);
        var right = SkinButton(gifts, 15);
        // The gift row has no grid, so each button is moved from the top anchor it was made with
        // to a place of its own.
        SetAt(left, new Vector2(-120, 0));
        SetAt(right, new Vector2(120, 0));
        left.SetActive(false);
        right.SetActive(false);
        // The order matters to whoever reads the array: index 0 is skin 14, index 1 is skin 15.
        reward.re_skin_button = new[] { left, right };
        // What stands in the row until a gift skin has been earned.
        foreach (var (x, day) in new[] { (-120f, 3), (120f, 6) })
        {
            var hint = Ui.Node(gifts, "gift_hint" + day, Ui.Bottom, new Vector2(x, 0), Cell);
            // Moves the hint behind the skin buttons made earlier. It has the same anchor,
            // position and size as its button, so a gift skin that is switched on covers it and
            // the hint need not be hidden.
            hint.Transform.SetSiblingIndex(0);
            Ui.Paint(hint, new Color(0.55f, 0.6f, 0.68f, 0.25f), UiShape.RoundedRect, 30);
            Icons.Gift(hint, new Vector2(0, 40), 110, Palette.Coral, Palette.Sun);
            Ui.Label(hint, "day", "Day " + MenuFormat.Int(day), 46, Palette.Slate, Ui.Bottom, new Vector2(0, 30), new Vector2(200, 60));
        }
        return panel;
    }

    /// <summary>
    /// Anchors to the parent's bottom edge and resets the size to one cell.
    /// </summary>
    static void SetAt(GameObject go, Vector2 pos)
    {
        var rt = RectTransform.Of(go);
        rt.SetAnchored(Ui.Bottom, pos, Cell);
    }

    /// <summary>
    /// The faces are created in the order of their state numbers, 0 to 4; keep that order when
    /// adding one.
    /// </summary>
    static GameObject SkinButton(GameObject parent, int id)
    {
        var go = Ui.Node(parent, "skin_" + MenuFormat.Int(id), Ui.Top, Vector2.Zero, Cell);
        var sb = go.AddComponent<SkinButtons>();
        sb.id = id;
        // Gift skins read their price here too, so entries 14 and 15 must stay in Prices even
        // though the grid skips them.
        sb.buy_gold = Prices[id];
        var hue = Palette.Card(id);
        string price = MenuFormat.Int(Prices[id]);

        // 0: can be bought now
        var buy = Ui.FaceButton(go, "BuySkin:" + MenuFormat.Int(id), Palette.White, sb.BuySkin, 30);
        Icons.Card(buy, new Vector2(0, 30), 180, hue, id);
        PriceBand(buy, Palette.Grass, price, Palette.White);
        // 1: owned
        var use = Ui.FaceButton(go, "UseSkin:" + MenuFormat.Int(id), Palette.White, sb.UseSkin, 30);
        Icons.Card(use, new Vector2(0, 30), 180, hue, id);
        TextBand(use, Palette.Sky, "USE");
        // 2: in use
        var inUse = Ui.Face(go, "in_use", Palette.Sun, 30);
        Icons.Card(inUse, new Vector2(0, 30), 180, hue, id);
        var band = TextBand(inUse, Palette.Grass, "");
        Icons.Check(band, Vector2.Zero, 54, Palette.White);
        // 3: unlocked but too expensive
        var dear = Ui.FaceButton(go, "too_expensive", Color.Hex("#ECE6DA"), sb.Refuse, 30);
        Icons.Card(dear, new Vector2(0, 30), 180, Color.Lerp(hue, Palette.Slate, 0.5f), id);
        PriceBand(dear, Palette.Slate, price, Color.Hex("#FFD6D6"));
        // 4: locked
        var locked = Ui.FaceButton(go, "locked", Color.Hex("#D9DEE7"), sb.Refuse, 30);
        Icons.Lock(locked, new Vector2(0, 20), 110, Palette.Slate);
        // Nothing shows until one face is switched on; leaving one active here would stack it with
        // the chosen face.
        foreach (var f in new[] { buy, use, inUse, dear, locked }) f.SetActive(false);
        return go;
    }

    /// <summary>
    /// Passes an empty text so that TextBand adds no label, then puts the coin and the price in its
    /// place.
    /// </summary>
    static GameObject PriceBand(GameObject face, Color color, string price, Color textColor)
    {
        var band = TextBand(face, color, "");
        Icons.Coin(band, new Vector2(-62, 0), 46);
        Ui.Label(band, "price", price, 44, textColor, Ui.Centre, new Vector2(22, 0), new Vector2(130, 60), outline: true);
        return band;
    }

    static GameObject TextBand(GameObject face, Color color, string text)
    {
        var band = Ui.Node(face, "band", Ui.Bottom, new Vector2(0, 12), new Vector2(196, 66));
        Ui.Paint(band, color, UiShape.RoundedRect, 33);
        // Empty text gives a bare band, which callers fill with a check mark or a price.
        if (text.Length > 0) Ui.Label(band, "text", text, 46, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(190, 60), outline: true);
        return band;
    }
}
