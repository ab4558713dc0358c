namespace CardRelay.Content;

/// <summary>The menus' palette.</summary>
internal static class Palette
{
    public static readonly Color Ink = Color.Hex("#2D3047");
    public static readonly Color Cream = Color.Hex("#FFF8E7");
    public static readonly Color Sky = Color.Hex("#4D96FF");
    public static readonly Color Grass = Color.Hex("#3BB273");
    public static readonly Color Sun = Color.Hex("#FFC93C");
    public static readonly Color Coral = Color.Hex("#FF6B6B");
    public static readonly Color Grape = Color.Hex("#9B5DE5");
    public static readonly Color Orange = Color.Hex("#FF9F1C");
    public static readonly Color Slate = Color.Hex("#8D99AE");
    public static readonly Color Shade = new(0.1f, 0.12f, 0.25f, 0.55f);
    public static readonly Color Glass = new(0.12f, 0.14f, 0.3f, 0.45f);
    public static readonly Color White = Color.White;

    /// <summary>A cheerful hue for skin or card n.</summary>
    public static Color Card(int n)
    {
        string[] hues = { "#FF6B6B", "#4D96FF", "#3BB273", "#FFC93C", "#9B5DE5", "#FF9F1C", "#00B8D9", "#F15BB5",
                          "#6A4C93", "#8AC926", "#1982C4", "#FF595E", "#FFCA3A", "#2EC4B6", "#E36414", "#7B2CBF",
                          "#43AA8B", "#F94144" };
        return Color.Hex(hues[((n % hues.Length) + hues.Length) % hues.Length]);
    }
}

/// <summary>
/// Small builders for UI objects: rectangles placed by anchor, rounded panels, labels, buttons and icons made
/// of shapes. Sizes are canvas units of the 1080 x 1920 reference.
/// </summary>
internal static class Ui
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>An empty UI object at a point of its parent.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        RectTransform.Of(go).SetAnchored(anchor, pos, size);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>An empty UI object filling its parent.</summary>
    public static GameObject Fill(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        RectTransform.Of(go).SetFill();
        if (!active) go.SetActive(false);
        return go;
    }

    public static Image Paint(GameObject go, Color color, UiShape shape = UiShape.Rect, float radius = 0f, bool catches = false)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Shape = radius > 0f && shape == UiShape.Rect ? UiShape.RoundedRect : shape;
        img.CornerRadius = radius;
        img.RaycastTarget = catches;
        return img;
    }

    public static Image Shape(GameObject parent, string name, UiShape shape, Color color, Vector2 anchor, Vector2 pos, Vector2 size,
        float rotation = 0f, float radius = 0f)
    {
        var img = Paint(Node(parent, name, anchor, pos, size), color, shape, radius);
        img.Rotation = rotation;
        return img;
    }

    /// <summary>A rounded panel with a soft shadow under it; what is added to it draws over its body.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 48f)
    {
        var go = Node(parent, name, anchor, pos, size);
        var shadow = Fill(go, "shadow");
        RectTransform.Of(shadow).SetStretch(0f, -14f, 0f, 14f);
        Paint(shadow, new Color(0f, 0f, 0f, 0.22f), UiShape.RoundedRect, radius);
        Paint(Fill(go, "body"), color, UiShape.RoundedRect, radius, catches: true);
        return go;
    }

    /// <summary>A full-screen shade that also keeps clicks from reaching what lies under a panel.</summary>
    public static GameObject Backdrop(GameObject parent, string name, Color color, bool active)
    {
        var go = Fill(parent, name, active);
        Paint(go, color, catches: true);
        return go;
    }

    /// <summary>
    /// A menu panel: a hidden backdrop that reports being shown, a cream card with a title banner and a close
    /// button. Returns the backdrop (the panel object) and the card to fill.
    /// </summary>
    public static (GameObject panel, GameObject card) Dialog(GameObject parent, string name, Color backdrop, Vector2 cardPos,
        Vector2 cardSize, string title, Color titleColor, string closeName, Action onClose)
    {
        var panel = Backdrop(parent, name, backdrop, active: false);
        panel.AddComponent<PanelTrace>();
        var card = Panel(panel, "card", Centre, cardPos, cardSize, Palette.Cream);
        ResultPanels.Banner(card, title, titleColor);
        Close(card, closeName, onClose);
        return (panel, card);
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAlign align = TextAlign.MiddleCenter, bool outline = false)
    {
        var t = Node(parent, name, anchor, pos, box).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        if (outline)
        {
            t.OutlineColor = new Color(0.12f, 0.12f, 0.25f, 0.9f);
            t.OutlineWidth = MathF.Max(2f, size * 0.07f);
        }
        else t.ShadowOffset = new Vector2(0, -size * 0.05f);
        return t;
    }

    /// <summary>A rounded button with a darker lip under it; the click runs the given handler. What is added to
    /// it draws over its face.</summary>
    public static GameObject Button(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Action? onClick,
        UiShape shape = UiShape.RoundedRect, float radius = 40f, bool active = true)
    {
        var go = Node(parent, name, anchor, pos, size);
        float r = shape == UiShape.RoundedRect ? radius : 0f;
        var lip = Fill(go, "lip");
        RectTransform.Of(lip).SetStretch(0f, -10f, 0f, 10f);
        Paint(lip, Color.Lerp(color, Color.Black, 0.28f), shape, r);
        var face = Paint(Fill(go, "face"), color, shape, r, catches: true);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = face;
        if (onClick != null) b.AddListener(onClick);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A button face that fills its parent (faces of state buttons).</summary>
    public static GameObject FaceButton(GameObject parent, string name, Color color, Action onClick, float radius = 32f)
    {
        var go = Fill(parent, name);
        Paint(go, color, UiShape.RoundedRect, radius, catches: true);
        go.AddComponent<Button>().AddListener(onClick);
        return go;
    }

    /// <summary>A plain face that fills its parent.</summary>
    public static GameObject Face(GameObject parent, string name, Color color, float radius = 32f)
    {
        var go = Fill(parent, name);
        Paint(go, color, UiShape.RoundedRect, radius);
        return go;
    }

    public static GameObject Close(GameObject parent, string name, Action onClick)
    {
        var b = Button(parent, name, TopRight, new Vector2(-30, -30), new Vector2(120, 120), Palette.Coral, onClick, UiShape.Circle);
        Icons.Cross(b, Vector2.Zero, 60, Palette.White);
        return b;
    }
}
