/*
 * Paints the props' textures pixel by pixel in code. A property makes its texture at the first
 * read and keeps it in a static field, so later reads return the same object. The repeating
 * patterns hand a colour function to Pattern, while Sign and Face fill their own pixels. Shades
 * come from PropMeshes.Hash of whole-number cells rather than a random source. In the pictures y
 * grows downwards: the letters' top row and the eyes have the smaller y.
 */
namespace CardRelay.Content;

/// <summary>Tiling patterns and small pictures drawn in code, each made once.</summary>
public static class PropTextures
{
    static Texture2D? brick, stone, hedge, planks, staves, sign;
    static Texture2D[]? faces;

    /// <summary>Warm bricks in offset rows with light mortar.</summary>
    public static Texture2D Brick => brick ??= Pattern("brick", 64, (x, y) =>
    {
        // Odd rows shift by 16, half of the 32-pixel brick, so their upright joints start at x =
        // 16 and 48 instead of 0 and 32. The 64-pixel side holds four rows, an even number, so the
        // offset keeps alternating from one tile to the next.
        int row = y / 16, ox = row % 2 == 0 ? 0 : 16;
        bool mortar = y % 16 < 2 || (x + ox) % 32 < 2;
        float n = PropMeshes.Hash((x + ox) / 32, row) * 0.12f;
        return mortar ? Color.Hex("#F3E3CF") : Color.Lerp(Color.Hex("#E0674B"), Color.Hex("#C9503A"), n * 6f);
    });

    /// <summary>Large grey blocks with soft seams.</summary>
    public static Texture2D Stone => stone ??= Pattern("stone", 64, (x, y) =>
    {
        // A block is as wide as the texture, so a row has one upright seam: at x = 0 in row 0 and,
        // with the shift of 20, at x = 44 in row 1.
        int row = y / 32, ox = row % 2 == 0 ? 0 : 20;
        bool seam = y % 32 < 2 || (x + ox) % 64 < 2;
        float n = PropMeshes.Hash((x + ox) / 64, row, 3);
        var c = Color.Lerp(Color.Hex("#C9CDD6"), Color.Hex("#AEB3BF"), n);
        return seam ? Color.Hex("#8E93A0") : c.Scaled(0.96f + 0.06f * PropMeshes.Hash(x / 4, y / 4));
    });

    /// <summary>Leafy green speckle.</summary>
    public static Texture2D Hedge => hedge ??= Pattern("hedge", 64, (x, y) =>
    {
        float n = PropMeshes.Hash(x / 3, y / 3, 7);
        float m = PropMeshes.Hash(x / 7, y / 7, 9);
        return Color.Lerp(Color.Hex("#3FA34D"), Color.Hex("#6CCB5F"), n * 0.6f + m * 0.4f);
    });

    /// <summary>Vertical planks for crates.</summary>
    public static Texture2D Planks => planks ??= Pattern("planks", 64, (x, y) =>
    {
        bool gap = x % 16 < 1;
        // Half of the weight changes every 5 pixels along a plank and half is fixed per plank, so
        // whole planks differ in tone too.
        float grain = PropMeshes.Hash(x / 16, y / 5, 11) * 0.5f + PropMeshes.Hash(x / 16, 0, 12) * 0.5f;
        return gap ? Color.Hex("#9B6535") : Color.Lerp(Color.Hex("#E2A765"), Color.Hex("#CF8F4F"), grain);
    });

    /// <summary>Barrel staves with two iron hoops.</summary>
    public static Texture2D Staves => staves ??= Pattern("staves", 64, (x, y) =>
    {
        // "and" binds tighter than "or", so the hoops are rows 10 to 15 and 48 to 53. They are
        // tested before the gaps and therefore run unbroken across the staves.
        bool hoop = y is >= 10 and < 16 or >= 48 and < 54;
        if (hoop) return Color.Hex("#6B6F7A");
        bool gap = x % 8 < 1;
        return gap ? Color.Hex("#8A5A32") : Color.Lerp(Color.Hex("#C98B4E"), Color.Hex("#B57A40"), PropMeshes.Hash(x / 8, 5));
    });

    /// <summary>The cash machine's topper: "ATM" in white on green.</summary>
    public static Texture2D AtmSign => sign ??= Sign();

    /// <summary>Screen faces: 0 waiting, 1 smile, 2 sad.</summary>
    public static Texture2D[] Faces => faces ??= new[] { Face(0), Face(1), Face(2) };

    static Texture2D Pattern(string name, int size, Func<int, int, Color> at)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, at(x, y));
        t.Apply();
        return t;
    }

    static Texture2D Sign()
    {
        // 3x5 letters, scaled up by 6
        string[] a = { "010", "101", "111", "101", "101" };
        string[] tt = { "111", "010", "010", "010", "010" };
        string[] m = { "10001", "11011", "10101", "10001", "10001" };
        var t = new Texture2D(96, 48, "atm_sign");
        t.Fill(Color.Hex("#2BB673"));
        // A glyph cell becomes 5 by 6 pixels and 6 pixels of space follow each letter: A starts at
        // x = 12, T at 33 and M, five cells wide, at 54, ending at 78.
        int x0 = 12;
        foreach (var glyph in new[] { a, tt, m })
        {
            for (int gy = 0; gy < 5; gy++)
                for (int gx = 0; gx < glyph[gy].Length; gx++)
                    if (glyph[gy][gx] == '1')
                        for (int py = 0; py < 6; py++)
                            for (int px = 0; px < 5; px++)
                                t.SetPixel(x0 + gx * 5 + px, 9 + gy * 6 + py, Color.White);
            x0 += glyph[0].Length * 5 + 6;
        }
        t.Apply();
        return t;
    }

    static Texture2D Face(int kind)
    {
        var t = new Texture2D(64, 48, "face" + kind);
        var bg = kind switch { 1 => Color.Hex("#38D39F"), 2 => Color.Hex("#FF6B6B"), _ => Color.Hex("#4DA8FF") };
        var ink = Color.Hex("#FFFFFF");
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 64; x++)
            {
                // The distance to the nearer of the two eye centres lets one circle test, of
                // radius about 4.5, draw both eyes.
                float ex = MathF.Min(MathF.Abs(x - 22), MathF.Abs(x - 42)), ey = y - 18;
                bool eye = ex * ex + ey * ey < 20;
                float dx = x - 32, dy = y - (kind == 2 ? 40 : 24);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // The smile is the lower arc of a ring around y = 24 and the sad mouth the upper
                // arc of a ring around y = 40, so both fall within y = 27 to 38. Any other kind
                // gets a flat bar 17 pixels wide and 3 high.
                bool mouth = kind switch
                {
                    1 => r is > 11 and < 14.5f && dy > 2,
                    2 => r is > 9 and < 12.5f && dy < -2,
                    _ => MathF.Abs(y - 33) < 1.6f && MathF.Abs(dx) < 9,
                };
                t.SetPixel(x, y, eye || mouth ? ink : bg);
            }
        t.Apply();
        return t;
    }
}
