/*
 * Builds the shop dialog and returns its panel. The packs are for display: each row shows coins, a
 * name, an amount and a "SOON" tag, and none has a click handler. The two ways out, the dialog's
 * own close button and OK, both call Shop_colse.
 */
namespace CardRelay.Content;

/// <summary>The shop: gold packs that are not on sale yet.</summary>
internal static class ShopPanel
{
    public static GameObject Build(GameObject root, Start_ui ui)
    {
        var (panel, card) = Ui.Dialog(root, "shop_ui", Palette.Shade, Vector2.Zero, new Vector2(920, 1200), "SHOP", Palette.Orange, "Shop_colse", ui.Shop_colse);

        // Each entry holds the name, the amount as finished text and the number of coins to draw.
        var packs = new[] { ("Handful", "1,000", 1), ("Sack", "5,000", 2), ("Chest", "12,000", 3) };
        for (int i = 0; i < packs.Length; i++)
        {
            var (name, amount, coins) = packs[i];
            // Rows are 225 apart and 200 high, so the third ends 850 below the card's top. The
            // note begins at 880, so a fourth row would overlap it.
            var row = Ui.Panel(card, "pack" + MenuFormat.Int(i), Ui.Top, new Vector2(0, -200 - i * 225), new Vector2(800, 200), Palette.White, 40);
            // Each coin is shifted 34 right and 14 up from the one before, so they overlap as a
            // pile.
            for (int c = 0; c < coins; c++) Icons.Coin(row, new Vector2(-300 + c * 34, -10 + c * 14), 110);
            Ui.Label(row, "name", name, 52, Palette.Slate, Ui.Centre, new Vector2(20, 40), new Vector2(360, 70), TextAlign.MiddleLeft);
            Ui.Label(row, "amount", amount, 72, Palette.Ink, Ui.Centre, new Vector2(20, -30), new Vector2(360, 90), TextAlign.MiddleLeft);
            var soon = Ui.Node(row, "soon", Ui.Right, new Vector2(-30, 0), new Vector2(220, 90));
            Ui.Paint(soon, Color.Hex("#E4E7EE"), UiShape.RoundedRect, 45);
            Ui.Label(soon, "text", "SOON", 46, Palette.Slate, Ui.Centre, Vector2.Zero, new Vector2(210, 80));
        }
        Ui.Label(card, "note", "Gold packs are coming soon.\nWin levels and claim daily gifts!", 44, Palette.Slate,
            Ui.Bottom, new Vector2(0, 200), new Vector2(860, 120));
        var ok = Ui.Button(card, "Shop_ok", Ui.Bottom, new Vector2(0, 50), new Vector2(460, 130), Palette.Sky, ui.Shop_colse, radius: 65f);
        Ui.Label(ok, "label", "OK", 70, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(440, 120), outline: true);
        return panel;
    }
}
