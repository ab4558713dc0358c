using System.Globalization;

namespace CardRelay.Content;

/// <summary>
/// One level proved by the solver: its winning line (or the stage no throw passes), optionally how many throws of a
/// grid win each stage and what a plain and a perfect run of that grid earn, and what it cost. Each level is proved in a fresh solver, so levels can be proved in any
/// order and in separate processes with the same result.
/// </summary>
public sealed record LevelProof(SolveResult Result, int[]? Counts, int Attempts, long Frames, RunFigures? Plain = null, RunFigures? Perfect = null)
{
    public int Level => Result.Level;

    /// <summary>
    /// Proves one level from its checked-in line; with a grid also counts the winning throws per stage and plays the
    /// grid's plain and perfect runs to their result screens.
    /// </summary>
    public static LevelProof Make(int level, IReadOnlyList<ThrowChoice>? countGrid)
    {
        var solver = new LevelSolver(GameScene.Build);
        LevelSolutions.Table.TryGetValue(level, out var known);
        var r = solver.Solve(level, known);
        bool gallery = GameValue.IsSixth(level);
        int[]? counts = null;
        RunFigures? plain = null, perfect = null;
        if (countGrid != null && r.Won)
        {
            counts = solver.WinningCounts(level, r.Line, countGrid, s => LevelReport.Reached(s, gallery));
            plain = solver.Extreme(level, r.Line, best: false, countGrid).Earned;
            perfect = solver.Extreme(level, r.Line, best: true, countGrid).Earned;
        }
        return new LevelProof(r, counts, solver.Attempts, solver.Frames, plain, perfect);
    }

    /// <summary>Proves the levels one after another in this process.</summary>
    public static IReadOnlyList<LevelProof> InProcess(IReadOnlyList<int> levels, IReadOnlyList<ThrowChoice>? countGrid) =>
        levels.Select(l => Make(l, countGrid)).ToList();

    /// <summary>
    /// One line of text: level, failed stage, attempts, frames; the line's throws; the counts; the stars, gold and
    /// boxes of the plain and the perfect run.
    /// </summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"{Level} {Result.FailedStage} {Attempts} {Frames} | {string.Join(" ", Result.Line)} | {(Counts == null ? "-" : string.Join(" ", Counts))} | {Runs()}");

    string Runs() => Plain is RunFigures a && Perfect is RunFigures b
        ? string.Create(CultureInfo.InvariantCulture, $"{a.Stars} {a.Gold} {a.Boxes} {b.Stars} {b.Gold} {b.Boxes}")
        : "-";

    public static LevelProof Parse(string text)
    {
        var parts = text.Split('|');
        if (parts.Length != 4) throw new FormatException($"not a level proof: \"{text}\"");
        var head = parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (head.Length != 4) throw new FormatException($"not a level proof: \"{text}\"");
        var ci = CultureInfo.InvariantCulture;
        var line = parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ThrowChoice.Parse).ToList();
        var c = parts[2].Trim();
        int[]? counts = c == "-" ? null : c.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, ci)).ToArray();
        var runs = parts[3].Trim() == "-" ? null : parts[3].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, ci)).ToArray();
        if (runs != null && runs.Length != 6) throw new FormatException($"not a level proof: \"{text}\"");
        return new LevelProof(new SolveResult(int.Parse(head[0], ci), line, int.Parse(head[1], ci)), counts,
            int.Parse(head[2], ci), long.Parse(head[3], ci),
            runs == null ? null : new RunFigures(runs[0], runs[1], runs[2]), runs == null ? null : new RunFigures(runs[3], runs[4], runs[5]));
    }
}
