/*
 * Plays a shipped level with the bot up to the first hand-over, then samples the new thrower for
 * 40 steps: heading, position and the two shares of the cross-fade. The checks run over those
 * lists afterwards: the first sample must match the catcher, no step between neighbours may be
 * large, and the last sample must be the settled state. The catcher's place has to be recorded
 * while the game still runs towards the hand-over.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>The relay hand-over on a shipped level: the catcher becomes the thrower in place and it turns to the course, no pop.</summary>
public class HandOverTurnTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void The_next_thrower_starts_where_and_as_the_catcher_stood_and_turns_and_steps_smoothly_to_its_place(int level)
    {
        using var game = new ShippedScene(level, level, seed: 3) { Bot = new AutoPlayer() };
        var catcher = Vector3.Zero;
        Assert.True(game.Until(() =>
        {
            // The condition also records: each time it is evaluated with the catcher active it
            // stores the position, so the last one before the hand-over remains for the comparison
            // below.
            var c = game.Lb.end_player_obj[0];
            if (c != null && c.ActiveInHierarchy) catcher = c.Transform.Position;
            return game.Events.Any(e => e.rec.Is("stage", ("step", "1")));
        }, 60f), "no hand-over to stage 1");
        var figure = game.Pc.player_ani!.Transform;
        var fade = figure.GameObject.GetComponent<CameraNearFade>()!;
        var turn = figure.GameObject.GetComponent<HandOverTurn>()!;
        var facings = new List<float>();
        var spots = new List<Vector3>();
        var shown = new List<(float thrower, float catcher)>();
        for (int i = 0; i < 40; i++)
        {
            // Heading in degrees from -180 to 180, where 0 looks along +Z, down the course. It is
            // sampled before the step, so entry 0 is the state at the hand-over itself.
            facings.Add(MathF.Atan2(figure.Forward.X, figure.Forward.Z) * 180f / MathF.PI);
            spots.Add(figure.Position);
            shown.Add((fade.presence, turn.CatcherShown));
            game.Frames();
        }
        // the frame of the hand-over: on the catcher's spot, facing back down the course towards the camera as it
        // stood, the catcher's picture whole and the thrower not yet there
        Assert.True(Vector3.Distance(spots[0], catcher) < 0.05f, $"the thrower arrives {Vector3.Distance(spots[0], catcher):0.00} from where the catcher stood");
        // Facing back may read as 175 or -175. Both give 5 here, which is within the 15 allowed.
        Assert.True(MathF.Abs(MathF.Abs(facings[0]) - 180f) < 15f, $"the thrower arrives facing {facings[0]:0} degrees, not the camera");
        Assert.True(shown[0].thrower < 0.05f && shown[0].catcher > 0.95f, $"the hand-over starts {shown[0].thrower:0.00} thrower, {shown[0].catcher:0.00} catcher");
        float largest = 0f, stride = 0f;
        for (int i = 1; i < facings.Count; i++)
        {
            float step = MathF.Abs(facings[i] - facings[i - 1]);
            // Takes the shorter way round: a change from 179 to -179 reads as 358 and becomes 2.
            step = MathF.Min(step, 360f - step);
            largest = MathF.Max(largest, step);
            stride = MathF.Max(stride, Vector3.Distance(spots[i], spots[i - 1]));
            // Neither share may reverse: the thrower's only rises or holds, the catcher's only
            // falls or holds.
            Assert.True(shown[i].thrower >= shown[i - 1].thrower && shown[i].catcher <= shown[i - 1].catcher, $"the cross-fade turns back at frame {i}");
        }
        Assert.True(largest < 20f, $"the turn jumps {largest:0} degrees in one frame");
        Assert.True(stride < 0.15f, $"the thrower jumps {stride:0.00} in one frame");
        Assert.True(MathF.Abs(facings[^1]) < 1f, $"the thrower ends facing {facings[^1]:0} degrees, not down the course");
        // The fade must end exactly on its limits, and the helper object must be gone by then.
        Assert.Equal((1f, 0f), shown[^1]);
        Assert.Null(GameObject.Find("handover_ghost"));
    }
}
