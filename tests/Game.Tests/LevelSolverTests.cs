/*
 * Proves by simulated play that the catalogue's levels can be won. LevelSolver builds the real
 * game scene; Play runs a given list of throws and returns one result per stage played, while
 * Solve starts from a given line and looks for a winning one. The tests compare these results with
 * the stored solutions and with the solver's grid of throws.
 */
using CardRelay.Content;

namespace CardRelay.Game.Tests;

public class LevelSolverTests
{
    [Fact]
    public void Every_level_of_the_catalogue_has_a_winning_line()
    {
        // The checked-in lines are tried first; a level they no longer win is searched again over the grid.
        var solver = new LevelSolver(GameScene.Build);
        // Failures are collected rather than asserted at once, so one run names all the levels
        // concerned.
        var lost = new List<string>();
        for (int level = 1; level <= 95; level++)
        {
            // A level without a stored line leaves known null; it is then reported even when the
            // solver wins it.
            LevelSolutions.Table.TryGetValue(level, out var known);
            var r = solver.Solve(level, known);
            if (!r.Won) lost.Add($"level {level} has no winning throw at stage {r.FailedStage}");
            else if (known == null || !r.Line.SequenceEqual(known)) lost.Add($"level {level} is won by {string.Join(" ", r.Line)}, not by its stored line (cardrelay report --solutions src/Content/Levels/solutions.txt rewrites them)");
        }
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }

    [Fact]
    public void A_stage_the_straight_throw_loses_is_won_by_a_bend_from_the_grid()
    {
        // Level 65's third stage has an animated figure on the line that its formation cannot cut.
        var solver = new LevelSolver(GameScene.Build);
        var straight = Enumerable.Repeat(LevelSolver.Grid[0], 5).ToList();
        var played = solver.Play(65, straight);
        // Five throws are offered but only three results come back, because play ends at the stage
        // that is lost.
        Assert.Equal(3, played.Count);
        Assert.False(played[2].Passed(gallery: false));
        Assert.NotEqual("target2", played[2].EndTag);

        var r = solver.Solve(65, straight);
        Assert.True(r.Won);
        Assert.NotEqual(0f, r.Line[2].Bend);
        Assert.True(solver.Play(65, r.Line)[^1].Won);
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
