namespace CardRelay.Engine;

public enum UiDrawKind : byte { Shape, Text }

/// <summary>The outline of a UI shape; icons are built from these.</summary>
public enum UiShape : byte { Rect, RoundedRect, Circle, Ring, Triangle }

public enum UiFillMethod : byte { Horizontal, Vertical, Radial360 }

public enum TextAlign : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A rectangle in pixels; for drawing, the origin is the top-left of the screen and y grows down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>
/// One primitive of the UI, in screen pixels (top-left origin), in draw order. The UI system fills the list
/// every frame after layout; the window backend draws it over the 3D image.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    /// <summary>Pixels outside the clip are not drawn (scroll views); an empty clip means none.</summary>
    public RectF Clip;
    public Color Color;
    // Shapes
    public UiShape Shape;
    public Texture2D? Texture;
    public float CornerRadius;
    /// <summary>Ring thickness in pixels.</summary>
    public float Thickness;
    /// <summary>1 draws the whole shape; less draws part of it by <see cref="FillMethod"/>.</summary>
    public float Fill;
    public UiFillMethod FillMethod;
    /// <summary>Rotation of the shape about its centre, degrees clockwise on screen.</summary>
    public float Rotation;
    // Text
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public Color OutlineColor;
    public float OutlineWidth;
    public Vector2 ShadowOffset;
    public Color ShadowColor;
}

/// <summary>Measures text for layout; the window backend supplies the real font, headless runs an estimate.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Width 0.55 em per character, height one line per font size: close to a bold sans.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        int lines = 1, longest = 0, cur = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; longest = Math.Max(longest, cur); cur = 0; }
            else cur++;
        }
        longest = Math.Max(longest, cur);
        return new Vector2(longest * fontSize * 0.55f, lines * fontSize);
    }
}
