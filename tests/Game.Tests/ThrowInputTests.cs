/*
 * Drives the thrower with pointer input frame by frame and checks which touches become a stroke, a
 * throw or nothing. Each test opens a ThrowFixture on a chosen level and waits until the thrower
 * takes touches, since earlier input would be lost. It then feeds presses, moves and a release,
 * and reads the stroke samples, the pending flag and the "fire" events. Level 4 serves as the
 * ordinary case; levels 2 and 6 bring in the tutorial and every-sixth rules.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class ThrowInputTests
{
    /// <summary>
    /// Returns moves + 1 points, because the starting point comes first. Feeding them with Drag
    /// gives one frame per point and then a release at the last.
    /// </summary>
    static List<Vector2> Line(Vector2 from, Vector2 step, int moves)
    {
        var pts = new List<Vector2> { from };
        for (int i = 1; i <= moves; i++) pts.Add(from + step * i);
        return pts;
    }

    [Fact]
    public void A_tap_leaves_an_empty_stroke_and_throws_nothing()
    {
        using var f = new ThrowFixture(level: 4);
        Assert.True(f.Until(() => f.Ready));
        var p = new Vector2(270, 200);
        f.Feed(true, p);
        // The finger wobbles by about 8.5 pixels, as in a real tap, before it lifts.
        f.Feed(true, p + new Vector2(6, 6));
        f.Feed(false, p + new Vector2(6, 6));
        // One second of extra frames gives a delayed throw time to show up in the trace.
        f.Frames(60);
        Assert.Empty(f.Pc.m_input_pos);
        Assert.False(f.Pc.ThrowPending);
        Assert.DoesNotContain(f.Events, e => e.ev == "fire");
    }

    /// <summary>
    /// Five samples is the smallest stroke that throws. The press itself adds none, so five moves
    /// of 12 pixels make six points but five samples.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void Five_samples_throw_and_four_do_not(int samples, bool throws)
    {
        using var f = new ThrowFixture(level: 4);
        Assert.True(f.Until(() => f.Ready));
        f.Drag(Line(new Vector2(270, 150), new Vector2(0, 12), samples));
        Assert.Equal(samples, f.Pc.m_input_pos.Count);
        Assert.Equal(throws, f.Pc.ThrowPending);
        f.Frames(90);
        Assert.Equal(throws, f.Events.Any(e => e.ev == "fire"));
    }

    /// <summary>
    /// Traces the spacing rule on both sides of the 60-sample limit. While the stroke grows a
    /// 6-pixel move is ignored; once it is full, 6 pixels are enough and 3 are not.
    /// </summary>
    [Fact]
    public void A_full_stroke_keeps_the_latest_60_and_takes_smaller_moves()
    {
        using var f = new ThrowFixture(level: 4);
        Assert.True(f.Until(() => f.Ready));
        var pc = f.Pc;
        // Sixty points 11 pixels apart give 59 samples, one short of full, ending at y = 749.
        var pts = Line(new Vector2(100, 100), new Vector2(0, 11), 59);
        foreach (var p in pts) f.Feed(true, p);
        Assert.Equal(59, pc.m_input_pos.Count);
        var last = pts[^1];
        f.Feed(true, last + new Vector2(0, 6)); // 6 px: too short while the stroke grows
        Assert.Equal(59, pc.m_input_pos.Count);
        // Distance is measured from the last accepted sample, not from the rejected point, so 17
        // pixels from there is long enough and fills the stroke.
        last += new Vector2(0, 17);
        f.Feed(true, last);
        Assert.Equal(60, pc.m_input_pos.Count);
        var oldest = pc.m_input_pos[0];
        last += new Vector2(0, 6); // 6 px now counts
        f.Feed(true, last);
        Assert.Equal(60, pc.m_input_pos.Count);
        // The count stays at 60 because the oldest sample is dropped to make room for the new one.
        Assert.NotEqual(oldest, pc.m_input_pos[0]);
        Assert.Equal(new Vector3(last, 0), pc.m_input_pos[^1]);
        f.Feed(true, last + new Vector2(0, 3)); // 3 px: still too short
        Assert.Equal(new Vector3(last, 0), pc.m_input_pos[^1]);
        Assert.Equal(60, pc.line!.PositionCount);
        f.Feed(false, last);
        Assert.True(pc.ThrowPending);
    }

    /// <summary>
    /// A finger that lands in mid-flight must stay ignored even if it is held until the next stage
    /// is ready; it needs a new press to count.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_while_the_card_flies_is_ignored()
    {
        using var f = new ThrowFixture(level: 4);
        Assert.True(f.Until(() => f.Ready));
        f.Drag(ThrowAim.BotStroke(f.Rt, Vector2.Zero, 0f)!);
        var pc = f.Pc;
        // Waits until the card has clearly left the hand, so the touch below falls during the
        // flight.
        Assert.True(f.Until(() => pc.Transform.LocalPosition.Z >= 0.5f, 120));
        var p = new Vector2(270, 200);
        f.Feed(true, p);
        Assert.Null(pc.clone);
        Assert.False(pc.toch_input);
        // keep holding until the card has come back to rest and the thrower takes touches again
        for (int i = 0; i < 600 && !(f.Events.Any(e => e.rec.Is("stage", ("step", "1"))) && !pc.cam_back); i++)
            f.Feed(true, p + new Vector2(0, i % 2));
        Assert.False(pc.fire);
        f.Feed(false, p);
        f.Frames(60);
        Assert.False(pc.ThrowPending);
        // The one "fire" event is the first throw; the held touch added no second one.
        Assert.Single(f.Events, e => e.ev == "fire");
    }

    /// <summary>
    /// The call comes on release whether or not the stroke was long enough to throw, so level 2
    /// gets it for the tap as well as for the drag.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void On_the_first_levels_every_release_with_a_preview_line_calls_the_tutorial_with_3(int level, bool calls)
    {
        using var f = new ThrowFixture(level: level);
        Assert.True(f.Until(() => f.Ready));
        var lb = f.Lb;
        // Requests made while the level started are cleared, so the list holds only those caused
        // by the releases.
        lb.HelpRequests.Clear();
        f.Drag(Line(new Vector2(270, 150), new Vector2(0, 3), 2)); // a tap: nothing thrown
        Assert.False(f.Pc.ThrowPending);
        Assert.Equal(calls ? new[] { 3 } : Array.Empty<int>(), lb.HelpRequests.ToArray());
        f.Drag(Line(new Vector2(270, 150), new Vector2(0, 12), 6));
        // The list is not cleared between the two strokes, hence two entries here.
        Assert.Equal(calls ? new[] { 3, 3 } : Array.Empty<int>(), lb.HelpRequests.ToArray());
    }

    /// <summary>
    /// Pressing and releasing on one point throws nothing, so the thrower is free for the next
    /// touch. In 120 draws each of the six whole values should appear, and the fixed seed keeps the
    /// result the same on each run.
    /// </summary>
    [Fact]
    public void Each_touch_draws_its_roll_from_minus_3_to_2()
    {
        using var f = new ThrowFixture(level: 4);
        Assert.True(f.Until(() => f.Ready));
        var seen = new HashSet<float>();
        for (int i = 0; i < 120; i++)
        {
            f.Feed(true, new Vector2(270, 200));
            f.Feed(false, new Vector2(270, 200));
            seen.Add(f.Pc.pai_ro);
        }
        Assert.Equal(new float[] { -3, -2, -1, 0, 1, 2 }, seen.OrderBy(x => x).ToArray());
    }

    [Fact]
    public void On_an_every_sixth_level_with_its_throws_used_up_a_touch_draws_a_line_but_no_stroke()
    {
        using var f = new ThrowFixture(level: 6);
        Assert.True(f.Until(() => f.Ready));
        // Sets the used-up state directly instead of playing three throws. The touch then creates
        // the preview object but does not start collecting input.
        f.Pc.level_step = 3;
        f.Feed(true, new Vector2(270, 150));
        Assert.NotNull(f.Pc.clone);
        Assert.False(f.Pc.toch_input);
    }
}
