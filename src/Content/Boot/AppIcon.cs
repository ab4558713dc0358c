namespace CardRelay.Content;

/// <summary>
/// The game's icon, drawn in code at any size: two fanned cards on a blue tile, with the bent stroke of a throw
/// sweeping past them. The window shows it, and the release writes it as the Windows .ico and the Linux PNG.
/// </summary>
public static class AppIcon
{
    const int Samples = 4; // per side: 16 samples a pixel smooth every edge

    static readonly Color TileTop = Color.Hex("#2FA8F8"), TileBottom = Color.Hex("#5B4BE0");
    static readonly Color CardBack = Color.Hex("#F2553F"), CardBackTrim = Color.Hex("#FFD35A");
    static readonly Color CardFace = Color.Hex("#FFFFFF"), Pip = Color.Hex("#E8333B"), Edge = Color.Hex("#1D2A5A");
    static readonly Color Stroke = Color.Hex("#FFF6C8");

    /// <summary>The icon as a square texture (rows top to bottom, transparent outside the tile).</summary>
    public static Texture2D Draw(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "An icon needs at least 8 pixels a side.");
        var tex = new Texture2D(size, size, "app_icon");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        var c = Sample(p);
                        // premultiplied, so transparent samples do not darken the tile's edge
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                const float n = Samples * Samples;
                tex.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / n) : Color.Clear);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The colour at a point of the unit square (y down).</summary>
    static Color Sample(Vector2 p)
    {
        if (RoundedBox(p - new Vector2(0.5f, 0.5f), new Vector2(0.46f, 0.46f), 0.2f) > 0) return Color.Clear;
        var c = Color.Lerp(TileTop, TileBottom, p.Y);

        // the throw's stroke, bowed like a player's drag, behind the cards
        if (StrokeDistance(p) < 0.032f) c = Stroke;
        if (Arrowhead(p)) c = Stroke;

        c = Card(p, new Vector2(0.41f, 0.54f), -17f, c, back: true);
        c = Card(p, new Vector2(0.59f, 0.5f), 11f, c, back: false);
        return c;
    }

    static Color Card(Vector2 p, Vector2 centre, float degrees, Color under, bool back)
    {
        var q = Rotate(p - centre, -degrees * MathF.PI / 180f);
        var half = new Vector2(0.17f, 0.24f);
        float d = RoundedBox(q, half, 0.04f);
        if (d > 0) return under;
        if (d > -0.014f) return Edge;
        if (back)
        {
            float inner = RoundedBox(q, half - new Vector2(0.045f, 0.045f), 0.02f);
            return MathF.Abs(inner) < 0.012f ? CardBackTrim : CardBack;
        }
        // a diamond in the middle and a small one in the top corner
        if (MathF.Abs(q.X) / 0.09f + MathF.Abs(q.Y) / 0.13f <= 1f) return Pip;
        var corner = q - new Vector2(-0.11f, -0.17f);
        if (MathF.Abs(corner.X) / 0.03f + MathF.Abs(corner.Y) / 0.045f <= 1f) return Pip;
        return CardFace;
    }

    // quadratic curve from the lower left to the upper right, bent towards the upper left
    static readonly Vector2 S0 = new(0.12f, 0.86f), S1 = new(0.2f, 0.14f), S2 = new(0.8f, 0.2f);

    static Vector2 Curve(float t) => (1 - t) * (1 - t) * S0 + 2 * (1 - t) * t * S1 + t * t * S2;

    static float StrokeDistance(Vector2 p)
    {
        float best = float.MaxValue;
        const int steps = 48;
        for (int i = 0; i < steps; i++)
        {
            var a = Curve(i / (float)steps);
            var b = Curve((i + 1) / (float)steps);
            best = MathF.Min(best, SegmentDistance(p, a, b));
        }
        return best;
    }

    static bool Arrowhead(Vector2 p)
    {
        var tip = S2 + new Vector2(0.1f, 0.02f);
        var dir = Vector2.Normalize(tip - Curve(0.9f));
        var side = new Vector2(-dir.Y, dir.X);
        var baseCentre = tip - dir * 0.12f;
        return InTriangle(p, tip, baseCentre + side * 0.075f, baseCentre - side * 0.075f);
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>Signed distance to a box of half size <paramref name="half"/> with rounded corners.</summary>
    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
