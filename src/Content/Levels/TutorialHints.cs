namespace CardRelay.Content;

/// <summary>
/// The tutorial overlay's content: a canvas with three hint panels, each a hand drawn from UI shapes with an arrow
/// pointing up the course and a short line of text. The level component places a panel over its stage.
/// </summary>
public static class TutorialHints
{
    public const string Message = "Drag to aim, release to throw";

    /// <summary>Builds the canvas and its hints (hidden) and hands them to the level component.</summary>
    public static void Attach(LevelBuild lb)
    {
        var canvasObj = new GameObject("help_canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchMode = ScreenMatchMode.Expand; // the hand and its line fit a wide window as a tall one
        var panels = new RectTransform[3];
        string[] texts = { Message, "Bend the stroke to curve the throw", "Fly through everything on the way" };
        for (int h = 0; h < panels.Length; h++) panels[h] = Hint("help" + h, canvasObj.Transform, h == 0 ? Message : texts[h]);
        lb.help_ui_tr = panels;
        lb.canvas = canvas.RectTransform;
        lb.uiCamera = null;
    }

    static RectTransform Hint(string name, Transform canvas, string text)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(canvas, false);
        var rt = RectTransform.Of(root);
        rt.SizeDelta = new Vector2(560, 520);

        var white = Color.White;
        var shade = new Color(0f, 0f, 0f, 0.25f);
        // The arrow: a shaft and a head pointing up the course.
        Shape(root.Transform, "arrow_shaft", UiShape.RoundedRect, new Vector2(0, 120), new Vector2(26, 150), white, 13f);
        var head = Shape(root.Transform, "arrow_head", UiShape.Triangle, new Vector2(0, 230), new Vector2(90, 70), white);
        head.Rotation = 0f;
        // The hand: a palm, four fingers and a thumb, the index finger raised towards the arrow.
        var skin = Color.Hex("#FFE0BD");
        Shape(root.Transform, "palm_shadow", UiShape.RoundedRect, new Vector2(6, -66), new Vector2(130, 140), shade, 40f);
        Shape(root.Transform, "palm", UiShape.RoundedRect, new Vector2(0, -60), new Vector2(130, 140), skin, 40f);
        Shape(root.Transform, "index", UiShape.RoundedRect, new Vector2(-34, 30), new Vector2(36, 110), skin, 18f);
        for (int i = 0; i < 3; i++)
            Shape(root.Transform, "finger" + i, UiShape.RoundedRect, new Vector2(4 + i * 30, -10), new Vector2(30, 60), skin, 15f);
        var thumb = Shape(root.Transform, "thumb", UiShape.RoundedRect, new Vector2(-78, -70), new Vector2(34, 80), skin, 17f);
        thumb.Rotation = -35f;
        Shape(root.Transform, "touch", UiShape.Ring, new Vector2(-34, 92), new Vector2(70, 70), Color.Hex("#FFD166")).Thickness = 8f;

        var label = new GameObject("text");
        label.Transform.SetParent(root.Transform, false);
        var lr = RectTransform.Of(label);
        lr.SetAnchored(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(900, 90));
        var t = label.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 52f;
        t.Align = TextAlign.MiddleCenter;
        t.Color = white;
        t.OutlineColor = Color.Hex("#1D3557");
        t.OutlineWidth = 4f;
        root.SetActive(false);
        return rt;
    }

    static Image Shape(Transform parent, string name, UiShape shape, Vector2 pos, Vector2 size, Color color, float corner = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = RectTransform.Of(go);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Shape = shape;
        img.Color = color;
        img.CornerRadius = corner;
        img.RaycastTarget = false; // the hint must never swallow the drag it teaches
        return img;
    }
}
