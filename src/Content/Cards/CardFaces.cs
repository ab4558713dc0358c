/*
 * Draws and caches one texture per card skin from a table of looks. For clamps the skin number
 * and, the first time a skin is asked for, has Draw walk over the pixels, calling FacePixel for
 * the left half and BackPixel for the right at the same card position. Both paint from bottom to
 * top: a shape function gives a signed distance, Cover turns it into coverage, and Over blends the
 * next colour on. Distances must therefore stay in card units, where the card is 1 wide and 1.4
 * high, or edges turn blurred or jagged.
 */
namespace CardRelay.Content;

/// <summary>
/// Club has no case of its own in SuitShape but is its default, so a suit added here without a case
/// is drawn as a club.
/// </summary>
public enum Suit { Spade, Heart, Diamond, Club }

/// <summary>
/// Sunburst is the default case in Pattern, so a new member without a case comes out as rays.
/// </summary>
public enum BackPattern { Stripes, Checks, Dots, Lattice, Rings, Waves, Chevrons, Plaid, Sunburst }

/// <summary>The colours and drawings of one card skin.</summary>
public sealed record CardLook(string Name, Suit Suit, BackPattern Pattern, Color Back, Color Accent, Color Ink, bool Special);

/// <summary>
/// The card textures, drawn pixel by pixel from shapes and cached per skin: a face (border, corner and centre
/// suits) in the left half and a patterned back in the right half of one atlas (see <see cref="CardMesh"/>).
/// </summary>
public static class CardFaces
{
    /// <summary>
    /// 100 by 140 is the same 5:7 shape as CardMesh's 0.2 by 0.28; changing one side alone would
    /// stretch the suits on the card.
    /// </summary>
    public const int FaceWidth = 100;
    public const int FaceHeight = 140;

    /// <summary>The look of the cards a pickup gives; they join any formation, so they wear the bonus gold.</summary>
    public const int BonusLook = 27;

