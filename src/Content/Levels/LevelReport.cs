namespace CardRelay.Content;

/// <summary>
/// The difficulty curve (cardrelay report): for every level, how many throws of the solver's grid win each stage
/// after the level's winning throws before it. Optionally writes the winning lines found.
/// </summary>
public static class LevelReport
{
    public static int Run(int? onlyLevel, bool quick, string? solutionsPath, TextWriter o)
    {
        var solver = new LevelSolver(GameScene.Build);
        var grid = quick ? LevelSolver.Grid.Where(c => c.Offset == Vector2.Zero).ToList() : LevelSolver.Grid.ToList();
        o.WriteLine($"level  throws winning per stage (of {grid.Count})   title");
        var solved = new List<SolveResult>();
        int lost = 0;
        var levels = onlyLevel is int one ? new[] { one } : Enumerable.Range(1, 95).ToArray();
        foreach (int level in levels)
        {
            LevelSolutions.Table.TryGetValue(level, out var known);
            var r = solver.Solve(level, known);
            solved.Add(r);
            string title = LevelFactory.Catalogue.FirstOrDefault(l => l.Number == level)?.Title ?? "";
            if (!r.Won)
            {
                lost++;
                o.WriteLine($"{level,5}  no winning throw at stage {r.FailedStage}   {title}");
                continue;
            }
            var counts = solver.WinningCounts(level, r.Line, grid);
            o.WriteLine($"{level,5}  {string.Join(" ", counts.Select(c => c.ToString().PadLeft(2))),-28}   {title}");
        }
        o.WriteLine($"({solver.Attempts} attempts, {solver.Frames} frames)");
        if (solutionsPath != null && onlyLevel == null) File.WriteAllText(solutionsPath, LevelSolutions.Format(solved));
        return lost == 0 ? 0 : 1;
    }
}
