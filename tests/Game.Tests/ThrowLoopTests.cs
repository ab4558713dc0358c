/*
 * Plays the throwing loop frame by frame through ThrowFixture and checks which panel ends a run
 * and how long after the deciding hit it appears. One test drags real strokes; the others wait
 * until the thrower is ready, set level_step or the static GameValue flags by hand, and then call
 * OnTriggerEnter or start Wait_step directly. Setting state only after the wait keeps scene
 * start-up from running over it. Times come from the fixture's recorded events, compared in
 * AssertAfter.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class ThrowLoopTests
{
    const float Frame = ThrowFixture.Dt;

    /// <summary>Each timed wait may resume up to a frame late, so a chain of waits lands within a few frames.</summary>
    static void AssertAfter(float expected, float? start, float? shown, int waits)
    {
        // An event that was not recorded arrives as null, so it fails here instead of throwing at
        // the Value reads below.
        Assert.NotNull(start);
        Assert.NotNull(shown);
        float dt = shown!.Value - start!.Value;
        // With expected 2.3 and three waits, the gap must lie between 2.299 s and 2.301 s plus
        // three frames. The millisecond on each side absorbs float rounding.
        Assert.InRange(dt, expected - 1e-3f, expected + waits * Frame + 1e-3f);
    }

    [Fact]
    public void Bot_plays_the_course_and_the_result_panel_follows_the_last_catch_by_2_3_s()
    {
        using var f = new ThrowFixture(level: 1);
        for (int throwNo = 0; throwNo < 4; throwNo++)
        {
            Assert.True(f.Until(() => f.Ready), $"thrower never ready for throw {throwNo}");
            f.Drag(ThrowAim.BotStroke(f.Rt, Vector2.Zero, 0f)!);
            // Hits accumulate over the run, so throw 0 needs one hit event in total and throw 3
            // needs four.
            Assert.True(f.Until(() => f.Events.Count(e => e.ev == "hit") > throwNo), $"throw {throwNo} never hit");
        }
        Assert.True(f.Until(() => f.Pc.over_ui!.ActiveSelf, 400));

        var hits = f.Events.Where(e => e.ev == "hit").ToList();
        Assert.All(hits, h => Assert.Equal("target2", h.rec.Str("tag")));
        Assert.Equal(4, f.Events.Count(e => e.ev == "fire"));
        Assert.Contains(f.Events, e => e.rec.Is("outcome", ("result", "won")));
        Assert.True(GameValue.win_bool);
        Assert.False(f.Pc.revival_ui!.ActiveSelf);
        AssertAfter(2.3f, hits[^1].t, f.EventTime("panel", ("name", "over_ui")), 3);
        // The opening stage event carries -1, not 0; the next three carry the step reached.
        Assert.Equal(new[] { -1, 1, 2, 3 }, f.Events.Where(e => e.ev == "stage").Select(e => (int)e.rec.Int("step")!.Value).ToArray());
    }

    [Theory]
    [InlineData(1, "revival_ui")] // level_step becomes 2 with an ad ready: the revival offer
    [InlineData(0, "over_ui")]    // level_step becomes 1 < 2: the result panel
    public void End_plane_hit_shows_its_panel_1_9_s_later(int step, string panel)
    {
        using var f = new ThrowFixture(level: 5);
        // An ad is ready in both rows, so level_step alone decides which panel comes.
        GameWiring.Of(f.Rt).AdLoaded = static () => true;
        Assert.True(f.Until(() => f.Ready));
        f.Pc.level_step = step;
        float t0 = f.Rt.Time.Time;
        f.Pc.OnTriggerEnter(f.StageCollider(0, "end01"));
        Assert.True(GameValue.last_target);
        Assert.False(f.Pc.fire);
        // Waiting for either panel lets a wrong one end the wait, and the event checks below then
        // tell which it was.
        Assert.True(f.Until(() => f.Pc.over_ui!.ActiveSelf || f.Pc.revival_ui!.ActiveSelf, 300));
        Assert.Equal(step + 1, f.Pc.level_step);
        AssertAfter(1.9f, t0, f.EventTime("panel", ("name", panel)), 3);
        Assert.Null(f.EventTime("panel", ("name", panel == "over_ui" ? "revival_ui" : "over_ui")));
        Assert.NotNull(f.EventTime("hit", ("ends", "true")));
    }

    [Fact]
    public void A_break_starts_the_outcome_with_no_first_wait()
    {
        using var f = new ThrowFixture(level: 5);
        GameWiring.Of(f.Rt).AdLoaded = static () => true;
        Assert.True(f.Until(() => f.Ready));
        f.Pc.level_step = 1;
        float t0 = f.Rt.Time.Time;
        // Starting Wait_step directly bypasses OnTriggerEnter, which sets this flag when a card
        // meets the end plane, so the test sets it. With a first wait of 0 the panel comes 0.3 s
        // sooner than the 1.9 s after an end plane.
        GameValue.last_target = true;
        f.Pc.StartCoroutine(f.Pc.Wait_step(0f));
        Assert.True(f.Until(() => f.Pc.revival_ui!.ActiveSelf, 300));
        AssertAfter(1.6f, t0, f.EventTime("panel", ("name", "revival_ui")), 3);
    }

    [Fact]
    public void After_one_revival_a_second_failure_shows_the_result_panel()
    {
        using var f = new ThrowFixture(level: 5);
        GameWiring.Of(f.Rt).AdLoaded = static () => true;
        Assert.True(f.Until(() => f.Ready));
        f.Pc.level_step = 2;
        // An ad is ready here too, so this flag is what stands for an offer already used; resuming
        // from a revival sets it.
        GameValue.revival = true;
        f.Pc.OnTriggerEnter(f.StageCollider(0, "end01"));
        Assert.True(f.Until(() => f.Pc.over_ui!.ActiveSelf || f.Pc.revival_ui!.ActiveSelf, 300));
        Assert.True(f.Pc.over_ui!.ActiveSelf);
    }

    [Fact]
    public void Every_sixth_level_is_won_after_its_third_throw_and_shows_the_result_2_8_s_after_a_box()
    {
        using var f = new ThrowFixture(level: 6);
        Assert.True(f.Until(() => f.Ready));
        f.Pc.level_step = 2;
        float t0 = f.Rt.Time.Time;
        GameValue.hit_bool = true;
        f.Pc.StartCoroutine(f.Pc.Wait_step(0.3f)); // a box ends the throw this way
        Assert.True(f.Until(() => f.Pc.over_ui!.ActiveSelf, 400));
        Assert.True(GameValue.win_bool);
        // The 2.8 s includes the 0.3 s passed to Wait_step, which leaves 2.5 s for the later
        // waits.
        AssertAfter(2.8f, t0, f.EventTime("panel", ("name", "over_ui")), 3);
    }

    [Fact]
    public void End_plane_on_an_every_sixth_level_does_not_fail()
    {
        using var f = new ThrowFixture(level: 6);
        Assert.True(f.Until(() => f.Ready));
        f.Pc.OnTriggerEnter(f.StageCollider(0, "end01"));
        // On level 5 the same call sets last_target; here it only registers as a hit. Both flags
        // are set inside the call, so no frame has to run first.
        Assert.False(GameValue.last_target);
        Assert.True(GameValue.hit_bool);
    }

    [Fact]
    public void Revival_resumes_one_step_back_and_the_camera_return_builds_that_stage_again()
    {
        using var f = new ThrowFixture(level: 5);
        GameWiring.Of(f.Rt).AdLoaded = static () => true;
        Assert.True(f.Until(() => f.Ready));
        f.Pc.level_step = 1;
        f.Pc.OnTriggerEnter(f.StageCollider(0, "end01"));
        Assert.True(f.Until(() => f.Pc.revival_ui!.ActiveSelf, 300));
        GameValue.revival_ads = true;
        // Counted before the resume, so that the wait below needs a newly built stage and cannot
        // be met by an earlier event.
        int stagesBefore = f.Events.Count(e => e.ev == "stage");
        f.Frames(1);
        Assert.False(GameValue.revival_ads);
        Assert.True(GameValue.revival);
        Assert.False(GameValue.last_target);
        // The end plane took the step from 1 to 2, and the revival takes it back to 1. Stage child
        // 1 is therefore the active one below.
        Assert.Equal(1, f.Pc.level_step);
        Assert.True(f.Until(() => f.Events.Count(e => e.ev == "stage") > stagesBefore, 200));
        Assert.Equal(1, f.Events.Last(e => e.ev == "stage").rec.Int("step"));
        var stages = f.Lb.Level!.Transform;
        Assert.False(stages.GetChild(0).GameObject.ActiveSelf);
        Assert.True(stages.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(GameValue.end_player_pos[0], f.Lb.player_tra!.Position);
    }
}
