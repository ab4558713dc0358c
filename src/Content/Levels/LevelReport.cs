using System.Globalization;

namespace CardRelay.Content;

/// <summary>
/// The difficulty curve (cardrelay report): for every level, the share of the solver's grid of throws that wins each
/// stage after the level's winning throws before it (on a gallery: the share that reaches the stage's prize), the
/// median over the level's stages and its hardest stage, and what a plain run and a perfect run of the grid earn (stars
/// and gold: every stage's least and most rewarding throw that passes), then the same per band of levels. Optionally writes the
/// winning lines found and draws the curve as a picture.
/// </summary>
public static class LevelReport
{
    /// <summary>Proves the given levels, counting winning throws over the grid (the launcher proves them side by side).</summary>
    public delegate IReadOnlyList<LevelProof> Prover(IReadOnlyList<int> levels, IReadOnlyList<ThrowChoice> grid);

    public static IReadOnlyList<ThrowChoice> GridFor(bool quick) =>
        quick ? LevelSolver.Grid.Where(c => c.Offset == Vector2.Zero).ToList() : LevelSolver.Grid.ToList();

    /// <summary>
    /// A throw that counts for the curve: a catch; on a gallery (which cannot be lost) a throw that reached its
    /// prize, the gold box or the cash machine.
    /// </summary>
    public static bool Reached(StageResult r, bool gallery) => gallery ? r.EndTag is "box" or "atm" : r.Passed(false);

    /// <summary>The bands the curve is judged by (docs/levels.md).</summary>
    public static readonly (int From, int To)[] Bands = { (1, 3), (4, 10), (11, 18), (19, 36), (37, 60), (61, 79), (80, 95) };

    public static int Run(int? onlyLevel, bool quick, string? solutionsPath, TextWriter o, Prover? prove = null, string? picturePath = null, bool listThrows = false)
    {
        prove ??= static (levels, grid) => LevelProof.InProcess(levels, grid);
        var grid = GridFor(quick);
        o.WriteLine($"level  share of the {grid.Count} throws winning each stage   median  hardest   plain: stars gold boxes   perfect: stars gold boxes   title");
        var levels = onlyLevel is int one ? new[] { one } : Enumerable.Range(1, 95).ToArray();
        var proofs = prove(levels, grid);
        int lost = 0, attempts = 0;
        long frames = 0;
        var points = new List<DifficultyChart.Point>();
        var runs = new List<(int Level, RunFigures Plain, RunFigures Perfect)>();
        foreach (var p in proofs)
        {
            attempts += p.Attempts;
            frames += p.Frames;
            var r = p.Result;
            string title = LevelFactory.Catalogue.FirstOrDefault(l => l.Number == r.Level)?.Title ?? "";
            if (!r.Won)
            {
                lost++;
                o.WriteLine($"{r.Level,5}  no winning throw at stage {r.FailedStage} after {string.Join(" ", r.Line.Take(r.FailedStage))}   {title}");
                continue;
            }
            var shares = (p.Counts ?? []).Select(c => c / (float)grid.Count).ToArray();
            if (shares.Length == 0) continue;
            var point = new DifficultyChart.Point(r.Level, Median(shares), shares.Min(), GameValue.IsSixth(r.Level));
            points.Add(point);
            o.WriteLine($"{r.Level,5}  {Row(shares),-34}   {S(point.Median),6}  {S(point.Hardest),7}   {Earned(p.Plain),-24}   {Earned(p.Perfect),-26}   {title}");
            if (p.Plain is RunFigures a && p.Perfect is RunFigures b) runs.Add((r.Level, a, b));
        }
        o.WriteLine($"({attempts} attempts, {frames} frames)");
        if (points.Count > 1)
        {
            o.WriteLine();
            o.WriteLine("levels   median of the levels' median stage   hardest stage (level)");
            foreach (var (from, to) in Bands)
            {
                var band = points.Where(p => p.Level >= from && p.Level <= to).ToList();
                if (band.Count == 0) continue;
                var hard = band.OrderBy(p => p.Hardest).First();
                o.WriteLine($"{from,2}-{to,-3}   {S(Median(band.Select(p => p.Median).ToArray())),6}   highest {S(band.Max(p => p.Median))}   {S(hard.Hardest)} ({hard.Level})");
            }
        }
        if (runs.Count > 1)
        {
            o.WriteLine();
            o.WriteLine("levels   plain run: stars gold   perfect run: stars gold   (means)   levels whose stars differ");
            foreach (var (from, to) in Bands)
            {
                var band = runs.Where(x => x.Level >= from && x.Level <= to).ToList();
                if (band.Count == 0) continue;
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{from,2}-{to,-3}   {band.Average(x => x.Plain.Stars),10:0.0} {band.Average(x => x.Plain.Gold),5:0}   {band.Average(x => x.Perfect.Stars),12:0.0} {band.Average(x => x.Perfect.Gold),5:0}             {band.Count(x => x.Plain.Stars != x.Perfect.Stars)} of {band.Count}"));
            }
        }
        if (runs.Count > 0)
        {
            // A finale whose pile the best run cannot reach shows the player a target no throw can meet.
            var unreached = runs.Where(x => !GameValue.IsSixth(x.Level) && x.Perfect.Boxes == 0).Select(x => x.Level).ToList();
            o.WriteLine(unreached.Count == 0 ? "every finale's perfect run reaches boxes of its pile"
                : $"finales whose perfect run reaches no box: {string.Join(" ", unreached)}");
        }
        if (listThrows && onlyLevel is int only) ListThrows(only, grid, o);
        if (solutionsPath != null && onlyLevel == null) File.WriteAllText(solutionsPath, LevelSolutions.Format(proofs.Select(p => p.Result)));
        if (picturePath != null) DifficultyChart.Write(picturePath, points);
        return lost == 0 ? 0 : 1;
    }

    /// <summary>
    /// For a level designer: every stage's winning throws (offset x, offset y, bend) after the line found, up to the
    /// first stage none wins.
    /// </summary>
    static void ListThrows(int level, IReadOnlyList<ThrowChoice> grid, TextWriter o)
    {
        var solver = new LevelSolver(GameScene.Build);
        LevelSolutions.Table.TryGetValue(level, out var known);
        var r = solver.Solve(level, known);
        bool gallery = GameValue.IsSixth(level);
        int stages = r.Won ? r.Line.Count : r.FailedStage + 1;
        for (int k = 0; k < stages; k++)
        {
            var wins = grid.Where(c =>
            {
                var played = solver.Play(level, r.Line.Take(k).Append(c).ToList(), stopAfter: k + 1);
                return played.Count > k && Reached(played[k], gallery);
            }).ToList();
            o.WriteLine($"  stage {k}: {(wins.Count == 0 ? "none" : string.Join(" ", wins))}");
        }
    }

    static string Earned(RunFigures? f) => f is RunFigures e ? string.Create(CultureInfo.InvariantCulture, $"{new string('*', e.Stars),-3} {e.Gold,4} {e.Boxes,5}") : "-";

    static string S(float share) => share.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Shares as the report prints them: two decimals each.</summary>
    public static string Row(IEnumerable<float> shares) => string.Join(" ", shares.Select(S));

    public static float Median(IReadOnlyList<float> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) * 0.5f;
    }
}
