/*
 * Builds the menu canvas of the game scene and returns the handles to it in one MenuObjects.
 * MenuLayer.Build makes the root with its canvas and a Start_ui, then passes that Start_ui to the
 * helpers and panel builders, which store their nodes in its fields and wire buttons to its
 * methods. The order of the calls matters twice over: later children are drawn on top, and some
 * steps look up or take objects that earlier steps made.
 */
namespace CardRelay.Content;

/// <summary>What the game scene needs from the menu layer.</summary>
public sealed class MenuObjects
{
    public required Canvas Canvas { get; init; }
    public required Start_ui StartUi { get; init; }
    /// <summary>The result screen's root (hidden); the thrower shows it at the end of a level.</summary>
    public required GameObject OverUi { get; init; }
    public required Over_ui Over { get; init; }
    /// <summary>The revival offer's root (hidden); the thrower shows it after a miss when a revival may be offered.</summary>
    public required GameObject RevivalUi { get; init; }
    public required Revival Revival { get; init; }
    public required GameObject LevelUi { get; init; }
    public required GameObject SkinUi { get; init; }
    public required GameObject ShopUi { get; init; }
    public required GameObject DayBg { get; init; }
    /// <summary>
    /// The root object of the same panel that PropsRandom sits on, so the two always belong
    /// together.
    /// </summary>
    public required GameObject Props { get; init; }
    public required Props_random PropsRandom { get; init; }
    /// <summary>
    /// The animator on the top bar; setting its "closs" bool slides the side columns away.
    /// </summary>
    public required Animator TopBar { get; init; }
}

/// <summary>
/// Builds the game scene's menu canvas: the main menu layer over the level (level progress, gold, the panel
/// buttons and switches), the result screen, the revival offer, the skin shop, the daily rewards, the special
/// card offer, the level list and the shop. Call it inside the scene build.
/// </summary>
public static class MenuLayer
{
    public const int SortOrder = 10;

    /// <summary>
    /// The hud comes first so that the panels cover it, and the gold balance last so that it stays
    /// visible above them. BuildTopBar must run before the daily offer is looked up, and BuildOver
    /// before BuildRevival, which takes the result screen's root.
    /// </summary>
    public static MenuObjects Build()
    {
        var root = new GameObject("menu");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        var ui = root.AddComponent<Start_ui>();
        ui.canvas = canvas;

        var hud = Ui.Fill(root, "hud");
        BuildProgress(hud, ui);
        var top = BuildTopBar(hud, ui);
        BuildGoldCounter(hud, ui);
        Ui.Button(hud, "Replay_button", Ui.TopLeft, new Vector2(30, -40), new Vector2(130, 130), Palette.White, ui.Replay_button, UiShape.Circle);
        // The icon goes inside the button just made, which is found again by its node name, so the
        // two strings must match.
        Icons.Replay(Child(hud, "Replay_button"), Vector2.Zero, 80, Palette.Sky);

        var props = OfferPanel.Build(root);
        ui.level_ui = LevelList.Build(root, ui);
        ui.skin_ui = SkinShop.Build(root, ui);
        ui.shop_ui = ShopPanel.Build(root, ui);
        // The DailyOffer was added to the "Day_open" button in BuildTopBar and is reached here by
        // path. Renaming "left_col" or "Day_open" there without changing it here makes this line
        // fail with a null reference while the scene is built.
        var offer = Child(top.Transform.Find("left_col")!.GameObject, "Day_open").GetComponent<DailyOffer>()!;
        var day = DailyPanel.Build(root, offer);
        // The panel and the offer refer to each other: the panel's builder needs the offer, so the
        // offer can only be given the panel afterwards.
        offer.day_bg = day;

        var over = ResultPanels.BuildOver(root);
        var revival = ResultPanels.BuildRevival(root, over.GameObject);
        BuildGold(root, ui);

        return new MenuObjects
        {
            Canvas = canvas, StartUi = ui, OverUi = over.GameObject, Over = over, RevivalUi = revival.GameObject, Revival = revival,
            LevelUi = ui.level_ui, SkinUi = ui.skin_ui, ShopUi = ui.shop_ui, DayBg = day, Props = props.GameObject, PropsRandom = props,
            TopBar = top.GetComponent<Animator>()!,
        };
    }

