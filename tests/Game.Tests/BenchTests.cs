/*
 * Runs the UI layout benchmark while another runtime is current, then checks for a positive,
 * finite time and that same runtime afterwards.
 */
using CardRelay.Engine;
using CardRelay.Bench;

namespace CardRelay.Game.Tests;

public class BenchTests
{
    [Fact]
    public void The_ui_bench_returns_a_time_and_leaves_the_callers_runtime_current()
    {
        using var rt = new Runtime(1);
        double us = UiBench.LayoutAndHitTest(widgets: 20, frames: 5);
        Assert.True(us > 0 && double.IsFinite(us));
        Assert.Same(rt, Runtime.Current);
    }
}
