using CardRelay.Content;

namespace CardRelay.Game.Tests;

public class RuntimeLeakTests
{
    static long LiveHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }

    [Fact]
    public void The_heap_stays_flat_across_many_solver_attempts_in_one_process()
    {
        // Each attempt builds the whole game scene in a fresh runtime and disposes it; nothing of a finished run
        // may stay reachable. A short attempt (one stage) keeps the test quick; the scene is built whole each time.
        var solver = new LevelSolver(GameScene.Build);
        var straight = new[] { LevelSolver.Grid[0] };
        for (int i = 0; i < 5; i++) solver.Play(1 + i, straight, stopAfter: 1); // caches and JIT warm up
        long before = LiveHeap();
        const int attempts = 40;
        for (int i = 0; i < attempts; i++) solver.Play(1 + i % 5, straight, stopAfter: 1);
        long after = LiveHeap();
        double growth = (after - before) / (double)before;
        Assert.True(growth < 0.05,
            $"live heap grew from {before / 1e6:0.0} MB to {after / 1e6:0.0} MB over {attempts} attempts ({growth:P1}, {(after - before) / attempts / 1e3:0} KB an attempt)");
    }
}
