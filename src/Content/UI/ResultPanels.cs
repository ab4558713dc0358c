/*
 * Builds two hidden screens and hands their changing parts to the components that drive them.
 * BuildOver makes an Over_ui with a win and a fail page, and BuildRevival makes a Revival with a
 * countdown ring and two buttons. In both, the component is added before the buttons, because
 * their handlers are methods of that instance. Stars, Banner and AdMark draw the shared or longer
 * pieces; Banner and AdMark are open to other panels too.
 */
namespace CardRelay.Content;

/// <summary>The result screen and the revival offer.</summary>
internal static class ResultPanels
{
    /// <summary>
    /// Returns the Over_ui on a root that starts inactive. Below it the win page is active and the
    /// fail page is not, so showing the root alone shows the win page. Each text, button and star
    /// row that changes later is stored in a field of the component; a new one has to be assigned
    /// here as well.
    /// </summary>
    public static Over_ui BuildOver(GameObject root)
    {
        var go = Ui.Fill(root, "over_ui", active: false);
        Ui.Paint(go, new Color(0.12f, 0.2f, 0.45f, 0.5f), catches: true);
        // The thrower reports showing it; the revival offer reports its own hand-over.
        var over = go.AddComponent<Over_ui>();

        // Win
        over.win = Ui.Fill(go, "win");
        var card = Ui.Panel(over.win, "card", Ui.Centre, new Vector2(0, 40), new Vector2(880, 1040), Palette.Cream);
        Banner(card, "LEVEL COMPLETE!", Palette.Sun);
        // Has to come before the figures label below, which is stored on the ResultStars object
        // returned here.
        over.stars = Stars(card);
        Icons.Coin(card, new Vector2(-150, 60), 120);
        // The amounts start as "+ 0" and are placeholders until the component writes to them. Left
        // alignment keeps the text starting beside the coin however long the number grows.
        over.gold_text_2 = Ui.Label(card, "gold_text_2", "+ 0", 110, Palette.Ink, Ui.Centre, new Vector2(144, 60), new Vector2(420, 140), TextAlign.MiddleLeft);
        over.stars.figures = Ui.Label(card, "figures", "", 36, Palette.Slate, Ui.Centre, new Vector2(0, -40), new Vector2(820, 60));

        var dbl = Ui.Button(card, "Double_gold", Ui.Centre, new Vector2(0, -150), new Vector2(680, 170), Palette.Grass, over.Double_gold);
        AdMark(dbl, new Vector2(-250, 0));
        Ui.Label(dbl, "x3", "x3", 76, Palette.White, Ui.Centre, new Vector2(-90, 0), new Vector2(150, 150), outline: true);
        Icons.Coin(dbl, new Vector2(50, 0), 74);
        over.gold_text_3 = Ui.Label(dbl, "gold_text_3", "+ 0", 68, Palette.White, Ui.Centre, new Vector2(215, 0), new Vector2(240, 150),
            TextAlign.MiddleLeft, outline: true);
        // The reference is stored before the button is switched off, so the component can reach it
        // without searching for an inactive object.
        over.double_ads_button = dbl;
        dbl.SetActive(false); // shown by the result screen while an ad is ready

        // Sits at the same place and size as the replay button on the fail page, as the two ad
        // buttons above them also do, so both pages share one layout.
        var next = Ui.Button(card, "Next_button", Ui.Centre, new Vector2(0, -360), new Vector2(680, 170), Palette.Sky, over.Next_button);
        Ui.Label(next, "label", "NEXT", 80, Palette.White, Ui.Centre, new Vector2(-130, 0), new Vector2(300, 150), outline: true);
        Icons.Coin(next, new Vector2(60, 0), 64);
        over.gold_text_2_1 = Ui.Label(next, "gold_text_2_1", "+ 0", 60, Palette.White, Ui.Centre, new Vector2(216, 0), new Vector2(220, 150),
            TextAlign.MiddleLeft, outline: true);

        // Fail
        over.fail = Ui.Fill(go, "fail", active: false);
        // The variable is reused: from here on, card means the fail page's card, and anything
        // added to the win page must go above this line.
        card = Ui.Panel(over.fail, "card", Ui.Centre, new Vector2(0, 40), new Vector2(880, 1040), Palette.Cream);
        Banner(card, "LEVEL FAILED", Palette.Coral);
        Icons.Card(card, new Vector2(0, 250), 230, Palette.Slate, 1);
        Icons.Cross(card, new Vector2(0, 250), 120, Palette.Coral);
        Icons.Coin(card, new Vector2(-150, 60), 120);
        over.gold_text = Ui.Label(card, "gold_text", "+ 0", 110, Palette.Ink, Ui.Centre, new Vector2(144, 60), new Vector2(420, 140), TextAlign.MiddleLeft);

        var skip = Ui.Button(card, "SkipLevel", Ui.Centre, new Vector2(0, -150), new Vector2(680, 170), Palette.Grape, over.SkipLevel);
        AdMark(skip, new Vector2(-250, 0));
        Ui.Label(skip, "label", "SKIP LEVEL", 72, Palette.White, Ui.Centre, new Vector2(50, 0), new Vector2(480, 150), outline: true);
        // Handled like the double-gold button: stored first, then hidden until something shows it.
        over.SkipLevel_button = skip;
        skip.SetActive(false);

        var replay = Ui.Button(card, "Replay_button", Ui.Centre, new Vector2(0, -360), new Vector2(680, 170), Palette.Orange, over.Replay_button);
        Icons.Replay(replay, new Vector2(-230, 0), 90, Palette.White);
        Ui.Label(replay, "label", "TRY AGAIN", 76, Palette.White, Ui.Centre, new Vector2(50, 0), new Vector2(480, 150), outline: true);
        return over;
    }

