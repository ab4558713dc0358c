using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>The relay hand-over on a shipped level: the thrower turns from the camera to the course, no pop.</summary>
public class HandOverTurnTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void The_next_thrower_starts_facing_the_camera_as_the_catcher_did_and_turns_smoothly_to_the_course(int level)
    {
        using var game = new ShippedScene(level, level, seed: 3) { Bot = new AutoPlayer() };
        Assert.True(game.Until(() => game.Events.Any(e => e.rec.Is("stage", ("step", "1"))), 60f), "no hand-over to stage 1");
        var figure = game.Pc.player_ani!.Transform;
        var facings = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            facings.Add(MathF.Atan2(figure.Forward.X, figure.Forward.Z) * 180f / MathF.PI);
            game.Frames();
        }
        // the frame of the hand-over: facing back down the course towards the camera, as the catcher stood
        Assert.True(MathF.Abs(MathF.Abs(facings[0]) - 180f) < 15f, $"the thrower arrives facing {facings[0]:0} degrees, not the camera");
        float largest = 0f;
        for (int i = 1; i < facings.Count; i++)
        {
            float step = MathF.Abs(facings[i] - facings[i - 1]);
            step = MathF.Min(step, 360f - step);
            largest = MathF.Max(largest, step);
        }
        Assert.True(largest < 20f, $"the turn jumps {largest:0} degrees in one frame");
        Assert.True(MathF.Abs(facings[^1]) < 1f, $"the thrower ends facing {facings[^1]:0} degrees, not down the course");
    }
}
