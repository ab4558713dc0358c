/*
 * Checks a thrown card from the recorded stroke to the landing point. Most tests wait for the
 * ThrowFixture to be ready, fill the stroke, release point and card transform of PlayerCtrl by
 * hand, and call Fire_card, so no pointer input is involved. The flight is then stepped by frames
 * while path_time runs towards fly_time, and the card's sideways offset is read from the local
 * position of pai_tra. Sampling of the stroke and the mapping in EndPos are tested without a
 * flight.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class ThrowFlightTests
{
    /// <summary>
    /// The index is n × i / 4, cut to a whole number, with the last held at n - 1. For n = 7 the
    /// quarters are 0, 1.75, 3.5, 5.25 and 7, which give 0, 1, 3, 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(7, new[] { 0, 1, 3, 5, 6 })]
    [InlineData(60, new[] { 0, 15, 30, 45, 59 })]
    public void Sample_indices_are_truncated_single_precision_quarters(int n, int[] expected)
    {
        var idx = new int[5];
        PlayerCtrl.SampleIndices(n, idx);
        Assert.Equal(expected, idx);
    }

    /// <summary>Launches with a given stroke, released on the stage's aim point, and records the card's lateral offset.</summary>
    static List<(float t, float x)> Fly(ThrowFixture f, IEnumerable<Vector2> stroke)
    {
        Assert.True(f.Until(() => f.Ready));
        var pc = f.Pc;
        // Drops points collected while waiting. The stroke, release point and card transform all
        // have to be in place before Fire_card.
        pc.m_input_pos.Clear();
        foreach (var p in stroke) pc.m_input_pos.Add(new Vector3(p, 0));
        var aim = ThrowAim.Target(f.Rt).AimScreenPoint;
        pc.mouse_point_2 = aim;
        pc.pai_tra = pc.Transform.GetChild(0);
        pc.Fire_card();
        var lateral = new List<(float, float)>();
        // Ends when the card lands and fire goes false, or when path_time passes fly_time.
        while (pc.fire && pc.path_time <= pc.fly_time)
        {
            f.Frames(1);
            // The frame just run may have ended the flight, so fire is tested again before the
            // offset is recorded against the fraction of the flight.
            if (pc.fire) lateral.Add((pc.path_time / pc.fly_time, pc.pai_tra!.LocalPosition.X));
        }
        return lateral;
    }

    /// <summary>
    /// The points of each stroke lie on one line, slanted by 0 to 30 pixels sideways per 40
    /// upwards. Only the departure from the line between the ends may bend the flight, so the
    /// offset stays at zero.
    /// </summary>
    [Theory]
    [InlineData(5, 0f)]
    [InlineData(5, 30f)]
    [InlineData(9, -25f)]
    [InlineData(9, 12f)]
    public void A_straight_stroke_flies_straight_whatever_its_slant(int n, float slantPx)
    {
        using var f = new ThrowFixture(level: 4);
        var stroke = Enumerable.Range(0, n).Select(i => new Vector2(270 + slantPx * i, 150 + 40f * i));
        var flight = Fly(f, stroke);
        Assert.True(flight.Count > 30);
        Assert.All(flight, s => Assert.True(MathF.Abs(s.x) < 1e-4f, $"offset {s.x} at t {s.t}"));
    }

    [Fact]
    public void A_stroke_that_bows_right_bends_the_flight_right_and_ends_on_the_line()
    {
        using var f = new ThrowFixture(level: 4);
        // The sine is 0 at both ends and 1 at i = 4, so the stroke starts and ends at x = 270 and
        // bows 80 pixels to the right halfway.
        var stroke = Enumerable.Range(0, 9).Select(i => new Vector2(270 + 80f * MathF.Sin(MathF.PI * i / 8f), 150 + 40f * i));
        var flight = Fly(f, stroke);
        Assert.All(flight.Where(s => s.t > 0.05f && s.t < 0.95f), s => Assert.True(s.x > 0f));
        Assert.True(flight.Max(s => s.x) > 0.5f);

        // at t = 1 the curve and the drift cancel exactly
        using var g = new ThrowFixture(level: 4);
        Assert.True(g.Until(() => g.Ready));
        var pc = g.Pc;
        foreach (var p in stroke) pc.m_input_pos.Add(new Vector3(p, 0));
        pc.mouse_point_2 = ThrowAim.Target(g.Rt).AimScreenPoint;
        pc.pai_tra = pc.Transform.GetChild(0);
        pc.Fire_card();
        // Set after Fire_card, so that these values stand. With a flight time of 1 and path_time
        // one frame short of it, the next frame lands on t = 1, a point that a normal flight may
        // step over.
        pc.fly_time = 1f;
        pc.path_time = 1f - ThrowFixture.Dt;
        g.Frames(1);
        Assert.True(pc.fire);
        Assert.Equal(1f, pc.path_time / pc.fly_time, 6);
        Assert.Equal(0f, pc.pai_tra!.LocalPosition.X, 5);
    }

    /// <summary>
    /// Each axis is divided by 300 and held within ±1, then a result longer than 1 is scaled back
    /// to 1. Offset (200, 200) gives 0.6667 on both axes, length 0.94, and stays; (300, 300) has
    /// length 1.41 and shrinks to 0.7071 on both.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(30f, 40f, 0.1f, 0.1333f, true)]   // within 60 px: praise
    [InlineData(150f, 0f, 0.5f, 0f, false)]
    [InlineData(300f, 0f, 1f, 0f, false)]          // 300 px reach the rim
    [InlineData(-900f, 0f, -1f, 0f, false)]        // clamped to 300 px
    [InlineData(200f, 200f, 0.6667f, 0.6667f, false)]
    [InlineData(300f, 300f, 0.7071f, 0.7071f, false)] // pulled back onto the circle
    public void Release_offset_maps_onto_the_target_300_px_to_the_rim(float dx, float dy, float ex, float ey, bool praise)
    {
        using var f = new ThrowFixture(level: 4);
        Assert.True(f.Until(() => f.Ready));
        var pc = f.Pc;
        var p = GameValue.end_pos[0];
        // The distance between the two published aim points is the target's radius, the unit for
        // the expected offsets.
        float r = Vector3.Distance(p, GameValue.end_pos_2[0]);
        Assert.Equal(0.8f, r, 3);
        var s = Camera.Main!.WorldToScreenPoint(p);
        pc.mouse_point_2 = new Vector2(s.X + dx, s.Y + dy);
        // Cleared first, so that a true value afterwards comes from this call to EndPos.
        pc.good_ef_play = false;
        var q = pc.EndPos();
        Assert.Equal(p.X + ex * r, q.X, 3);
        Assert.Equal(p.Y + ey * r, q.Y, 3);
        Assert.Equal(p.Z, q.Z, 5);
        Assert.Equal(praise, pc.good_ef_play);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_flight_without_a_usable_time_flies_straight_and_stays_finite(float flyTime)
    {
        using var f = new ThrowFixture(level: 4);
        Assert.True(f.Until(() => f.Ready));
        var pc = f.Pc;
        pc.pai_tra = pc.Transform.GetChild(0);
        // The curve is clearly bent, so a fraction worked out from the unusable time would show up
        // as a sideways offset or a NaN.
        pc.path_x = new PathCurve(new PathKey(0, 0), new PathKey(0.25f, 0.1f), new PathKey(0.5f, 0.2f), new PathKey(0.75f, 0.1f), new PathKey(1, 0.05f));
        pc.fly_time = flyTime;
        // Starts the flight without Fire_card, so that the curve and time set above are the ones
        // flown.
        pc.fire = true;
        var start = pc.Transform.Position;
        for (int i = 0; i < 30 && pc.fire; i++)
        {
            f.Frames(1);
            Assert.Equal(Vector3.Zero, pc.pai_tra!.LocalPosition);
            Assert.True(Mathf.IsFinite(pc.Transform.Position));
            Assert.True(Mathf.IsFinite(Camera.Main!.Transform.Position));
            Assert.True(float.IsFinite(pc.Offset_X) && float.IsFinite(pc.poker_x_offset));
        }
        Assert.True(Vector3.Distance(start, pc.Transform.Position) > 1f); // it still flies forward
    }

    [Fact]
    public void The_card_model_spins_30_degrees_a_frame_and_the_card_rolls_by_pai_ro()
    {
        using var f = new ThrowFixture(level: 4);
        var stroke = Enumerable.Range(0, 5).Select(i => new Vector2(270, 150 + 40f * i));
        Assert.True(f.Until(() => f.Ready));
        var pc = f.Pc;
        foreach (var p in stroke) pc.m_input_pos.Add(new Vector3(p, 0));
        pc.mouse_point_2 = ThrowAim.Target(f.Rt).AimScreenPoint;
        pc.pai_tra = pc.Transform.GetChild(0);
        pc.pai_ro = 2f;
        pc.Fire_card();
        var model = pc.pai_tra.GetChild(0);
        var before = model.LocalRotation;
        var cardBefore = pc.pai_tra.LocalRotation;
        f.Frames(3);
        // Three frames of 30 degrees make 90, and three of pai_ro = 2 make 6. Multiplying on the
        // right turns about the object's own forward axis. A dot product above 0.99999 means the
        // rotations agree to about half a degree.
        Assert.True(Quaternion.Dot(model.LocalRotation, before * Rotation.AngleAxis(90f, Vec.Forward)) > 0.99999f);
        Assert.True(Quaternion.Dot(pc.pai_tra.LocalRotation, cardBefore * Rotation.AngleAxis(6f, Vec.Forward)) > 0.99999f);
    }
}
