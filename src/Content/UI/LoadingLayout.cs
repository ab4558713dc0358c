/*
 * Lays out the loading screen in one pass and hands back the bar's fill image, which is the only
 * part the caller needs in order to show progress. Later nodes are drawn over earlier ones, so the
 * backdrop and glow come first, then the fan of cards, the texts and the bar.
 */
namespace CardRelay.Content;

/// <summary>The loading screen's look: a sky backdrop, the card-fan logo, the title and the progress bar.</summary>
internal static class LoadingLayout
{
    /// <summary>Builds the screen under root and returns the bar's fill image.</summary>
    public static Image Build(GameObject root)
    {
        var back = Ui.Fill(root, "backdrop");
        Ui.Paint(back, Color.Hex("#4D96FF"));
        var glow = Ui.Shape(back, "glow", UiShape.Circle, new Color(1f, 1f, 1f, 0.12f), Ui.Centre, new Vector2(0, 260), new Vector2(1300, 1300));
        glow.RaycastTarget = false;

        var logo = Ui.Node(back, "logo", Ui.Centre, new Vector2(0, 330), new Vector2(600, 600));
        string[] hues = { "#FF6B6B", "#FFC93C", "#3BB273", "#9B5DE5", "#FF9F1C" };
        for (int i = 0; i < hues.Length; i++)
        {
            // Five cards are spread 16 degrees apart around the middle one, from -32 to 32. Their
            // centres lie on a circle of radius 150 whose centre is 150 below the logo's: card 2
            // sits at (0, 0) and card 4 at about (79, -23).
            float angle = (i - 2) * 16f, rad = angle * MathF.PI / 180f;
            var pos = new Vector2(MathF.Sin(rad) * 150f, MathF.Cos(rad) * 150f - 150f);
            Ui.Shape(logo, "card_shadow" + i, UiShape.RoundedRect, new Color(0, 0, 0, 0.18f), Ui.Centre, pos + new Vector2(6, -10),
                new Vector2(230, 330), angle, 26);
            Ui.Shape(logo, "card" + i, UiShape.RoundedRect, Palette.White, Ui.Centre, pos, new Vector2(230, 330), angle, 26);
            // The coloured face is 34 smaller each way than the white card, which leaves a white
            // border 17 wide.
            Ui.Shape(logo, "face" + i, UiShape.RoundedRect, Color.Hex(hues[i]), Ui.Centre, pos, new Vector2(196, 296), angle, 20);
        }
        Icons.Star(logo, new Vector2(0, 30), 120, Palette.White);

        Ui.Label(back, "title", "CardRelay", 170, Palette.White, Ui.Centre, new Vector2(0, -80), new Vector2(1000, 200), outline: true);
        Ui.Label(back, "tagline", "Throw it. Catch it. Pass it on!", 56, Color.Hex("#E8F1FF"), Ui.Centre, new Vector2(0, -200), new Vector2(1000, 80));

        var track = Ui.Node(back, "bar", Ui.Centre, new Vector2(0, -420), new Vector2(760, 70));
        Ui.Paint(track, new Color(0.1f, 0.15f, 0.35f, 0.45f), UiShape.RoundedRect, 35);
        var fill = Ui.Fill(track, "fill");
        RectTransform.Of(fill).SetStretch(8, 8, 8, 8);
        // The radius is the track's 35 less the inset of 8, so the two outlines stay parallel
        // round the ends.
        var bar = Ui.Paint(fill, Palette.Sun, UiShape.RoundedRect, 27);
        bar.Type = ImageType.Filled;
        bar.FillMethod = UiFillMethod.Horizontal;
        // The bar starts empty; progress is shown by raising FillAmount from 0 towards 1 on the
        // returned image.
        bar.FillAmount = 0f;
        Ui.Label(back, "loading", "Loading...", 52, Palette.White, Ui.Centre, new Vector2(0, -510), new Vector2(600, 80));
        return bar;
    }
}
