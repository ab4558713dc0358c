/*
 * Runs the game scene at level 4 for 120 frames, then feeds one scripted throw and records touch
 * and player state for 90 more. The log is reported through the message of Assert.Fail.
 */
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class LevelProbeTests
{
    [Fact]
    public void Probe2()
    {
        GameValue.Reset(); GameValue.level = 4; GameValue.max_level = 4;
        PlayerCtrl.playerCtrl = null; LevelBuild.levelBuild = null;
        using var rt = new Runtime(1, 540, 960);
        // The batch covers only the build and is closed before the first frame.
        using (rt.Batch()) GameScene.Build(rt);
        for (int i = 0; i < 120; i++) { rt.Frame(1f/60f); rt.EndFrame(); }
        var pc = PlayerCtrl.playerCtrl!;
        var runner = new ScriptRunner();
        runner.Enqueue(new ScriptStep(ScriptStepKind.Throw) { Offset = default, Bend = 0 });
        var log = new List<string>();
        // Feed comes before Frame so that the frame sees the touch the runner has just set. The
        // phase is read only when a touch exists.
        for (int i = 0; i < 90; i++) { runner.Feed(rt); rt.Frame(1f/60f); rt.EndFrame(); log.Add($"{i}:{rt.Input.TouchCount}{(rt.Input.TouchCount>0?rt.Input.GetTouch(0).Phase.ToString():"")} t{pc.toch_input} p{pc.ThrowPending} f{pc.fire} {runner.Failure}"); }
        Assert.Fail(string.Join("\n", log));
        var t = ThrowAim.Target(rt);
        Assert.Fail($"ready {t.Ready} at {t.AimScreenPoint} start {GameValue.game_start} over {GameValue.game_over} camback {pc.cam_back} fire {pc.fire} pend {pc.ThrowPending} toch {pc.toch_input} win {pc.win_cam_move} z {pc.Transform.LocalPosition} step {pc.level_step} last {GameValue.last_target}");
    }
}
