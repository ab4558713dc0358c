/*
 * Assembles the game scene's service objects in code, wiring component fields by hand. Build makes
 * the analytics and save objects, hangs the save notice under the save object, and finishes with
 * the sound player, whose object it returns. The ad screen isn't built there: Build only hands the
 * Ads template to the save component, and BuildAds fills in the template's root. Both overlays are
 * laid out against a 1080 by 1920 reference and share the Element and Label helpers.
 */
namespace CardRelay.Content;

/// <summary>
/// The game scene's service objects as an editor would hold them: the save component with its ads facade
/// template, the analytics facade, the sound player with its five sources, and the camera shake that stands
/// in for vibration.
/// </summary>
public static class ServicesContent
{
    /// <summary>The ads facade, created once per process by the save component.</summary>
    public static readonly Template Ads = new("ads", BuildAds);

    /// <summary>Adds the service objects to the scene being built; returns the sound player's object.</summary>
    public static GameObject Build()
    {
        var analytics = new GameObject("G_analytics");
        analytics.AddComponent<G_analytics>();

        var save = new GameObject("Save");
        save.AddComponent<Save>().ads = Ads;
        BuildSaveNotice(save.Transform);

        // Only the sound player is handed back; the analytics and save objects stay in the scene
        // without a reference here.
        return BuildSoundPlayer();
    }

    /// <summary>The sound player with one source per sound id, and the camera shake.</summary>
    public static GameObject BuildSoundPlayer()
    {
        var sound = new GameObject("Au_set");
        // Reading All waits for the synthesis if the background warm-up hasn't finished, or runs
        // it here if it never started.
        var clips = Sounds.All;
        var sources = new AudioSource[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            // Source i holds clip i, so the order of Sounds.All is also the order of the sound
            // ids: id 3 plays the whoosh. Reordering that list changes which sound each id gives.
            sources[i] = sound.AddComponent<AudioSource>();
            sources[i].Clip = clips[i];
        }
        sound.AddComponent<Au_set>().au01 = sources;
        sound.AddComponent<CameraShake>();
        return sound;
    }

    /// <summary>The notice shown while the save cannot be written: a dark pill at the bottom edge, under the
    /// thrower's feet and clear of the menus' buttons, drawn over every panel.</summary>
    static void BuildSaveNotice(Transform parent)
    {
        var root = new GameObject("save_notice_canvas");
        root.Transform.SetParent(parent, false);
        var canvas = root.AddComponent<Canvas>();
        // Below the ad screen's 1000, so a running ad covers the notice.
        canvas.SortOrder = 900;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        // The component sits on the canvas root, which stays active; only the pill is hidden
        // below, so hiding it doesn't switch the component off.
        var notice = root.AddComponent<SaveNotice>();

        var pill = Element("save_notice", root);
        pill.SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(820f, 88f));
        var image = pill.GameObject.AddComponent<Image>();
        image.Shape = UiShape.RoundedRect;
        image.CornerRadius = 48f;
        image.Color = new Color(0.12f, 0.1f, 0.16f, 0.88f);
        // Lets taps pass through the pill to whatever lies under it.
        image.RaycastTarget = false;
        // The box is 40 narrower and 12 lower than the 820 by 88 pill, leaving a margin of 20 at
        // the sides and 6 above and below.
        notice.text = Label("save_notice_text", pill.GameObject, SaveNotice.FailingText, 38f, Vector2.Zero, new Vector2(780f, 76f), center: true);
        notice.text.Color = Color.Hex("#FFD93D");
        notice.panel = pill.GameObject;
        pill.GameObject.SetActive(false);
    }

    static void BuildAds(GameObject root)
    {
        var facade = root.AddComponent<Ads_show>();
        facade.ad_screen = BuildAdScreen(root.Transform);
    }

    static AdScreen BuildAdScreen(Transform parent)
    {
        var panel = new GameObject(AdScreen.PanelName);
        panel.Transform.SetParent(parent, false);
        // Switched off before any component is added, so AdScreen doesn't wake until the panel is
        // first shown, by which time its text fields are set. LazySet relies on the same order.
        panel.SetActive(false);
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var scaler = panel.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;

        var bg = Element("ad_bg", panel);
        bg.SetFill();
        bg.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.1f, 0.93f);

        var card = Element("ad_card", panel);
        card.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 1040f));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Shape = UiShape.RoundedRect;
        cardImage.CornerRadius = 56f;
        cardImage.Color = Color.Hex("#3D7BFF");

        var stripe = Element("ad_stripe", card.GameObject);
        // Measured from the card's top edge: the card is 1040 high, so 90 down puts the stripe's
        // middle 430 above the card's centre.
        stripe.SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(700f, 24f), new Vector2(0.5f, 0.5f));
        var stripeImage = stripe.GameObject.AddComponent<Image>();
        stripeImage.Shape = UiShape.RoundedRect;
        stripeImage.CornerRadius = 12f;
        stripeImage.Color = Color.Hex("#FFD93D");
        stripeImage.RaycastTarget = false;

        var title = Label("ad_title", card.GameObject, "Rewarded ad", 76f, new Vector2(0f, -210f), new Vector2(760f, 120f));
        Label("ad_note", card.GameObject, "Demo ad: play goes on in a moment", 38f, new Vector2(0f, -320f), new Vector2(760f, 80f))
            .Color = new Color(1f, 1f, 1f, 0.8f);

        var ring = Element("ad_ring", card.GameObject);
        ring.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(260f, 260f));
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Shape = UiShape.Circle;
        ringImage.Color = Color.Hex("#FFFFFF");
        ringImage.RaycastTarget = false;
        // The box matches the ring's size and is centred on it, which keeps the digit in the
        // middle of the circle.
        var timer = Label("ad_timer", ring.GameObject, "2", 130f, Vector2.Zero, new Vector2(260f, 260f), center: true);
        timer.Color = Color.Hex("#3D7BFF");

        var screen = panel.AddComponent<AdScreen>();
        screen.title_text = title;
        screen.timer_text = timer;
        return screen;
    }

    static RectTransform Element(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Position is that of the box's middle, measured from the parent's top centre, or from its
    /// centre when center is true. Downwards is negative: ad_note at -320 with a height of 80
    /// covers 280 to 360 below the card's top, clear of the title, which ends at 270. Text starts
    /// white; callers recolour the result.
    /// </summary>
    static Text Label(string name, GameObject parent, string value, float size, Vector2 pos, Vector2 box, bool center = false)
    {
        var rt = Element(name, parent);
        rt.SetAnchored(new Vector2(0.5f, center ? 0.5f : 1f), pos, box, new Vector2(0.5f, 0.5f));
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Align = TextAlign.MiddleCenter;
        t.Color = Color.White;
        return t;
    }
}