    /// <summary>
    /// Looks the child up by name and expects it to exist; the null-forgiving mark does no check,
    /// so a wrong name throws here.
    /// </summary>
    static GameObject Child(GameObject parent, string name) => parent.Transform.Find(name)!.GameObject;

    /// <summary>Current level, one point per stage, next level.</summary>
    static void BuildProgress(GameObject hud, Start_ui ui)
    {
        var row = Ui.Node(hud, "progress", Ui.Top, new Vector2(0, -230), new Vector2(700, 130));
        var now = Ui.Node(row, "level_now", Ui.Left, Vector2.Zero, new Vector2(130, 130));
        Ui.Paint(now, Palette.Sky, UiShape.Circle);
        var nowRing = Ui.Shape(now, "rim", UiShape.Ring, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(130, 130));
        nowRing.Thickness = 8;
        var cur = Ui.Label(now, "level", "1", 64, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(130, 130), outline: true);

        var next = Ui.Node(row, "level_next", Ui.Right, Vector2.Zero, new Vector2(130, 130));
        Ui.Paint(next, Palette.Cream, UiShape.Circle);
        // Created before the number so that it lies over the disc but under the text, and switched
        // off at the start.
        var glow = Ui.Shape(next, "win_glow", UiShape.Circle, Palette.Sun, Ui.Centre, Vector2.Zero, new Vector2(130, 130));
        glow.GameObject.SetActive(false);
        var nextText = Ui.Label(next, "level", "2", 64, Palette.Ink, Ui.Centre, Vector2.Zero, new Vector2(130, 130));
        // Index 0 is the current level's label and index 1 the next level's.
        ui.level_text = new[] { cur, nextText };

        var track = Ui.Node(row, "track", Ui.Centre, Vector2.Zero, new Vector2(400, 14));
        Ui.Paint(track, Palette.Glass, UiShape.RoundedRect, 7);
        var points = Ui.Node(row, "points", Ui.Centre, new Vector2(0, 25), new Vector2(400, 50));
        var grid = points.AddComponent<UiGrid>();
        grid.columns = 5;
        grid.cell = new Vector2(76, 50);
        grid.spacing = new Vector2(20, 0);
        // Hidden points take no cell, so the visible ones close up: with three shown, the row is 3
        // * 76 + 2 * 20 = 268 wide on a track of 400.
        grid.skip_inactive = true;
        // one point per stage; the last stage's point stays hidden but is still there to be lit
        var list = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var p = Ui.Node(points, "lv_point" + i, Ui.Top, Vector2.Zero, grid.cell, active: false);
            Ui.Paint(p, Palette.White, UiShape.RoundedRect, 25);
            // Each point has two separate switches: the point itself says whether the stage is
            // shown, and this child whether it is lit. Lighting a hidden point therefore shows
            // nothing.
            var done = Ui.Fill(p, "done", active: false);
            RectTransform.Of(done).SetStretch(7, 7, 7, 7);
            Ui.Paint(done, Palette.Grass, UiShape.RoundedRect, 18);
            list[i] = p;
        }
        ui.lv_point = list;
    }

    /// <summary>The side buttons that slide away once the first card is thrown.</summary>
    static GameObject BuildTopBar(GameObject hud, Start_ui ui)
    {
        var bar = Ui.Fill(hud, "top_bar");
        var left = Ui.Node(bar, "left_col", Ui.TopLeft, new Vector2(30, -380), new Vector2(150, 720));
        // The slide clip starts at zero although the column stands at (30, -380), so its values
        // are shifts from the layout position. UiOffset goes on each node that a clip moves in
        // this way.
        left.AddComponent<UiOffset>();
        var right = Ui.Node(bar, "right_col", Ui.TopRight, new Vector2(-30, -380), new Vector2(150, 360));
        right.AddComponent<UiOffset>();

        var size = new Vector2(150, 150);
        // Slots are 180 apart for buttons 150 high, which leaves 30 between them. The fourth slot
        // starts at -540 and ends at -690, inside the column's 720.
        Vector2 Slot(int i) => new(0, -i * 180);
        Icons.Grid(Ui.Button(left, "Leve_open", Ui.Top, Slot(0), size, Palette.Sky, ui.Leve_open, UiShape.Circle), Vector2.Zero, 80, Palette.White);
        Icons.CardFan(Ui.Button(left, "Skin_open", Ui.Top, Slot(1), size, Palette.Grape, ui.Skin_open, UiShape.Circle),
            Vector2.Zero, 100, Palette.Coral, Palette.Sun, Palette.Sky);
        Icons.Bag(Ui.Button(left, "Shop_open", Ui.Top, Slot(2), size, Palette.Orange, ui.Shop_open, UiShape.Circle), Vector2.Zero, 96, Palette.White);
        // Made without a handler because the DailyOffer that handles the click lives on this same
        // button and can only be added once the button exists; the listener is attached two lines
        // below.
        var gift = Ui.Button(left, "Day_open", Ui.Top, Slot(3), size, Palette.Coral, null, UiShape.Circle);
        var offer = gift.AddComponent<DailyOffer>();
        gift.GetComponent<Button>()!.AddListener(offer.Day_open);
        Icons.Gift(gift, Vector2.Zero, 96, Palette.Sun, Palette.White);

        var sound = Ui.Node(right, "sound", Ui.Top, Slot(0), size);
        // Field and node names run opposite ways on purpose of use: au_on is the face seen while
        // sound is on, and pressing it calls Au_off. Both faces fill the same spot, so just one
        // should be active at a time, and the "on" face starts that way.
        ui.au_on = Ui.Button(sound, "Au_off", Ui.Centre, Vector2.Zero, size, Palette.White, ui.Au_off, UiShape.Circle);
        Icons.Speaker(ui.au_on, Vector2.Zero, 96, Palette.Sky, on: true);
        ui.au_off = Ui.Button(sound, "Au_on", Ui.Centre, Vector2.Zero, size, Palette.Slate, ui.Au_on, UiShape.Circle, active: false);
        Icons.Speaker(ui.au_off, Vector2.Zero, 96, Palette.White, on: false);

        var vib = Ui.Node(right, "vibration", Ui.Top, Slot(1), size);
        // The same crossed pairing as for sound: the face for "on" carries the handler that turns
        // vibration off.
        ui.vibration_on = Ui.Button(vib, "Vibration_off", Ui.Centre, Vector2.Zero, size, Palette.White, ui.Vibration_off, UiShape.Circle);
        Icons.Vibrate(ui.vibration_on, Vector2.Zero, 100, Palette.Sky, Palette.White, on: true);
        ui.vibration_off = Ui.Button(vib, "Vibration_on", Ui.Centre, Vector2.Zero, size, Palette.Slate, ui.Vibration_on, UiShape.Circle, active: false);
        Icons.Vibrate(ui.vibration_off, Vector2.Zero, 100, Palette.White, Palette.Slate, on: false);

        var anim = bar.AddComponent<Animator>();
        // The animator sits on the bar because the clip's tracks name "left_col" and "right_col",
        // which are its direct children. Renaming a column means changing its track too.
        anim.Controller = TopBarController();
        ui.top_ani = anim;
        return bar;
    }

    /// <summary>
    /// The "shown" state has no clip, so the columns rest at their layout positions until "closs"
    /// becomes true. There is no transition back to "shown", so clearing the bool does not return
    /// them.
    /// </summary>
    static AnimatorController TopBarController()
    {
        var c = new AnimatorController("top_bar");
        c.AddBool("closs");
        c.AddState("shown", null);
        var away = new AnimationClip("slide_away", 0.35f);
        // The left column reaches from 30 to 180, so a shift of -420 puts its right edge at -240,
        // well off the screen. The right column mirrors this.
        away.Track("left_col").Position(0f, Vector3.Zero).Position(0.35f, new Vector3(-420f, 0f, 0f));
        away.Track("right_col").Position(0f, Vector3.Zero).Position(0.35f, new Vector3(420f, 0f, 0f));
        c.AddState("closed", away);
        c.AddTransition("shown", "closed", 0f).WhenTrue("closs");
        return c;
    }

    /// <summary>The counter of the gold earned in the level, with coins flying.</summary>
    static void BuildGoldCounter(GameObject hud, Start_ui ui)
    {
        // Starts hidden together with its coins, which are children of this node, so switching the
        // node on brings up both.
        var ef = Ui.Node(hud, "add_gold_ef", Ui.Top, new Vector2(0, -390), new Vector2(380, 120), active: false);
        ui.add_gold_ef = ef;
        Ui.Paint(ef, Palette.Glass, UiShape.RoundedRect, 60);
        Icons.Coin(ef, new Vector2(-120, 0), 90);
        ui.gold_add_text = Ui.Label(ef, "gold_add_text", "0", 72, Palette.Sun, Ui.Centre, new Vector2(50, 0), new Vector2(240, 110),
            TextAlign.MiddleLeft, outline: true);
        var parGo = new GameObject("gold_par");
        // Passing false keeps the new object's local position and scale, so it sits at the
        // counter's own origin.
        parGo.Transform.SetParent(ef.Transform, false);
        parGo.AddComponent<UiParticles>().depth = 3f;
        var par = parGo.AddComponent<ParticleSystem>();
        par.Look = ParticleLook.Coin;
        // At 14 coins a second and lifetimes of 0.7 to 1.1 seconds, about 10 to 15 coins are in
        // the air at once.
        par.RateOverTime(14f);
        par.StartLifetime = new MinMax(0.7f, 1.1f);
        par.StartSpeed = new MinMax(1.2f, 2.2f);
        par.StartSize = new MinMax(0.1f, 0.16f);
        par.Gravity = 0.6f;
        par.Shape = ParticleShape.Sphere(0.12f);
        par.Spin = new MinMax(-360f, 360f);
        par.StartColorA = Palette.Sun;
        par.StartColorB = Color.Hex("#FFE58A");
        par.ColorOverLifeEnd = Color.White.WithAlpha(0.2f);
        // The coins follow scaled game time, so slowing the game slows them as well.
        par.UnscaledTime = false;
        ui.gold_par = par;
    }

    /// <summary>The gold balance, drawn over every panel.</summary>
    static void BuildGold(GameObject root, Start_ui ui)
    {
        // Parented to the root and not to the hud; as the last child made in Build, it is drawn
        // above the dialogs.
        var pill = Ui.Node(root, "gold", Ui.TopRight, new Vector2(-30, -50), new Vector2(330, 110));
        Ui.Paint(pill, Palette.Glass, UiShape.RoundedRect, 55);
        Icons.Coin(pill, new Vector2(-110, 0), 84);
        ui.gold_text = Ui.Label(pill, "gold_text", "0", 60, Palette.White, Ui.Centre, new Vector2(40, 0), new Vector2(220, 100),
            TextAlign.MiddleRight, outline: true);
    }
}

internal static class ParticleExtensions
{
    /// <summary>
    /// Passes the rate on to the system's Emission, so that it can be set in one call on the system
    /// itself.
    /// </summary>
    public static void RateOverTime(this ParticleSystem p, float rate) => p.Emission.RateOverTime = rate;
}
