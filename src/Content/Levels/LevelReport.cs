namespace CardRelay.Content;

/// <summary>
/// The difficulty curve (cardrelay report): for every level, how many throws of the solver's grid win each stage
/// after the level's winning throws before it. Optionally writes the winning lines found.
/// </summary>
public static class LevelReport
{
    /// <summary>Proves the given levels, counting winning throws over the grid (the launcher proves them side by side).</summary>
    public delegate IReadOnlyList<LevelProof> Prover(IReadOnlyList<int> levels, IReadOnlyList<ThrowChoice> grid);

    public static IReadOnlyList<ThrowChoice> GridFor(bool quick) =>
        quick ? LevelSolver.Grid.Where(c => c.Offset == Vector2.Zero).ToList() : LevelSolver.Grid.ToList();

    public static int Run(int? onlyLevel, bool quick, string? solutionsPath, TextWriter o, Prover? prove = null)
    {
        prove ??= static (levels, grid) => LevelProof.InProcess(levels, grid);
        var grid = GridFor(quick);
        o.WriteLine($"level  throws winning per stage (of {grid.Count})   title");
        var levels = onlyLevel is int one ? new[] { one } : Enumerable.Range(1, 95).ToArray();
        var proofs = prove(levels, grid);
        int lost = 0, attempts = 0;
        long frames = 0;
        foreach (var p in proofs)
        {
            attempts += p.Attempts;
            frames += p.Frames;
            var r = p.Result;
            string title = LevelFactory.Catalogue.FirstOrDefault(l => l.Number == r.Level)?.Title ?? "";
            if (!r.Won)
            {
                lost++;
                o.WriteLine($"{r.Level,5}  no winning throw at stage {r.FailedStage}   {title}");
                continue;
            }
            var counts = p.Counts ?? [];
            o.WriteLine($"{r.Level,5}  {string.Join(" ", counts.Select(c => c.ToString().PadLeft(2))),-28}   {title}");
        }
        o.WriteLine($"({attempts} attempts, {frames} frames)");
        if (solutionsPath != null && onlyLevel == null) File.WriteAllText(solutionsPath, LevelSolutions.Format(proofs.Select(p => p.Result)));
        return lost == 0 ? 0 : 1;
    }
}
