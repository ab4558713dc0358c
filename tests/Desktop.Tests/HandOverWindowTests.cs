using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>
/// The relay hand-over in a real window, after a real stroke that the first catcher catches: the catcher fades into
/// the thrower on its own spot, and the thrower turns to the course.
/// </summary>
public sealed class HandOverWindowTests
{
    static float Facing(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [XInputFact]
    public void After_a_real_catch_the_next_thrower_takes_the_catchers_place_and_turns_to_the_course_over_many_frames()
    {
        Vector2[] stroke = [];
        HandOverTurn? turn = null;
        var catcher = Vector3.Zero;
        // (frame, facing of the thrower, its spot, how much of the catcher still shows) from the hand-over on
        var facings = new List<(long frame, float deg, Vector3 at, float catcher)>();
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady, 3600)
         .Do("aim at the catcher", w =>
         {
             stroke = ScriptRunner.ThrowPath(w.Rt.Screen.Width, w.Rt.Screen.Height, ThrowAim.Target(w.Rt).AimScreenPoint, 0f);
             XInput.MoveToScreen(w.Rt, stroke[0]);
         })
         .Wait(2).Do("press", _ => XInput.Down()).Wait(2);
        for (int i = 1; i < 21; i++)
        {
            int k = i;
            s.Do($"drag {k}", w => XInput.MoveToScreen(w.Rt, stroke[k])).Wait(1);
        }
        s.Do("release", _ => XInput.Up())
         .Until("the hand-over", _ =>
         {
             var c = LevelBuild.levelBuild!.end_player_obj[0];
             if (c != null && c.ActiveInHierarchy) catcher = c.Transform.Position;
             turn = PlayerCtrl.playerCtrl!.player_ani!.GetComponent<HandOverTurn>();
             return turn != null && turn.Remaining > 0f;
         }, 1200)
         // stopped half-way round, so the screenshot catches the turn
         .Until("half-way round", w =>
         {
             facings.Add((w.Frame, Facing(turn!.Transform), turn.Transform.Position, turn.CatcherShown));
             return turn!.Remaining <= 90f;
         }, 60);
        GameValue.Reset(); // a fresh process: level 1 from a new save
        new GameWindow().Run(s.Step, new AppOptions { Level = 1 }, maxFrames: 6000, shot: "hand_over");

        var trail = string.Join(" ", facings.Select(f => $"{f.frame}:{f.deg:0}/{f.catcher:0.00}"));
        Assert.True(Vector3.Distance(facings[0].at, catcher) < 0.05f, $"the thrower arrives {Vector3.Distance(facings[0].at, catcher):0.00} from where the catcher stood");
        Assert.True(facings[0].catcher > 0.95f && facings[^1].catcher is > 0.2f and < 0.8f, $"the catcher does not fade into the thrower: {trail}");
        Assert.True(MathF.Abs(MathF.Abs(facings[0].deg) - 180f) < 15f, $"the thrower arrives facing {facings[0].deg:0} degrees, not the camera as the catcher did: {trail}");
        Assert.True(facings.Count >= 8, $"half the turn took {facings.Count} frames: {trail}");
        for (int i = 1; i < facings.Count; i++)
        {
            float step = MathF.Abs(facings[i].deg - facings[i - 1].deg);
            Assert.True(MathF.Min(step, 360f - step) < 20f, $"the turn jumps at frame {facings[i].frame}: {trail}");
        }
    }
}
