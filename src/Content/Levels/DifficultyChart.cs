/*
 * Rasterises win shares per level into a pixel buffer in memory and passes it to the PNG writer.
 * Draw maps levels and shares to pixels and paints back to front, so the order of its calls
 * decides what covers what. Dashed and Text break their shapes into rectangles, and Fill alone
 * writes bytes, clipping to the image. No state is kept between calls beyond constant colours and
 * glyphs.
 */
namespace CardRelay.Content;

/// <summary>
/// Draws the difficulty curve as a picture (docs/difficulty.png): for every level a bar to the median share of
/// winning throws over its stages and a dot at its hardest stage, with the target lines, written as a PNG.
/// </summary>
public static class DifficultyChart
{
    /// <summary>
    /// The margins leave a plot of 1050 by 370 pixels, from x 70 to 1120 and y 50 to 420. Legend
    /// and label offsets are tuned to this size.
    /// </summary>
    const int W = 1140, H = 480, Left = 70, Right = 20, Top = 50, Bottom = 60;
    static readonly Color Back = Color.Hex("#FFFFFF"), Grid = Color.Hex("#E5E5E5"), Ink = Color.Hex("#222222");
    static readonly Color Median = Color.Hex("#4D96FF"), Bonus = Color.Hex("#FFB347"), Hardest = Color.Hex("#E63946"), Goal = Color.Hex("#2A9D8F");

    /// <summary>One level's figures: the median and the lowest share of its stages; bonus marks a gallery.</summary>
    public readonly record struct Point(int Level, float Median, float Hardest, bool Bonus);

    public static void Write(string path, IReadOnlyList<Point> points) => PngFile.Write(path, W, H, Draw(points));

    /// <summary>
    /// Returns W * H * 4 bytes, rows from the top, in R, G, B, A order. An empty list still yields
    /// the axes, goals and legend.
    /// </summary>
    public static byte[] Draw(IReadOnlyList<Point> points)
    {
        var px = new byte[W * H * 4];
        Fill(px, 0, 0, W, H, Back);
        int plotW = W - Left - Right, plotH = H - Top - Bottom;
        // Rows grow downward, so a share is flipped: 1 gives 50, 0.5 gives 235, 0 gives 420.
        // Clamping keeps shares outside 0 to 1 on the plot's edge.
        int Y(float share) => Top + (int)MathF.Round((1f - Math.Clamp(share, 0f, 1f)) * plotH);
        // The axis has room for 95 levels, about 11.05 pixels each. Half a level is subtracted so
        // a whole number lands mid-slot: X(0.5) is 70, X(1) is 76, X(95.5) is 1120.
        float slot = plotW / 95f;
        int X(float level) => Left + (int)MathF.Round((level - 0.5f) * slot);

        for (int k = 0; k <= 10; k++)
        {
            int y = Y(k / 10f);
            Fill(px, Left, y, plotW, 1, Grid);
            // Odd steps get a line but no label. The invariant culture guarantees a '.', which has
            // a glyph; a decimal comma would leave a gap.
            Text(px, k % 2 == 0 ? (k / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "", Left - 34, y - 5, 2, Ink);
        }
        foreach (var p in points)
        {
            // Bars span 0.8 of a slot, leaving a gap between neighbours: level 1 covers x 71 to
            // 79, level 2 starts at 82.
            int x0 = X(p.Level - 0.4f), x1 = X(p.Level + 0.4f);
            int y = Y(p.Median);
            // A median of 0 gives height 0, so no bar appears.
            Fill(px, x0, y, Math.Max(1, x1 - x0), Y(0) - y, p.Bonus ? Bonus : Median);
            int hy = Y(p.Hardest), hx = X(p.Level);
            Fill(px, hx - 3, hy - 3, 7, 7, Hardest);
        }
        // The target: at most half after level 10, at most a fifth in levels 80 to 95.
        Dashed(px, X(10.5f), X(95.5f), Y(0.5f), Goal);
        Dashed(px, X(79.5f), X(95.5f), Y(0.2f), Goal);
        // The extra pixel makes the vertical axis reach row 420, where the horizontal one runs.
        Fill(px, Left, Top, 1, plotH + 1, Ink);
        Fill(px, Left, Y(0), plotW, 1, Ink);
        for (int l = 10; l <= 90; l += 10)
        {
            Fill(px, X(l), Y(0), 1, 6, Ink);
            Text(px, l.ToString(System.Globalization.CultureInfo.InvariantCulture), X(l) - 6, Y(0) + 10, 2, Ink);
        }
        Text(px, "LEVEL", W / 2 - 25, H - 24, 2, Ink);
        Text(px, "SHARE OF THE SOLVER GRID THAT WINS", Left, 12, 2, Ink);
        int lx = W - Right - 470;
        Fill(px, lx, 14, 14, 10, Median); Text(px, "MEDIAN STAGE", lx + 20, 14, 2, Ink);
        Fill(px, lx + 150, 14, 14, 10, Bonus); Text(px, "BONUS", lx + 170, 14, 2, Ink);
        Fill(px, lx + 245, 15, 7, 7, Hardest); Text(px, "HARDEST STAGE", lx + 258, 14, 2, Ink);
        Fill(px, lx + 410, 19, 14, 2, Goal); Text(px, "GOAL", lx + 430, 14, 2, Ink);
        return px;
    }

    static void Dashed(byte[] px, int x0, int x1, int y, Color c)
    {
        // Dashes are 6 pixels with gaps of 4; the last is cut so it does not pass x1.
        for (int x = x0; x < x1; x += 10) Fill(px, x, y - 1, Math.Min(6, x1 - x), 3, c);
    }

    static void Fill(byte[] px, int x, int y, int w, int h, Color c)
    {
        byte r = (byte)(c.R * 255), g = (byte)(c.G * 255), b = (byte)(c.B * 255);
        // Clipping is to the image, not the plot, so a level above 95 spills into the right
        // margin.
        for (int j = Math.Max(0, y); j < Math.Min(H, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(W, x + w); i++)
            {
                int at = (j * W + i) * 4;
                px[at] = r; px[at + 1] = g; px[at + 2] = b; px[at + 3] = 255;
            }
    }

    /// <summary>Upper-case words and numbers in a 3 by 5 pixel font, scaled.</summary>
    static void Text(byte[] px, string s, int x, int y, int scale, Color c)
    {
        foreach (char ch in s)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int j = 0; j < 5; j++)
                    for (int i = 0; i < 3; i++)
                        if (rows[j][i] == '#') Fill(px, x + i * scale, y + j * scale, scale, scale, c);
            // Advances even for a character without a glyph, which leaves a blank. At scale 2 each
            // character takes 8 pixels.
            x += 4 * scale;
        }
    }