    /// <summary>
    /// The position in this table is the skin number, and FormationCards passes its template index
    /// as the look. Entries 0 to 15 are plain, 16 to 26 special and 27 is BonusLook, so add or move
    /// rows only together with those numbers.
    /// </summary>
    static readonly CardLook[] looks =
    [
        new("classic red", Suit.Heart, BackPattern.Lattice, C("#C8283C"), C("#F6D7DC"), C("#D01E3A"), false),
        new("navy", Suit.Spade, BackPattern.Stripes, C("#1F3A8A"), C("#7FA6F5"), C("#1B2740"), false),
        new("emerald", Suit.Club, BackPattern.Dots, C("#17835A"), C("#A5EBC9"), C("#0F3D2C"), false),
        new("sunset", Suit.Diamond, BackPattern.Sunburst, C("#F07A1A"), C("#FFD27A"), C("#E2461B"), false),
        new("violet", Suit.Spade, BackPattern.Waves, C("#6B2FB8"), C("#D2B5FF"), C("#301458"), false),
        new("teal", Suit.Heart, BackPattern.Checks, C("#128C95"), C("#9FE7EA"), C("#D2304A"), false),
        new("rose", Suit.Diamond, BackPattern.Rings, C("#E2568F"), C("#FFD3E5"), C("#C21E5A"), false),
        new("forest", Suit.Club, BackPattern.Chevrons, C("#3D6B22"), C("#CDE8A0"), C("#213A12"), false),
        new("charcoal", Suit.Spade, BackPattern.Plaid, C("#33363D"), C("#E0463C"), C("#1E2024"), false),
        new("sky", Suit.Heart, BackPattern.Dots, C("#3AA0E8"), C("#E8F6FF"), C("#D82B45"), false),
        new("lemon", Suit.Diamond, BackPattern.Stripes, C("#E8C31C"), C("#FFF6C2"), C("#D54A12"), false),
        new("plum", Suit.Club, BackPattern.Lattice, C("#7A1F5C"), C("#F0A7D6"), C("#3D0E2D"), false),
        new("ocean", Suit.Spade, BackPattern.Rings, C("#0E5E8C"), C("#6FD6F2"), C("#0B2A40"), false),
        new("coral", Suit.Heart, BackPattern.Chevrons, C("#F2694E"), C("#FFE0D4"), C("#C8283C"), false),
        new("mint", Suit.Club, BackPattern.Checks, C("#4CC3A0"), C("#F0FFF8"), C("#175E4A"), false),
        new("midnight", Suit.Diamond, BackPattern.Sunburst, C("#141B3D"), C("#F2C14E"), C("#C22746"), false),
        new("royal gold", Suit.Spade, BackPattern.Lattice, C("#B8860B"), C("#FFF0A8"), C("#3B2A05"), true),
        new("ruby", Suit.Heart, BackPattern.Sunburst, C("#9B0D26"), C("#FFB3C0"), C("#B0102E"), true),
        new("sapphire", Suit.Diamond, BackPattern.Waves, C("#1340A8"), C("#A8C8FF"), C("#1340A8"), true),
        new("jade", Suit.Club, BackPattern.Rings, C("#0B7A55"), C("#C8FFE4"), C("#06402C"), true),
        new("amethyst", Suit.Spade, BackPattern.Chevrons, C("#5A1E96"), C("#E4C8FF"), C("#2C0C4C"), true),
        new("flame", Suit.Heart, BackPattern.Stripes, C("#E23A0E"), C("#FFD84A"), C("#C21A0A"), true),
        new("ice", Suit.Diamond, BackPattern.Plaid, C("#7FD3F2"), C("#FFFFFF"), C("#1E77B8"), true),
        new("obsidian", Suit.Club, BackPattern.Sunburst, C("#101114"), C("#8C5BFF"), C("#101114"), true),
        new("neon", Suit.Spade, BackPattern.Dots, C("#0B0F2A"), C("#3CFFB4"), C("#0B0F2A"), true),
        new("rainbow", Suit.Heart, BackPattern.Waves, C("#FF5E7A"), C("#FFE66B"), C("#E0244A"), true),
        new("platinum", Suit.Diamond, BackPattern.Lattice, C("#8E98A8"), C("#F4F7FB"), C("#3A4250"), true),
        new("bonus gold", Suit.Diamond, BackPattern.Sunburst, C("#E8A317"), C("#FFF1B0"), C("#C06A00"), false),
    ];

    static readonly Dictionary<int, Texture2D> cache = new();
    /// <summary>
    /// Guards the cache and the drawing. CardMaterial calls For while it holds its own lock, so
    /// code run under this one must not call back into CardMaterial, or two threads could block
    /// each other.
    /// </summary>
    static readonly object gate = new();

    public static int LookCount => looks.Length;

    /// <summary>
    /// Out-of-range skins take the nearest end of the table: -1 gives look 0 and 40 gives look 27.
    /// </summary>
    public static CardLook Look(int skin) => looks[Math.Clamp(skin, 0, looks.Length - 1)];

    /// <summary>The atlas of a skin (face left, back right), drawn once.</summary>
    public static Texture2D For(int skin)
    {
        // Clamped before the lookup, so that out-of-range numbers share the end skins' cache
        // entries.
        skin = Math.Clamp(skin, 0, looks.Length - 1);
        lock (gate)
        {
            // Drawing inside the lock makes a second caller wait rather than draw the same skin
            // again. If Draw throws, nothing is stored and the next call tries anew.
            if (!cache.TryGetValue(skin, out var tex)) cache[skin] = tex = Draw(looks[skin]);
            return tex;
        }
    }

    static Color C(string hex) => Color.Hex(hex);

