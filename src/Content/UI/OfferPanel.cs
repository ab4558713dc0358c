/*
 * Builds the card offer's object tree and wires it to the components that run it; what a tap does
 * is left to Props_random and Props_button. Build makes the root and its animator, then the card,
 * then a grid filled by one Offer call per id, and last the close button, whose handler needs the
 * Props_random instance. Offer draws each card twice through What and Band, once usable and once
 * unavailable. Ids 0 to 3 cost gold and index Prices; higher ids carry the ad mark instead.
 */
namespace CardRelay.Content;

/// <summary>
/// The special card offer before a level: four cards for gold and seven for an ad. It waits below the screen
/// and slides up when its animator's "open" is set.
/// </summary>
internal static class OfferPanel
{
    /// <summary>Prices of the gold offers 0 to 3.</summary>
    public static readonly int[] Prices = { 150, 200, 300, 400 };
    /// <summary>
    /// Height held by the closed clip. The slide does not begin here but at -2000.
    /// </summary>
    public const float Hidden = -4000f;

    /// <summary>
    /// Returns the Props_random on the panel's root. The root is left active; the position set by
    /// the closed clip is what keeps it out of view.
    /// </summary>
    public static Props_random Build(GameObject root)
    {
        var go = Ui.Fill(root, "props");
        go.AddComponent<UiOffset>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = Controller();
        Ui.Paint(Ui.Fill(go, "dim"), Palette.Shade, catches: true);

        var card = Ui.Panel(go, "card", Ui.Centre, new Vector2(0, -40), new Vector2(980, 1300), Palette.Cream);
        ResultPanels.Banner(card, "SPECIAL CARDS", Palette.Orange);
        Ui.Label(card, "hint", "Pick a card for this level", 50, Palette.Slate, Ui.Top, new Vector2(0, -150), new Vector2(900, 70));

        var buttons = Ui.Node(card, "offers", Ui.Top, new Vector2(0, -240), new Vector2(940, 840));
        var grid = buttons.AddComponent<UiGrid>();
        grid.columns = 4;
        grid.cell = new Vector2(210, 260);
        grid.spacing = new Vector2(20, 24);
        // Ids run upward, so the grid's children stand in id order. Eleven offers in four columns
        // give rows of 4, 4 and 3, which need 3 * 260 + 2 * 24 = 828 of the node's 840 height.
        for (int id = 0; id <= 10; id++) Offer(buttons, id, go);

        var random = go.AddComponent<Props_random>();
        random.props_buttons_p = buttons.Transform;
        var close = Ui.Button(card, "Closs_this", Ui.Bottom, new Vector2(0, 40), new Vector2(460, 120), Palette.Slate, random.Closs_this, radius: 60f);
        Ui.Label(close, "label", "No, thanks", 56, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(440, 110));
        return random;
    }

    /// <summary>
    /// The only transition leads from closed to opened, so clearing "open" does not bring the panel
    /// back down.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("props");
        c.AddBool("open");
        var wait = new AnimationClip("closed", 0.1f, loop: true);
        wait.Track("").Position(0f, new Vector3(0f, Hidden, 0f));
        // The panel jumps from -4000 to -2000 when this state starts, then covers the last 2000
        // units in 0.4 seconds.
        var slide = new AnimationClip("slide_up", 0.4f);
        slide.Track("").Position(0f, new Vector3(0f, -2000f, 0f)).Position(0.4f, Vector3.Zero);
        c.AddState("closed", wait);
        c.AddState("opened", slide);
        c.AddTransition("closed", "opened", 0f).WhenTrue("open");
        return c;
    }

    static void Offer(GameObject parent, int id, GameObject shop)
    {
        var go = Ui.Node(parent, "offer_" + MenuFormat.Int(id), Ui.Top, Vector2.Zero, new Vector2(210, 260));
        var pb = go.AddComponent<Props_button>();
        pb.id = id;
        // The test also guards the array: Prices ends at id 3, so reading it for id 4 would throw.
        pb.buy_gold = id <= 3 ? Prices[id] : 0;
        pb.shop = shop;
        var hue = Palette.Card(id + 16);

        var on = Ui.FaceButton(go, "Props_but:" + MenuFormat.Int(id), Palette.White, pb.Props_but, 30);
        Icons.CardFan(on, new Vector2(0, 72), 110, hue, Color.Lerp(hue, Palette.White, 0.4f), hue);
        What(on, id, Palette.Ink);
        Band(on, id <= 3 ? Palette.Grass : Palette.Grape, id, Palette.White);

        // Same size and layout as the button face, in greys and without a handler. It starts off,
        // so an offer is usable until the two faces are swapped.
        var off = Ui.Face(go, "unavailable", Color.Hex("#E4E7EE"), 30);
        Icons.CardFan(off, new Vector2(0, 72), 110, Palette.Slate, Color.Hex("#B8C0CC"), Palette.Slate);
        What(off, id, Palette.Slate);
        Band(off, Palette.Slate, id, Color.Hex("#EEF1F5"));
        off.SetActive(false);
    }

    /// <summary>What the card does, over its band: the cards it throws and their figure.</summary>
    static void What(GameObject face, int id, Color color)
    {
        var (cards, shape) = FormationCards.Describe(FormationCards.FirstSpecial + id);
        Ui.Label(face, "card_count", cards, 38, color, Ui.Bottom, new Vector2(0, 130), new Vector2(206, 44));
        Ui.Label(face, "figure", shape, 34, Palette.Slate, Ui.Bottom, new Vector2(0, 95), new Vector2(206, 38));
    }

    /// <summary>
    /// Splits on the same id limit as buy_gold, so the two must change together. In the ad mark the
    /// disc takes the text colour and the triangle the band's colour, which keeps it matched on
    /// both faces.
    /// </summary>
    static void Band(GameObject face, Color color, int id, Color text)
    {
        var band = Ui.Node(face, "band", Ui.Bottom, new Vector2(0, 12), new Vector2(186, 64));
        Ui.Paint(band, color, UiShape.RoundedRect, 32);
        if (id <= 3)
        {
            Icons.Coin(band, new Vector2(-56, 0), 44);
            Ui.Label(band, "price", MenuFormat.Int(Prices[id]), 44, text, Ui.Centre, new Vector2(22, 0), new Vector2(120, 60), outline: true);
        }
        else
        {
            var disc = Ui.Shape(band, "ad", UiShape.Circle, text, Ui.Centre, new Vector2(-50, 0), new Vector2(48, 48));
            Icons.Play(disc.GameObject, Vector2.Zero, 28, color);
            Ui.Label(band, "free", "FREE", 40, text, Ui.Centre, new Vector2(26, 0), new Vector2(110, 60), outline: true);
        }
    }
}
