/*
 * Turns the UI system's draw list into raylib calls, in list order, so later commands paint over
 * earlier ones. The public Draw sets up the frame's state and passes each command to the private
 * Draw, which drops what can't be seen, narrows the scissor, applies rotation and then calls
 * DrawShape or DrawText. The fields scissor and screen hold only for the pass in progress and are
 * reset before its first command. Text is split and laid out by the same helpers for the
 * visibility test and for drawing, so both agree on where the lines fall.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Paints the UI system's draw list over the frame in window pixels (top-left origin). Partial fills:
/// horizontal grows from the left, vertical from the bottom, radial clockwise from twelve o'clock.
/// Horizontal and vertical fills and clip rectangles are scissor rectangles, so they stay axis-aligned
/// when a shape is rotated.
/// </summary>
internal sealed class UiRenderer
{
    const int GlTriangles = 4;
    /// <summary>
    /// Steps for a full turn. Fan scales this by the fill, while the circle sector and ring spend
    /// all 48 on whatever arc they draw.
    /// </summary>
    const int Segments = 48;

    readonly RaylibFont font;
    readonly GpuCache cache;
    /// <summary>
    /// The clip now open in raylib, null when scissor mode is off; SetScissor compares against it
    /// to skip needless changes.
    /// </summary>
    RectF? scissor;
    RectF screen;

    public UiRenderer(RaylibFont font, GpuCache cache)
    {
        this.font = font;
        this.cache = cache;
    }

    /// <summary>
    /// Commands of the last pass that were submitted; skipped ones and those that threw are not
    /// counted.
    /// </summary>
    public int Commands { get; private set; }

    public void Draw(Runtime rt)
    {
        var ui = rt.GetSystem<UiSystem>();
        Commands = 0;
        if (ui == null || ui.DrawList.Count == 0) return;
        // Batched vertices are drawn with the GL state at flush time, so earlier geometry must go
        // out before culling is turned off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        scissor = null;
        screen = new RectF(0f, 0f, rt.Screen.Width, rt.Screen.Height);
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            // An exception is logged against its command and the loop goes on with the next one.
            try { if (Draw(in cmd)) Commands++; }
            catch (Exception e) { rt.LogException(e); }
        }
        // Closes the last command's clip, then flushes while culling is still off.
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws one command; false when it could not reach the screen (a panel slid out of view).</summary>
    bool Draw(in UiDrawCommand c)
    {
        var r = c.Rect;
        // A clip without width or height means "no clip", not "clip everything away".
        RectF? clip = c.Clip.Width > 0f && c.Clip.Height > 0f ? c.Clip : null;
        bool rotated = c.Rotation != 0f;
        // Text can spill out of its box; its lines are tested once measured.
        if (c.Kind == UiDrawKind.Shape && Offscreen(rotated ? Circumscribed(r) : r, clip)) return false;
        float fill = Math.Clamp(c.Fill, 0f, 1f);
        if (c.Kind == UiDrawKind.Shape && fill < 1f && c.FillMethod != UiFillMethod.Radial360)
        {
            // With fill 0.25 a 200 wide rectangle at x 10 shows 10 to 60; with fill 0.3 a 100 high
            // one at y 20 shows 90 to 120.
            var part = c.FillMethod == UiFillMethod.Horizontal
                ? new RectF(r.X, r.Y, r.Width * fill, r.Height)
                : new RectF(r.X, r.Bottom - r.Height * fill, r.Width, r.Height * fill);
            clip = clip is RectF k ? k.Intersect(part) : part;
            if (clip.Value.Width <= 0f || clip.Value.Height <= 0f) return false;
        }
        // Rotated text skips this test, because the line boxes are measured unrotated.
        if (c.Kind == UiDrawKind.Text && !rotated && !TextReachesScreen(in c, clip)) return false;
        SetScissor(clip);

        if (rotated)
        {
            // The call nearest the vertices applies first: the centre moves to the origin, the
            // shape turns there, then it moves back.
            var centre = r.Center;
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0f);
            Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f); // y points down, so positive turns clockwise on screen
            Rlgl.Translatef(-centre.X, -centre.Y, 0f);
        }
        // Linear fills are already cut by the scissor, so only a radial fill is handed on to the
        // shape.
        if (c.Kind == UiDrawKind.Text) DrawText(in c);
        else DrawShape(in c, c.FillMethod == UiFillMethod.Radial360 ? fill : 1f);
        if (rotated) Rlgl.PopMatrix();
        return true;
    }

    bool Offscreen(RectF bounds, RectF? clip)
    {
        var seen = bounds.Intersect(screen);
        if (clip is RectF k) seen = seen.Intersect(k);
        return seen.Width <= 0f || seen.Height <= 0f;
    }

    /// <summary>The square about the rectangle's centre that holds it at any rotation.</summary>
    static RectF Circumscribed(RectF r)
    {
        // Half the diagonal: a 30 by 40 rectangle gives 25, so the square is 50 on a side.
        float h = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
        return new RectF(r.Center.X - h, r.Center.Y - h, 2f * h, 2f * h);
    }

    void SetScissor(RectF? clip)
    {
        if (clip == scissor) return;
        // An open scissor is ended before the next begins, so the two calls stay paired.
        if (scissor != null) EndScissorMode();
        scissor = clip;
        if (clip is RectF k)
            BeginScissorMode((int)MathF.Floor(k.X), (int)MathF.Floor(k.Y), (int)MathF.Ceiling(k.Width), (int)MathF.Ceiling(k.Height));
    }

    void DrawShape(in UiDrawCommand c, float radial)
    {
        var r = c.Rect;
        var col = RaylibBridge.ToRl(c.Color);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var centre = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        // Raylib measures degrees from the right with y down, so -90 is twelve o'clock; a quarter
        // fill runs from -90 to 0.
        float start = -90f, end = -90f + 360f * radial;

        // A texture takes precedence over the shape: a textured circle is painted as its whole
        // rectangle.
        if (c.Texture != null || c.Shape is UiShape.Rect)
        {
            var tex = c.Texture != null ? cache.GetTexture(c.Texture) : RaylibBridge.DefaultTexture;
            if (radial < 1f) { Fan(tex, r, radial, col); return; }
            if (c.Texture != null)
                DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0f, col);
            else DrawRectangleRec(rect, col);
            return;
        }
        switch (c.Shape)
        {
            case UiShape.RoundedRect:
                if (radial < 1f) { Fan(RaylibBridge.DefaultTexture, r, radial, col); return; }
                // Raylib takes roundness as a share of half the shorter side: corner radius 10 on
                // 100 by 40 gives 20 / 40 = 0.5.
                float roundness = Math.Clamp(c.CornerRadius * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
                if (roundness <= 0f) DrawRectangleRec(rect, col);
                else DrawRectangleRounded(rect, roundness, 12, col);
                break;
            case UiShape.Circle:
                if (radial < 1f) DrawCircleSector(centre, radius, start, end, Segments, col);
                else DrawCircleV(centre, radius, col);
                break;
            case UiShape.Ring:
                // The band is at least one pixel wide, and a thickness beyond the radius closes
                // the hole into a disc.
                float inner = MathF.Max(0f, radius - MathF.Max(1f, c.Thickness));
                DrawRing(centre, inner, radius, start, end, Segments, col);
                break;
            case UiShape.Triangle:
                // pointing up inside the rectangle, listed anticlockwise on screen as raylib wants
                DrawTriangle(new Vector2(centre.X, r.Y), new Vector2(r.X, r.Bottom), new Vector2(r.Right, r.Bottom), col);
                break;
        }
    }

    /// <summary>A rectangle swept clockwise from twelve o'clock by the fill fraction, as a textured fan.</summary>
    static void Fan(RTexture tex, RectF r, float fill, RColor col)
    {
        if (fill <= 0f) return;
        var centre = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // A quarter fill takes 12 steps; a fill of 0.01 would round up to 1 and is raised to 2.
        int steps = Math.Max(2, (int)MathF.Ceiling(Segments * fill));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(GlTriangles);
        Vector2 prev = Edge(0f);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(MathF.PI * 2f * fill * i / steps);
            // Flushes early if three more vertices don't fit, so a triangle is not split between
            // batches.
            Rlgl.CheckRenderBatchLimit(3);
            Corner(centre); Corner(prev); Corner(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float angle)
        {
            // Angle 0 points up and grows clockwise. The nearer of the two side distances wins:
            // with half sizes 50 and 20, 45 degrees gives t of about 28.3 and lands on the top
            // edge at (20, -20) from the centre. The threshold avoids dividing by a near-zero
            // component.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? hw / MathF.Abs(d.X) : float.MaxValue,
                                MathF.Abs(d.Y) > 1e-5f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return centre + d * t;
        }

        void Corner(Vector2 p)
        {
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            // Coordinates follow the position in the rectangle, so the image stays put while the
            // fill uncovers it.
            Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // A label's lines, split once for each text it shows; a one-line text is its own line.
    readonly Dictionary<string, string[]> split = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Reused by each one-line text, so the array Lines returns must be consumed before its next
    /// call.
    /// </summary>
    readonly string[] single = new string[1];

    string[] Lines(string text)
    {
        if (!text.Contains('\n')) { single[0] = text; return single; }
        if (split.TryGetValue(text, out var lines)) return lines;
        // Keys are string objects, not contents, so a label rebuilt often adds entries; dropping
        // them all past 256 bounds the cache.
        if (split.Count > 256) split.Clear();
        return split[text] = text.Split('\n');
    }

    /// <summary>Whether any line of the text, with its outline and shadow, lands on the screen.</summary>
    bool TextReachesScreen(in UiDrawCommand c, RectF? clip)
    {
        float size = MathF.Max(1f, c.FontSize);
        var lines = Lines(c.Text!);
        float y = TextTop(in c, size, lines.Length, out float lineHeight);
        // Outline 2 and shadow (3, -4) give 2 + 3 + 4 + 2 = 11 pixels on every side.
        float margin = MathF.Max(0f, c.OutlineWidth) + MathF.Abs(c.ShadowOffset.X) + MathF.Abs(c.ShadowOffset.Y) + 2f;
        foreach (var line in lines)
        {
            float w = font.Measure(line, size).X;
            float x = TextLeft(in c, w);
            if (!Offscreen(new RectF(x - margin, y - margin, w + 2f * margin, size + 2f * margin), clip)) return true;
            y += lineHeight;
        }
        return false;
    }

    float TextTop(in UiDrawCommand c, float size, int lineCount, out float lineHeight)
    {
        var r = c.Rect;
        // Two lines measure one size plus one advance, so subtracting the size leaves the advance.
        // At size 20 and advance 30, three lines make a block of 80.
        lineHeight = font.Measure("A\nA", size).Y - size; // raylib's own line advance
        float blockHeight = size + lineHeight * (lineCount - 1);
        // Align counts along rows of three: the quotient is the row and the remainder, used in
        // TextLeft, the column. Value 5 is row 1, column 2: middle right.
        return ((int)c.Align / 3) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.Bottom - blockHeight,
        };
    }

    static float TextLeft(in UiDrawCommand c, float width) => ((int)c.Align % 3) switch
    {
        0 => c.Rect.X,
        1 => c.Rect.X + (c.Rect.Width - width) * 0.5f,
        _ => c.Rect.Right - width,
    };

    void DrawText(in UiDrawCommand c)
    {
        var text = c.Text!;
        float size = MathF.Max(1f, c.FontSize);
        var lines = Lines(text);
        float y = TextTop(in c, size, lines.Length, out float lineHeight);
        var main = RaylibBridge.ToRl(c.Color);
        bool shadow = c.ShadowOffset != Vector2.Zero && c.ShadowColor.A > 0f;
        bool outline = c.OutlineWidth > 0f && c.OutlineColor.A > 0f;
        // Shadow and outline alpha are multiplied by the text's own, so a fading label takes them
        // along.
        var shadowCol = RaylibBridge.ToRl(c.ShadowColor.WithAlpha(c.ShadowColor.A * c.Color.A));
        var outlineCol = RaylibBridge.ToRl(c.OutlineColor.WithAlpha(c.OutlineColor.A * c.Color.A));
        foreach (var line in lines)
        {
            float x = TextLeft(in c, font.Measure(line, size).X);
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding doesn't build up over the lines.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow) font.Draw(line, pos + c.ShadowOffset, size, shadowCol);
            if (outline)
            {
                float o = c.OutlineWidth;
                // The outline is eight copies of the line, 45 degrees apart at the outline's
                // width, laid over the shadow and under the main text.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    font.Draw(line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, outlineCol);
                }
            }
            font.Draw(line, pos, size, main);
            y += lineHeight;
        }
    }
}
