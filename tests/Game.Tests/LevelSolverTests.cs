using CardRelay.Content;

namespace CardRelay.Game.Tests;

public class LevelSolverTests
{
    [Theory]
    [InlineData(6)] [InlineData(9)]
    public void Probe(int level)
    {
        var solver = new LevelSolver(GameScene.Build) { DebugLines = new() };
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var r = solver.Play(level, Array.Empty<ThrowChoice>(), then: LevelSolver.Grid[0]);
        Assert.Fail(string.Join(" | ", r) + $" frames {solver.Frames} ms {sw.ElapsedMilliseconds}\n" + string.Join("\n", solver.DebugLines.Take(40)));
    }
}
