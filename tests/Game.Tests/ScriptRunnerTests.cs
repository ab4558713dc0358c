/*
 * Drives a ScriptRunner against a headless Runtime at 60 frames a second and checks what each
 * script step does to the touch input. Every loop calls Feed before Frame, so that a frame sees
 * the input the runner has just supplied. The until test publishes panel events through GameTrace,
 * which the runner matches against its pattern. ThrowPath is tested by itself, as plain geometry
 * in screen pixels.
 */
using CardRelay.Engine;
using CardRelay.Game;
using System.Numerics;

namespace CardRelay.Game.Tests;

public class ScriptRunnerTests
{
    [Fact]
    public void A_drag_presses_moves_and_releases_in_game_time()
    {
        var script = Script.Parse("{\"steps\": [{\"wait\": 0.5}, {\"drag\": [[100, 100], [100, 400]], \"duration\": 0.5}, {\"tap\": [50, 60]}]}");
        using var rt = new Runtime(seed: 1);
        var runner = new ScriptRunner(script);
        var phases = new List<(long frame, TouchPhase phase, Vector2 pos)>();
        for (int i = 0; i < 120 && !runner.Finished; i++)
        {
            runner.Feed(rt);
            rt.Frame(1f / 60f);
            // The touch is read after the frame, so the list holds the phases the game saw; frames
            // without a touch, such as those of the wait, add nothing.
            if (rt.Input.TouchCount > 0) phases.Add((rt.Time.FrameCount, rt.Input.GetTouch(0).Phase, rt.Input.GetTouch(0).Position));
        }
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
        var began = phases.Where(p => p.phase == TouchPhase.Began).ToList();
        var ended = phases.Where(p => p.phase == TouchPhase.Ended).ToList();
        Assert.Equal(2, began.Count);
        Assert.Equal(2, ended.Count);
        Assert.InRange(began[0].frame, 30, 32); // after the half-second wait
        Assert.Equal(new Vector2(100, 100), began[0].pos);
        Assert.Equal(new Vector2(100, 400), ended[0].pos);
        // A drag of 0.5 s is 30 frames at 60 a second; the range leaves a few frames for the press
        // and the release.
        Assert.InRange(ended[0].frame - began[0].frame, 29, 33);
        Assert.True(phases.Count(p => p.phase == TouchPhase.Moved) > 20);
        Assert.Equal(new Vector2(50, 60), began[1].pos);
        Assert.Equal(1, ended[1].frame - began[1].frame);
    }

    [Fact]
    public void Until_waits_for_a_matching_trace_event_and_times_out_otherwise()
    {
        var trace = new TraceLog(capture: true);
        using var rt = new Runtime(seed: 1, trace: trace);
        var runner = new ScriptRunner(Script.Parse("{\"steps\": [{\"until\": \"panel:name=over_ui,shown=true\", \"timeout\": 2}]}"));
        // Thirty frames are 0.5 s, well inside the 2 s timeout, so the step is still waiting when
        // the events arrive.
        for (int i = 0; i < 30; i++) { runner.Feed(rt); rt.Frame(1f / 60f); }
        // Two near misses: the wrong name with shown true, then the right name with shown false.
        // Both terms of the pattern have to match in the same event.
        GameTrace.Panel("revival_ui", true);
        GameTrace.Panel("over_ui", false);
        runner.Feed(rt); rt.Frame(1f / 60f);
        Assert.False(runner.Finished);
        GameTrace.Panel("over_ui", true);
        runner.Feed(rt); rt.Frame(1f / 60f);
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);

        var late = new ScriptRunner(Script.Parse("{\"steps\": [{\"until\": \"outcome\", \"timeout\": 1}]}"));
        // Ninety frames are 1.5 s, enough to pass the 1 s timeout; no outcome event is published.
        for (int i = 0; i < 90 && !late.Finished; i++) { late.Feed(rt); rt.Frame(1f / 60f); }
        Assert.Contains("timed out", late.Failure);
    }

    [Fact]
    public void A_throw_path_starts_at_the_bottom_centre_and_bows_by_the_bend()
    {
        var straight = ScriptRunner.ThrowPath(540, 960, new Vector2(270, 700), 0f);
        // The stroke starts at half the width and 12% of the height: (270, 115.2) on a 540 × 960
        // screen.
        Assert.Equal(new Vector2(270, 960 * 0.12f), straight[0]);
        Assert.Equal(new Vector2(270, 700), straight[^1]);
        Assert.All(straight, p => Assert.Equal(270f, p.X, 3));
        var bent = ScriptRunner.ThrowPath(540, 960, new Vector2(270, 700), 0.1f);
        // The bend is a fraction of the screen width: 0.1 × 540 = 54 pixels.
        Assert.Equal(270f + 54f, bent[10].X, 2); // the screen's right at the middle of the stroke
    }
}