    /// <summary>
    /// Needs the result screen's object to exist already, since the revival keeps it in over_ui.
    /// The returned component sits on a root that starts inactive.
    /// </summary>
    public static Revival BuildRevival(GameObject root, GameObject overUi)
    {
        var go = Ui.Backdrop(root, "revival_ui", Palette.Shade, active: false);
        var rev = go.AddComponent<Revival>();
        rev.over_ui = overUi;

        var card = Ui.Panel(go, "card", Ui.Centre, new Vector2(0, 40), new Vector2(840, 1060), Palette.Cream);
        Banner(card, "SECOND CHANCE?", Palette.Grass);
        // The grey ring has the same centre, size and thickness as the coloured one made after it,
        // so it shows through wherever the timer ring is not filled.
        var back = Ui.Shape(card, "ring_back", UiShape.Ring, new Color(0.55f, 0.6f, 0.68f, 0.35f), Ui.Centre, new Vector2(0, 150), new Vector2(400, 400));
        back.Thickness = 36;
        var ring = Ui.Shape(card, "time_image", UiShape.Ring, Palette.Grass, Ui.Centre, new Vector2(0, 150), new Vector2(400, 400));
        ring.Thickness = 36;
        // Filled with a radial method lets the ring be drawn as a partial arc. The fill amount is
        // not set here, and neither is the countdown; "8" is only the label's first text.
        ring.Type = ImageType.Filled;
        ring.FillMethod = UiFillMethod.Radial360;
        rev.time_image = ring;
        rev.time_text = Ui.Label(card, "time_text", "8", 180, Palette.Ink, Ui.Centre, new Vector2(0, 150), new Vector2(300, 220));

        var yes = Ui.Button(card, "Revival_button", Ui.Centre, new Vector2(0, -170), new Vector2(640, 170), Palette.Grass, rev.Revival_button);
        AdMark(yes, new Vector2(-230, 0));
        Ui.Label(yes, "label", "REVIVE", 80, Palette.White, Ui.Centre, new Vector2(50, 0), new Vector2(420, 150), outline: true);

        // Starts hidden, so at first the panel offers just the revive button; the component gets
        // the reference to show it later.
        rev.no_button = Ui.Button(card, "No_button", Ui.Centre, new Vector2(0, -370), new Vector2(420, 110), Palette.Slate, rev.No_button,
            radius: 55f, active: false);
        Ui.Label(rev.no_button, "label", "No, thanks", 54, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(400, 100));
        return rev;
    }

