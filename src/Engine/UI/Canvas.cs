namespace CardRelay.Engine;

public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a UI tree. Its rectangle covers the screen; its size in canvas units is the screen size divided
/// by the scale of its <see cref="CanvasScaler"/> (1 without one). Both render modes lay out in the screen
/// plane; camera canvases draw first, overlay canvases over them, each group by <see cref="SortOrder"/> and
/// then in the order the canvases were enabled. A canvas under another canvas is part of that canvas's tree.
/// </summary>
public sealed class Canvas : Component
{
    internal int registration;

    public int SortOrder { get; set; }
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>The camera a camera-space canvas is seen through (it does not change the layout here).</summary>
    public Camera? WorldCamera { get; set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject.GetComponent<CanvasScaler>();
            float s = scaler != null && scaler.Enabled ? scaler.ScaleFactor : 1f;
            return float.IsFinite(s) && s > 1e-6f ? s : 1f;
        }
    }

    /// <summary>The canvas size in canvas units: screen pixels / <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var sc = GameObject.Runtime.Screen;
            return new Vector2(sc.Width, sc.Height) / ScaleFactor;
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Lays out every canvas now, so rectangles read in a Start are current.</summary>
    public static void ForceUpdateCanvases() => Runtime.Current.GetSystem<UiSystem>()?.UpdateLayout();

    protected override void Awake() => RectTransform.Of(GameObject);

    protected override void OnEnable() => UiSystem.Of(GameObject.Runtime).Register(this);
    protected override void OnDisable() => GameObject.Runtime.GetSystem<UiSystem>()?.Unregister(this);
    protected override void OnDestroy() => GameObject.Runtime.GetSystem<UiSystem>()?.Unregister(this);

    /// <summary>The screen-filling frame; also writes the size back so the canvas's rectangle reads true.</summary>
    internal UiFrame RootFrame()
    {
        var sc = GameObject.Runtime.Screen;
        float s = ScaleFactor;
        var size = new Vector2(sc.Width, sc.Height) / s;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = size;
            rt.AnchoredPosition = size * 0.5f;
        }
        return new UiFrame
        {
            Local = new RectF(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y),
            Origin = new Vector2(sc.Width * 0.5f, sc.Height * 0.5f),
            Scale = new Vector2(s, s),
        };
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Chooses the canvas scale from the screen size; sits on the canvas's object.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    /// <summary>0 follows the width, 1 the height, between them a geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor;
            var sc = GameObject.Runtime.Screen;
            return Compute(new Vector2(sc.Width, sc.Height), ReferenceResolution, MatchWidthOrHeight, MatchMode);
        }
    }

    /// <summary>
    /// Scale for a screen against a reference resolution: the width and height ratios blended in log space by
    /// match (Expand takes the smaller ratio, Shrink the larger).
    /// </summary>
    public static float Compute(Vector2 screen, Vector2 reference, float match, ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float rx = screen.X / reference.X, ry = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(rx), MathF.Log2(ry), match)),
        };
    }
}
