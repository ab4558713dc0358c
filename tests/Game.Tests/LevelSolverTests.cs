using CardRelay.Content;

namespace CardRelay.Game.Tests;

public class LevelSolverTests
{
    [Fact]
    public void Every_level_of_the_catalogue_has_a_winning_line()
    {
        // The checked-in lines are tried first; a level they no longer win is searched again over the grid. The
        // levels are proved side by side in worker processes, as cardrelay report proves them.
        var lost = new List<string>();
        foreach (var p in LevelProver.Prove(Enumerable.Range(1, 95).ToList(), countGrid: null))
        {
            var r = p.Result;
            LevelSolutions.Table.TryGetValue(r.Level, out var known);
            if (!r.Won) lost.Add($"level {r.Level} has no winning throw at stage {r.FailedStage}");
            else if (known == null || !r.Line.SequenceEqual(known)) lost.Add($"level {r.Level} is won by {string.Join(" ", r.Line)}, not by its stored line (cardrelay report --solutions src/Content/Levels/solutions.txt rewrites them)");
        }
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }

    [Fact]
    public void Levels_proved_in_worker_processes_match_the_same_proofs_made_in_this_process()
    {
        // A gallery level, a level with a cut wall and a level whose stored line needs a bend; the counts too.
        var levels = new[] { 6, 8, 65 };
        var grid = LevelReport.GridFor(quick: true);
        var here = LevelProof.InProcess(levels, grid).Select(p => p.Format()).ToList();
        var there = LevelProver.Prove(levels, grid, workers: 2).Select(p => p.Format()).ToList();
        Assert.Equal(here, there);
        Assert.All(there, line => Assert.DoesNotContain("| -", line));
    }

    [Fact]
    public void A_proof_line_reads_back_as_the_same_proof()
    {
        var p = new LevelProof(new SolveResult(12, [new ThrowChoice(new System.Numerics.Vector2(-60, 0), 0.15f), default], 1), [3, 0], 47, 12345);
        var back = LevelProof.Parse(p.Format());
        Assert.Equal(p.Format(), back.Format());
        Assert.Equal(p.Result.Line, back.Result.Line);
        Assert.Null(back.Plain);
        var rated = p with { Plain = new RunFigures(1, 78), Perfect = new RunFigures(3, 88) };
        back = LevelProof.Parse(rated.Format());
        Assert.Equal((rated.Plain, rated.Perfect), (back.Plain, back.Perfect));
        Assert.Throws<FormatException>(() => LevelProof.Parse("12 -1 3"));
        Assert.Throws<FormatException>(() => LevelProof.Parse("12 -1 3 9 | 0,0,0 | 1 | 1 78 3"));
    }

    [Fact]
    public void A_stage_the_straight_throw_loses_is_won_by_a_bend_from_the_grid()
    {
        // Level 65's first stage has a crowd of figures across the straight line, with a gap to bend through.
        var solver = new LevelSolver(GameScene.Build);
        var straight = Enumerable.Repeat(LevelSolver.Grid[0], 5).ToList();
        var played = solver.Play(65, straight);
        Assert.Single(played);
        Assert.False(played[0].Passed(gallery: false));
        Assert.NotEqual("target2", played[0].EndTag);

        var r = solver.Solve(65, straight);
        Assert.True(r.Won);
        Assert.NotEqual(0f, r.Line[0].Bend);
        Assert.True(solver.Play(65, r.Line)[^1].Won);
    }

    [Theory]
    [InlineData(11, 7)]
    [InlineData(40, 8)]
    [InlineData(83, 9)]
    [InlineData(95, 10)]
    public void A_stored_line_wins_with_seeds_the_solver_never_tried(int level, int seed)
    {
        // The thrower draws its card's spin and its throw clip at random; a stored throw is one that gets through
        // whatever they are, not one that slipped past a wall by luck.
        var solver = new LevelSolver(GameScene.Build, seed);
        var played = solver.Play(level, LevelSolutions.Table[level]);
        Assert.True(played.Count == LevelSolver.Throws(level) && played[^1].Won,
            $"level {level}, seed {seed}: {string.Join(", ", played.Select(s => s.EndTag + " " + s.Outcome))}");
    }

    [Fact]
    public void A_gallery_level_is_won_after_its_three_throws_from_one_spot()
    {
        var solver = new LevelSolver(GameScene.Build);
        var r = solver.Play(6, Enumerable.Repeat(LevelSolver.Grid[0], 3).ToList());
        Assert.True(r[^1].Won);
        // At least one of the throws must end on a gallery target, so the win is not judged by its
        // last result alone.
        Assert.Contains(r, s => s.EndTag is "box" or "atm");
    }

    [Fact]
    public void The_grid_starts_with_the_straight_throw_and_holds_every_offset_and_bend_once()
    {
        // The default choice has zero offset and zero bend, which is the straight throw the other
        // tests take from Grid[0].
        Assert.Equal(default, LevelSolver.Grid[0]);
        Assert.Equal(45, LevelSolver.Grid.Distinct().Count());
        Assert.Contains(new ThrowChoice(new System.Numerics.Vector2(-120, 0), 0.2f), LevelSolver.Grid);
    }
}