    /// <summary>
    /// Rim and fill colours of the empty slots, close to the cream card so that they look pressed
    /// into it.
    /// </summary>
    static readonly Color SlotRim = Color.Hex("#E6D7B4"), SlotFill = Color.Hex("#F4EAD2");
    static readonly Color StarRim = Color.Hex("#F08C00"), StarShine = Color.Hex("#FFE89A");

    /// <summary>
    /// Three star slots, the middle one larger and higher: an empty star sunk in the card, and over it the gold star
    /// with its rim and a glint that the result screen shows when it is earned.
    /// </summary>
    static ResultStars Stars(GameObject card)
    {
        var row = Ui.Node(card, "stars", Ui.Centre, new Vector2(0, 240), new Vector2(700, 260));
        var stars = row.AddComponent<ResultStars>();
        // Positions are relative to the row's centre, and the order from left to right becomes the
        // index in earned: 0 left, 1 middle, 2 right.
        var slots = new (Vector2 At, float Size)[] { (new(-220, -10), 150), (new(0, 20), 200), (new(220, -10), 150) };
        // Sized from the slots, so adding a slot needs no second count here.
        stars.earned = new GameObject[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var (at, s) = slots[i];
            var slot = Ui.Node(row, "slot" + i, Ui.Centre, at, new Vector2(s, s));
            // The lower layer is larger and shifted down, which leaves a rim that is thicker at
            // the bottom. For the middle slot, s = 200, it is 228 wide and 6 lower, under a fill
            // of 192.
            Icons.Star(slot, new Vector2(0, -s * 0.03f), s * 1.14f, SlotRim);
            Icons.Star(slot, Vector2.Zero, s * 0.96f, SlotFill);
            // Rim, star and glint share this one node, so switching it on shows them together. The
            // gold star is slightly larger than the empty one (208 against 192 for s = 200) and
            // covers it.
            var gold = Ui.Node(slot, "earned", Ui.Centre, Vector2.Zero, new Vector2(s, s), active: false);
            Icons.Star(gold, new Vector2(0, -s * 0.04f), s * 1.2f, StarRim);
            Icons.Star(gold, Vector2.Zero, s * 1.04f, Palette.Sun);
            Ui.Shape(gold, "glint", UiShape.Circle, StarShine, Ui.Centre, new Vector2(-s * 0.12f, s * 0.1f), new Vector2(s * 0.16f, s * 0.16f));
            stars.earned[i] = gold;
        }
        return stars;
    }

    /// <summary>A title ribbon across the top of a card.</summary>
    public static void Banner(GameObject card, string title, Color color)
    {
        // The offset of 60 from the card's top edge is positive, which lifts the ribbon so that it
        // overlaps the edge.
        var band = Ui.Panel(card, "title", Ui.Top, new Vector2(0, 60), new Vector2(780, 170), color, 60);
        Ui.Label(band, "text", title, 76, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(760, 160), outline: true);
    }

    /// <summary>The "watch an ad" mark: a play triangle in a white disc.</summary>
    public static void AdMark(GameObject button, Vector2 at)
    {
        // The icon is parented to the disc and centred on it, so moving the mark takes only the
        // position passed in.
        var disc = Ui.Shape(button, "ad", UiShape.Circle, Palette.White, Ui.Centre, at, new Vector2(110, 110));
        Icons.Play(disc.GameObject, Vector2.Zero, 60, Palette.Grass);
    }
}
