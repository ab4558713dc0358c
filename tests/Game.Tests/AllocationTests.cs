using CardRelay.Bench;

namespace CardRelay.Game.Tests;

/// <summary>
/// The real game scene (level 1, headless, seeded) allocates nothing frame after frame once a first throw has
/// run: garbage made in every flight is what brings the collector into the middle of a throw. With the window's
/// static batching run on its renderers too, a volley's cards settling and leaving build nothing either.
/// </summary>
public class AllocationTests
{
    [Theory]
    [InlineData(ThrowBench.Phase.Idle, 0, false)]
    [InlineData(ThrowBench.Phase.Flight, 0, false)]
    [InlineData(ThrowBench.Phase.Flight, 12, false)]
    [InlineData(ThrowBench.Phase.Flight, 12, true)]
    public void The_game_scene_allocates_nothing_a_frame(ThrowBench.Phase phase, int volley, bool batched)
    {
        Assert.Equal(0.0, ThrowBench.BytesPerGameFrame(phase, volley, batched));
    }
}
