namespace CardRelay.Engine;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Units are canvas units (screen pixels divided by
/// the canvas scale), y up. Anchors are fractions of the parent's rectangle; the pivot is a fraction of this
/// rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point (the anchors
/// interpolated by the pivot); <see cref="SizeDelta"/> is the size beyond the anchors' span.
/// The object's Transform position and rotation are not used by the UI; its local scale (x, y) scales the
/// element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set => SetOffsets(OffsetMin, value);
    }

    void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public void SetStretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Fills the parent exactly.</summary>
    public void SetFill() => SetStretch();

    /// <summary>A fixed-size element anchored at one point of the parent (fractions), pivot defaulting to it.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>This element's rectangle in its own units, origin at the pivot, y up (X, Y = lower-left).</summary>
    public RectF Rect => ComputeFrame().Local;

    public Vector2 Size { get { var r = Rect; return new Vector2(r.Width, r.Height); } }

    /// <summary>This element's rectangle in its parent's units, origin at the parent's pivot, y up.</summary>
    public RectF RectInParent
    {
        get
        {
            var pf = ParentFrame();
            UiFrame.Place(pf, this, out var pivotPos, out var size);
            return new RectF(pivotPos.X - Pivot.X * size.X, pivotPos.Y - Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The pivot's position relative to the parent's pivot, in the parent's units: the value a screen point
    /// converted with <see cref="RectTransformUtility.ScreenPointToLocalPointInRectangle"/> on the parent gives.
    /// Setting it moves <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector2 LocalPosition
    {
        get
        {
            UiFrame.Place(ParentFrame(), this, out var pivotPos, out _);
            return pivotPos;
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            UiFrame.Place(ParentFrame(), this, out var pivotPos, out _);
            AnchoredPosition += value - pivotPos;
        }
    }

    /// <summary>The rectangle on screen in pixels, origin at the top-left (as in the draw list).</summary>
    public RectF WorldRect => ComputeFrame().ScreenRect(ScreenHeight);

    /// <summary>Whether a screen point (pixels, bottom-left origin) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        WorldRect.Contains(new Vector2(screenPoint.X, ScreenHeight - screenPoint.Y));

    float ScreenHeight => GameObject.Runtime.Screen.Height;

    /// <summary>The object's RectTransform, added if missing.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Geometry computed from the current values up the parent chain (no per-frame cache).</summary>
    internal UiFrame ComputeFrame()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas) return canvas.RootFrame();
        return UiFrame.Child(ParentFrame(), this);
    }

    internal UiFrame ParentFrame()
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return parent != null ? parent.ComputeFrame() : UiFrame.Screen(GameObject.Runtime.Screen);
    }
}

/// <summary>
/// A laid-out element: its rectangle in its own units (origin at the pivot, y up), the pivot's screen position
/// (pixels, bottom-left origin) and the pixels per unit along x and y.
/// </summary>
internal struct UiFrame
{
    public RectF Local;
    public Vector2 Origin;
    public Vector2 Scale;

    /// <summary>The whole screen at one pixel per unit; the parent of elements that are not under a canvas.</summary>
    public static UiFrame Screen(ScreenState s) => new()
    {
        Local = new RectF(-s.Width * 0.5f, -s.Height * 0.5f, s.Width, s.Height),
        Origin = new Vector2(s.Width * 0.5f, s.Height * 0.5f),
        Scale = Vector2.One,
    };

    /// <summary>Pivot position (parent units, relative to the parent's pivot) and size of rt inside parent.</summary>
    public static void Place(in UiFrame parent, RectTransform rt, out Vector2 pivotPos, out Vector2 size)
    {
        var p = parent.Local;
        var span = new Vector2(p.Width, p.Height);
        var corner = new Vector2(p.X, p.Y);
        var aMin = corner + rt.AnchorMin * span;
        var aMax = corner + rt.AnchorMax * span;
        size = aMax - aMin + rt.SizeDelta;
        pivotPos = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
    }

    public static UiFrame Child(in UiFrame parent, RectTransform rt)
    {
        Place(parent, rt, out var pivotPos, out var size);
        var ls = rt.Transform.LocalScale;
        return new UiFrame
        {
            Local = new RectF(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y),
            Origin = parent.Origin + parent.Scale * pivotPos,
            Scale = parent.Scale * new Vector2(ls.X, ls.Y),
        };
    }

    /// <summary>The rectangle in screen pixels with the origin at the top-left.</summary>
    public readonly RectF ScreenRect(float screenHeight)
    {
        float x0 = Origin.X + Scale.X * Local.X, x1 = Origin.X + Scale.X * (Local.X + Local.Width);
        float y0 = Origin.Y + Scale.Y * Local.Y, y1 = Origin.Y + Scale.Y * (Local.Y + Local.Height);
        float left = MathF.Min(x0, x1), top = MathF.Max(y0, y1);
        return new RectF(left, screenHeight - top, MathF.Max(0f, MathF.Abs(x1 - x0)), MathF.Max(0f, MathF.Abs(y1 - y0)));
    }

    /// <summary>Pixels per unit for lengths that have no direction (font size, corner radius).</summary>
    public readonly float LengthScale => MathF.Abs(Scale.Y);
}

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Converts a screen point (pixels, bottom-left origin) into rect's local units relative to its pivot.
    /// Our canvases all lie in the screen plane, so the camera does not change the result; the call fails only
    /// when the point or the rectangle's scale cannot be inverted. Points outside the rectangle still map.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 local)
    {
        _ = cam;
        local = Vector2.Zero;
        if (rect == null || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return false;
        var f = rect.ComputeFrame();
        if (MathF.Abs(f.Scale.X) < 1e-9f || MathF.Abs(f.Scale.Y) < 1e-9f) return false;
        local = (screenPoint - f.Origin) / f.Scale;
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls inside rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        _ = cam;
        return rect != null && rect.ContainsScreenPoint(screenPoint);
    }
}