    static Texture2D Draw(CardLook look)
    {
        var tex = new Texture2D(2 * FaceWidth, FaceHeight, "card_" + look.Name.Replace(' ', '_'));
        for (int y = 0; y < FaceHeight; y++)
            for (int x = 0; x < FaceWidth; x++)
            {
                // Shape coordinates: card units with y up, origin at the card's centre, one unit = the face width.
                var p = new Vector2((x + 0.5f - FaceWidth / 2f) / FaceWidth, (FaceHeight / 2f - y - 0.5f) / FaceWidth);
                tex.SetPixel(x, y, FacePixel(look, p));
                // The back is drawn upright and unmirrored, like the face; CardMesh reverses u on
                // that side to suit.
                tex.SetPixel(FaceWidth + x, y, BackPixel(look, p));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The width of one pixel in card units, 0.01; Cover uses it to keep edges one pixel soft.
    /// </summary>
    const float Px = 1f / FaceWidth;
    /// <summary>
    /// Half the card's height in card units: 70 / 100 = 0.7, against a half width of 0.5.
    /// </summary>
    static float HalfH => FaceHeight / 2f / FaceWidth;

    static Color FacePixel(CardLook look, Vector2 p)
    {
        var paper = look.Special ? Color.Lerp(Color.White, look.Accent, 0.35f) : new Color(0.98f, 0.97f, 0.94f);
        // Outer band in the skin colour (also what the rim shows), then a thin inner frame line.
        var col = look.Back;
        // The paper is inset by 0.05, which leaves a 5-pixel band of the skin colour. CardMesh
        // samples the rim at u = 0.006, about 1.2 pixels in, so the band must stay wider than
        // that.
        col = Over(col, paper, Cover(RoundBox(p, new Vector2(0.5f - 0.05f, HalfH - 0.05f), 0.06f)));
        // Taking the absolute distance turns the filled box into its outline, and subtracting
        // 0.008 gives that line a width of 0.016, or 1.6 pixels.
        float frame = MathF.Abs(RoundBox(p, new Vector2(0.5f - 0.09f, HalfH - 0.09f), 0.04f)) - 0.008f;
        col = Over(col, look.Back.WithAlpha(0.55f), Cover(frame));

        var ink = look.Ink;
        // Centre suit, with a soft halo in the accent colour for the special cards.
        if (look.Special) col = Over(col, look.Accent.WithAlpha(0.6f), Cover(Circle(p, 0.3f)));
        // Dividing p by 0.42 draws the unit-high suit at 0.42 of its size; multiplying the result
        // by 0.42 brings the distance back to card units, which Cover needs. The pips below do the
        // same.
        col = Over(col, ink, Cover(SuitShape(look.Suit, p / 0.42f) * 0.42f));
        // Corner pips: top left upright, bottom right upside down.
        var corner = new Vector2(0.5f - 0.17f, HalfH - 0.2f);
        col = Over(col, ink, Cover(SuitShape(look.Suit, (p - new Vector2(-corner.X, corner.Y)) / 0.13f) * 0.13f));
        // Negating the offset turns the pip by half a turn, so it reads upright when the card is
        // turned round.
        col = Over(col, ink, Cover(SuitShape(look.Suit, -(p - new Vector2(corner.X, -corner.Y)) / 0.13f) * 0.13f));
        // Small pips above and below the centre make it read as a card rather than a badge.
        col = Over(col, ink.WithAlpha(0.85f), Cover(SuitShape(look.Suit, (p - new Vector2(0, 0.45f)) / 0.09f) * 0.09f));
        col = Over(col, ink.WithAlpha(0.85f), Cover(SuitShape(look.Suit, -(p - new Vector2(0, -0.45f)) / 0.09f) * 0.09f));
        return col;
    }

    static Color BackPixel(CardLook look, Vector2 p)
    {
        var col = look.Back;
        // The pattern fills the inner field; a white frame and a centre medallion sit on top.
        float field = RoundBox(p, new Vector2(0.5f - 0.1f, HalfH - 0.1f), 0.05f);
        float pattern = Pattern(look.Pattern, p);
        // The pattern is only a tint of the skin colour, up to 60% accent on plain cards and 85%
        // on special ones.
        var inner = Color.Lerp(look.Back, look.Accent, Cover(pattern) * (look.Special ? 0.85f : 0.6f));
        col = Over(col, inner, Cover(field));
        float frame = MathF.Abs(RoundBox(p, new Vector2(0.5f - 0.07f, HalfH - 0.07f), 0.06f)) - 0.012f;
        col = Over(col, new Color(1f, 1f, 1f, 0.9f), Cover(frame));
        // The disc in the skin colour hides the pattern at the centre, so it has to come after the
        // field and before the ring and suit.
        col = Over(col, look.Back, Cover(Circle(p, 0.17f)));
        col = Over(col, look.Accent, Cover(MathF.Abs(Circle(p, 0.17f)) - 0.012f));
        col = Over(col, look.Accent, Cover(SuitShape(look.Suit, p / 0.2f) * 0.2f));
        return col;
    }

    /// <summary>Signed distance to the pattern's ink (negative inside).</summary>
    static float Pattern(BackPattern kind, Vector2 p)
    {
        switch (kind)
        {
            case BackPattern.Stripes:
            {
                // Stripes run where x + y is constant. With s = 0 the result is -0.25 * 0.08 *
                // 0.707 = -0.014, 1.4 pixels inside the ink; 0.707 is there because x + y grows √2
                // times as fast as the distance across a stripe.
                float s = (p.X + p.Y) / 0.08f;
                return (MathF.Abs(s - MathF.Round(s)) - 0.25f) * 0.08f * 0.707f;
            }
            case BackPattern.Checks:
            {
                var c = p / 0.1f;
                float fx = c.X - MathF.Floor(c.X) - 0.5f, fy = c.Y - MathF.Floor(c.Y) - 0.5f;
                // Comparing with 0 also works left of and below the centre, where an odd sum
                // leaves a remainder of -1.
                bool on = (MathF.Floor(c.X) + MathF.Floor(c.Y)) % 2 == 0;
                float edge = MathF.Min(0.5f - MathF.Abs(fx), 0.5f - MathF.Abs(fy)) * 0.1f;
                return on ? -edge : edge;
            }
            case BackPattern.Dots:
            {
                var c = p / 0.09f;
                var f = new Vector2(c.X - MathF.Round(c.X), c.Y - MathF.Round(c.Y));
                return (f.Length() - 0.28f) * 0.09f;
            }
            case BackPattern.Lattice:
            {
                var c = p / 0.12f;
                float fx = MathF.Abs(c.X - MathF.Round(c.X)), fy = MathF.Abs(c.Y - MathF.Round(c.Y));
                // The lines fx + fy = 0.5 join up across cells into crossing diagonals; 0.09 is
                // half their width, in cells.
                return (MathF.Abs(fx + fy - 0.5f) - 0.09f) * 0.12f * 0.707f;
            }
            case BackPattern.Rings:
            {
                float r = p.Length() / 0.07f;
                return (MathF.Abs(r - MathF.Round(r)) - 0.22f) * 0.07f;
            }
            case BackPattern.Waves:
            {
                float y = (p.Y + 0.03f * MathF.Sin(p.X * 40f)) / 0.07f;
                // The sine makes the vertical distance too long on slopes. The exact factor would
                // run from 1 at a crest to about 0.64 at the steepest point, and 0.8 serves for
                // all of them.
                return (MathF.Abs(y - MathF.Round(y)) - 0.2f) * 0.07f * 0.8f;
            }
            case BackPattern.Chevrons:
            {
                // The absolute term is a zigzag with slope 1, so the bands bend at 45 degrees with
                // points up at multiples of 0.12; hence the factor 0.7, near 1/√2, below.
                float y = (p.Y + MathF.Abs((p.X / 0.12f) - MathF.Round(p.X / 0.12f)) * 0.12f) / 0.08f;
                return (MathF.Abs(y - MathF.Round(y)) - 0.22f) * 0.08f * 0.7f;
            }
            case BackPattern.Plaid:
            {
                float a = p.X / 0.1f, b = p.Y / 0.1f;
                float da = MathF.Abs(a - MathF.Round(a)) - 0.14f, db = MathF.Abs(b - MathF.Round(b)) - 0.14f;
                return MathF.Min(da, db) * 0.1f;
            }
            default: // Sunburst: rays from the centre
            {
                // Counts the angle in 24ths of a turn, one ray per 15 degrees. The count must be
                // whole, so that the rays meet at the left, where the angle jumps from 12 to -12.
                float angle = MathF.Atan2(p.Y, p.X) / (2 * MathF.PI) * 24f;
                float d = MathF.Abs(angle - MathF.Round(angle)) - 0.25f;
                // Turns the angle into arc length: 2π / 24 is about 0.26 per unit of radius. The
                // floor of 0.02 keeps the distance from shrinking to zero at the centre.
                return d * MathF.Max(p.Length(), 0.02f) * 0.26f;
            }
        }
    }

    // ----- shapes: signed distances in card units, negative inside -----

    /// <summary>A suit of height about one unit centred on the origin.</summary>
    static float SuitShape(Suit suit, Vector2 p)
    {
        switch (suit)
        {
            case Suit.Heart: return Heart(p);
            // A spade is a heart turned upside down and raised by 0.1, joined to a stem; the
            // smaller of two distances is the union of their shapes.
            case Suit.Spade: return MathF.Min(Heart(new Vector2(p.X, -p.Y + 0.1f)), Stem(p));
            case Suit.Diamond: return Rhombus(p, 0.36f, 0.5f);
            default:
            {
                float lobes = MathF.Min(Circle(p - new Vector2(0, 0.22f), 0.22f),
                    MathF.Min(Circle(p - new Vector2(-0.23f, -0.08f), 0.22f), Circle(p - new Vector2(0.23f, -0.08f), 0.22f)));
                // The small circle fills in the middle, where the three lobes meet.
                return MathF.Min(MathF.Min(lobes, Circle(p - new Vector2(0, 0.02f), 0.12f)), Stem(p));
            }
        }
    }

    static float Heart(Vector2 p)
    {
        float lobes = MathF.Min(Circle(p - new Vector2(-0.22f, 0.15f), 0.25f), Circle(p - new Vector2(0.22f, 0.15f), 0.25f));
        // The triangle's upper corners lie just inside the lobes, so they do not stick out of the
        // outline.
        return MathF.Min(lobes, Convex(p, new Vector2(-0.455f, 0.1f), new Vector2(0f, -0.5f), new Vector2(0.455f, 0.1f)));
    }

    static float Stem(Vector2 p) =>
        Convex(p, new Vector2(0, 0.05f), new Vector2(-0.19f, -0.5f), new Vector2(0.19f, -0.5f));

    static float Circle(Vector2 p, float r) => p.Length() - r;

    static float Rhombus(Vector2 p, float halfWidth, float halfHeight)
    {
        // The absolute values fold p into one quarter, leaving a single edge to measure. Dividing
        // by the length of its normal gives a distance: -0.18 / 0.616 = -0.29 at the centre, 0 at
        // a tip.
        float d = (MathF.Abs(p.X) * halfHeight + MathF.Abs(p.Y) * halfWidth - halfWidth * halfHeight);
        return d / MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight);
    }

    static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        // half is the full half size with the rounding included: the box is shrunk by r here and
        // grown again by the final - r. For half (0.45, 0.65) the centre gives -0.45, the distance
        // to the nearer side.
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A counter-clockwise triangle, as the largest distance outside any of its edges.</summary>
    static float Convex(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 u, Vector2 v)
        {
            var e = Vector2.Normalize(v - u);
            // Positive to the right of the edge from u to v, so the inside of a counter-clockwise
            // triangle is negative on all three edges. Corners in clockwise order would give no
            // negative point, and the shape would vanish.
            return (p.X - u.X) * e.Y - (p.Y - u.Y) * e.X;
        }
        return MathF.Max(Edge(p, a, b), MathF.Max(Edge(p, b, c), Edge(p, c, a)));
    }

    /// <summary>Anti-aliased coverage of a pixel by a shape at signed distance d.</summary>
    static float Cover(float d) => Mathf.Clamp01(0.5f - d / Px);

    static Color Over(Color under, Color over, float coverage)
    {
        float a = over.A * coverage;
        // Alpha is set to 1 whatever the inputs, so the finished pixels are opaque; the alpha of
        // over only weakens its colour.
        return new Color(under.R + (over.R - under.R) * a, under.G + (over.G - under.G) * a, under.B + (over.B - under.B) * a, 1f);
    }
}