    /// <summary>
    /// Each glyph needs five rows of three characters, since Text indexes them unchecked. Several
    /// letters, such as C and P, have no entry; add them before using them in a label.
    /// </summary>
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = ["###", "#.#", "#.#", "#.#", "###"], ['1'] = [".#.", "##.", ".#.", ".#.", "###"],
        ['2'] = ["###", "..#", "###", "#..", "###"], ['3'] = ["###", "..#", ".##", "..#", "###"],
        ['4'] = ["#.#", "#.#", "###", "..#", "..#"], ['5'] = ["###", "#..", "###", "..#", "###"],
        ['6'] = ["###", "#..", "###", "#.#", "###"], ['7'] = ["###", "..#", ".#.", ".#.", ".#."],
        ['8'] = ["###", "#.#", "###", "#.#", "###"], ['9'] = ["###", "#.#", "###", "..#", "###"],
        ['.'] = ["...", "...", "...", "...", ".#."], [' '] = ["...", "...", "...", "...", "..."],
        ['A'] = [".#.", "#.#", "###", "#.#", "#.#"], ['B'] = ["##.", "#.#", "##.", "#.#", "##."],
        ['D'] = ["##.", "#.#", "#.#", "#.#", "##."], ['E'] = ["###", "#..", "##.", "#..", "###"],
        ['F'] = ["###", "#..", "##.", "#..", "#.."], ['G'] = ["###", "#..", "#.#", "#.#", "###"],
        ['H'] = ["#.#", "#.#", "###", "#.#", "#.#"], ['I'] = ["###", ".#.", ".#.", ".#.", "###"],
        ['L'] = ["#..", "#..", "#..", "#..", "###"], ['M'] = ["#.#", "###", "###", "#.#", "#.#"],
        ['N'] = ["##.", "#.#", "#.#", "#.#", "#.#"], ['O'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['R'] = ["##.", "#.#", "##.", "#.#", "#.#"], ['S'] = ["###", "#..", "###", "..#", "###"],
        ['T'] = ["###", ".#.", ".#.", ".#.", ".#."], ['U'] = ["#.#", "#.#", "#.#", "#.#", "###"],
        ['V'] = ["#.#", "#.#", "#.#", "#.#", ".#."], ['W'] = ["#.#", "#.#", "###", "###", "#.#"],
    };
}
