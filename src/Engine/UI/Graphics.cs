namespace CardRelay.Engine;

/// <summary>
/// Something the UI draws in its element's rectangle. Graphics draw in tree order (parents before children,
/// siblings in order); a fully transparent one is not drawn but still catches the pointer while it is a
/// raycast target.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether this graphic catches the pointer (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected override void Awake() => RectTransform.Of(GameObject);
}

public enum ImageType : byte { Simple, Filled }

/// <summary>A shape, optionally textured; when <see cref="Type"/> is Filled only part of it is drawn.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Image() => RaycastTarget = true;

    public Texture2D? Texture { get; set; }
    public UiShape Shape { get; set; } = UiShape.Rect;
    /// <summary>Corner radius of a rounded rectangle, canvas units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Line thickness of a ring, canvas units.</summary>
    public float Thickness { get; set; } = 8f;
    public ImageType Type { get; set; } = ImageType.Simple;
    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;
    /// <summary>Rotation about the rectangle's centre, degrees clockwise on screen (drawing only).</summary>
    public float Rotation { get; set; }

    /// <summary>Drawn part, 0 (nothing) to 1 (all); has an effect only when Filled. Out-of-range values clamp.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The fraction the draw list carries: the fill amount when Filled, else the whole shape.</summary>
    public float DrawnFill => Type == ImageType.Filled ? fillAmount : 1f;
}

/// <summary>A line or block of text, laid out by the window's font inside the element's rectangle.</summary>
public sealed class Text : Graphic
{
    string value = "";

    public Text() => Color = Color.FromBytes(50, 50, 50);

    public string Value { get => value; set => this.value = value ?? ""; }
    /// <summary>Height of one line, canvas units.</summary>
    public float FontSize { get; set; } = 40f;
    public TextAlign Align { get; set; } = TextAlign.UpperLeft;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline width, canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Shadow offset, canvas units, y up: (2, -2) puts the shadow below right. Zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The text's size in canvas units, measured by the UI's text measurer.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var m = GameObject.Runtime.GetSystem<UiSystem>()?.TextMeasurer ?? UiSystem.DefaultMeasurer;
            return m.Measure(value, FontSize);
        }
    }
}
