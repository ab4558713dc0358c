namespace CardRelay.Engine;

/// <summary>
/// Lays out every enabled root canvas, builds the draw list the window backend paints over the 3D image, and
/// routes the pointer to buttons and scroll views. Added by the first canvas that is enabled.
/// <para>Layout and the draw list are made afresh after each PreRender (after LateUpdate and the destroys), when
/// first asked for: a headless run that draws nothing and queries no pointer lays nothing out. Canvases draw
/// camera-space first, then overlay, each by SortOrder, then in enable order; inside a canvas parents draw
/// before children and siblings in order. Inactive objects, disabled graphics, transparent graphics, empty
/// fills and everything a scroll view clips away are not drawn.</para>
/// <para>Hit testing takes the last-drawn raycast target under the point (disabled graphics and clipped parts
/// never catch it). Pointer events are handled in the Update phase by the hidden persistent object
/// "UiEvents" (see <see cref="UiPointerPump"/>), so clicks run in the Update of the frame of the release.</para>
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    internal static readonly ITextMeasurer DefaultMeasurer = new EstimatedTextMeasurer();

    struct Node
    {
        public GameObject Go;
        public RectF Rect;   // screen pixels, top-left origin, without press feedback
        public RectF Clip;
        public bool HasClip;
    }

    /// <summary>Shrinks the pressed button's subtree about the button's centre, for drawing only.</summary>
    readonly struct PressMap(Vector2 pivot, float scale)
    {
        public readonly Vector2 Pivot = pivot;
        public readonly float Scale = scale;
        public RectF Map(RectF r) => Scale == 1f ? r :
            new RectF(Pivot.X + (r.X - Pivot.X) * Scale, Pivot.Y + (r.Y - Pivot.Y) * Scale, r.Width * Scale, r.Height * Scale);
    }

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<UiDrawCommand> draw = new();
    readonly List<Node> nodes = new();
    readonly List<int> hits = new();
    int registrations;
    long layoutFrame = -1;
    // The draw list is out of date since the last PreRender; the first reader rebuilds it.
    bool drawStale = true;
    float screenH;
    bool buildDraw;

    public override int Order => 1000;

    /// <summary>Measures text; the window backend puts its font's measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = DefaultMeasurer;

    /// <summary>This frame's UI primitives in draw order, screen pixels with a top-left origin.</summary>
    public IReadOnlyList<UiDrawCommand> DrawList
    {
        get
        {
            if (drawStale) Rebuild(true);
            return draw;
        }
    }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public static UiSystem Of(Runtime runtime) => runtime.GetSystem<UiSystem>() ?? runtime.AddSystem(new UiSystem());

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.registration = ++registrations;
            canvases.Add(c);
        }
        EnsurePump();
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    public override void PreRender(float dt)
    {
        layoutFrame = -1;
        drawStale = true;
        pressHandled = false; // the next feed may bring a new press before the next Update handles it
    }

    /// <summary>Lays out every canvas and rebuilds the draw list now.</summary>
    public void UpdateLayout() => Rebuild(true);

    /// <summary>Lays out once per frame for pointer queries that come before PreRender.</summary>
    void EnsureLayout()
    {
        if (layoutFrame != Runtime.Time.FrameCount) Rebuild(false);
    }

    void Rebuild(bool withDraw)
    {
        layoutFrame = Runtime.Time.FrameCount;
        buildDraw = withDraw;
        if (withDraw) { draw.Clear(); drawStale = false; }
        nodes.Clear();
        hits.Clear();
        screenH = Runtime.Screen.Height;

        sorted.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) sorted.Add(c);
        sorted.Sort(static (a, b) =>
        {
            int ma = a.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
            int mb = b.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
            if (ma != mb) return ma.CompareTo(mb);
            if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
            return a.registration.CompareTo(b.registration);
        });

        foreach (var c in sorted)
            Visit(c.GameObject, c.RootFrame(), default, false, new PressMap(Vector2.Zero, 1f));
    }

    void Visit(GameObject go, in UiFrame f, RectF clip, bool hasClip, PressMap pm)
    {
        var rect = f.ScreenRect(screenH);
        int index = nodes.Count;
        nodes.Add(new Node { Go = go, Rect = rect, Clip = clip, HasClip = hasClip });
        bool clippedOut = hasClip && (clip.Width <= 0f || clip.Height <= 0f);

        var comps = go.Components;
        Button? button = null;
        ScrollView? view = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button b && b.Enabled) button = b;
            else if (comps[i] is ScrollView sv && sv.Enabled) view = sv;
        }
        if (button != null && button.IsPressed)
            pm = new PressMap(pm.Map(rect).Center, pm.Scale * button.PressedScale);

        bool hit = false;
        if (!clippedOut && !(hasClip && IsEmpty(rect.Intersect(clip))))
        {
            var drawRect = pm.Map(rect);
            float lengthScale = f.LengthScale * pm.Scale;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled) continue;
                hit |= g.RaycastTarget;
                if (buildDraw) Emit(g, drawRect, lengthScale, hasClip ? clip : default, Tint(g, button));
            }
            hit |= view != null;
        }
        if (hit) hits.Add(index);

        if (view != null)
        {
            view.Clamp();
            clip = hasClip ? clip.Intersect(rect) : rect;
            hasClip = true;
        }

        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var cg = children[i].GameObject;
            if (!cg.ActiveSelf || cg.IsDestroyed) continue;
            var crt = cg.GetComponent<RectTransform>();
            if (crt == null) continue; // not part of the UI
            Visit(cg, UiFrame.Child(f, crt), clip, hasClip, pm);
        }
    }

    Color Tint(Graphic g, Button? own)
    {
        if (own != null && own.Target == g)
        {
            if (!own.Interactable) return own.DisabledTint;
            if (own.IsPressed) return own.PressedTint;
        }
        else if (pressed != null && pressed.IsPressed && pressed.TargetGraphic == g) return pressed.PressedTint;
        return Color.White;
    }

    void Emit(Graphic g, RectF r, float lengthScale, RectF clip, Color tint)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = g.Color * tint;
        if (color.A <= 0f) return;
        if (g is Image img)
        {
            float fill = img.DrawnFill;
            if (fill <= 0f) return;
            draw.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Shape, Rect = r, Clip = clip, Color = color, Shape = img.Shape, Texture = img.Texture,
                CornerRadius = img.CornerRadius * lengthScale, Thickness = img.Thickness * lengthScale,
                Fill = fill, FillMethod = img.FillMethod, Rotation = img.Rotation,
            });
        }
        else if (g is Text t && t.Value.Length > 0)
        {
            draw.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, Rect = r, Clip = clip, Color = color, Fill = 1f, Text = t.Value,
                FontSize = t.FontSize * lengthScale, Align = t.Align,
                OutlineColor = t.OutlineColor, OutlineWidth = t.OutlineWidth * lengthScale,
                ShadowOffset = new Vector2(t.ShadowOffset.X, -t.ShadowOffset.Y) * lengthScale, ShadowColor = t.ShadowColor,
            });
        }
    }

    // ----- hit testing -----

    /// <summary>The node of the topmost raycast target under a screen point (bottom-left origin), or -1.</summary>
    int HitNode(Vector2 screenPoint)
    {
        var p = new Vector2(screenPoint.X, screenH - screenPoint.Y);
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var n = nodes[hits[i]];
            if (n.Rect.Contains(p) && (!n.HasClip || n.Clip.Contains(p))) return hits[i];
        }
        return -1;
    }

    /// <summary>The object of the topmost raycast target under a screen point (pixels, bottom-left), if any.</summary>
    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        EnsureLayout();
        int h = HitNode(screenPoint);
        return h >= 0 ? nodes[h].Go : null;
    }

    /// <summary>True while the pointer is over a raycast target: a press there belongs to the UI.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            EnsureLayout();
            return HitNode(Runtime.Input.PointerPosition) >= 0;
        }
    }

    /// <summary>The nearest enabled button at or above a hit object, up to its canvas.</summary>
    static Button? FindButton(GameObject go) => FindUp<Button>(go);

    static ScrollView? FindScrollView(GameObject go) => FindUp<ScrollView>(go);

    static T? FindUp<T>(GameObject go) where T : Component
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null && c.Enabled) return c;
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRootCanvas) break;
        }
        return null;
    }

    // ----- automation -----

    /// <summary>
    /// Clicks the first button named objectName that a finger could tap now: active, enabled, interactable,
    /// on screen and not covered by another raycast target at the centre of its visible part. A button a scroll
    /// view has moved out of sight is scrolled into view first. Returns false when there is none.
    /// </summary>
    public bool Press(string objectName)
    {
        UpdateLayout();
        for (int i = 0; i < nodes.Count; i++)
        {
            var go = nodes[i].Go;
            if (go.Name != objectName) continue;
            var b = go.GetComponent<Button>();
            if (b == null || !b.IsPressable) continue;
            if (!Reachable(i, b))
            {
                var view = go.Transform.Parent != null ? FindScrollView(go.Transform.Parent.GameObject) : null;
                if (view == null) continue;
                view.ScrollIntoView(b.RectTransform);
                UpdateLayout();
                if (!Reachable(i, b)) continue;
            }
            b.Click();
            return true;
        }
        return false;
    }

    /// <summary>The first object with this name that is active under an enabled canvas and not clipped away.</summary>
    public GameObject? FindVisible(string name)
    {
        UpdateLayout();
        foreach (var n in nodes)
            if (n.Go.Name == name && !(n.HasClip && IsEmpty(n.Rect.Intersect(n.Clip)))) return n.Go;
        return null;
    }

    /// <summary>
    /// Where the first visible object with this name is drawn, in screen pixels with the top-left origin (the
    /// window's own pixels), clipped to its scroll view; null when none is visible.
    /// </summary>
    public RectF? RectOf(string name)
    {
        UpdateLayout();
        foreach (var n in nodes)
        {
            if (n.Go.Name != name) continue;
            var r = n.HasClip ? n.Rect.Intersect(n.Clip) : n.Rect;
            if (!IsEmpty(r)) return r;
        }
        return null;
    }

    bool Reachable(int node, Button b)
    {
        var n = nodes[node];
        var visible = n.Rect.Intersect(new RectF(0f, 0f, Runtime.Screen.Width, screenH));
        if (n.HasClip) visible = visible.Intersect(n.Clip);
        if (IsEmpty(visible)) return false;
        var c = visible.Center;
        int h = HitNode(new Vector2(c.X, screenH - c.Y));
        return h >= 0 && FindButton(nodes[h].Go) == b;
    }

    static bool IsEmpty(RectF r) => r.Width <= 0f || r.Height <= 0f;
}
