/*
 * Checks the figures that Card_set lays out for ids 0 to 8, and when it leaves the cards alone.
 * Each test sets the layout fields through the fixture, runs a frame and compares local card
 * positions with targets computed from ring angles and edge fractions. A default frame of 0.1 s
 * finishes the glide, so targets can be compared straight away. The point list of corners is built
 * in the first frame, which is why settings have to be in place before it.
 */
using CardRelay.Engine;
using System.Numerics;
using static CardRelay.Game.Tests.FormationFixture;

namespace CardRelay.Game.Tests;

public class FormationLayoutTests
{
    /// <summary>
    /// Gives the ids the same spacing values, so that only the id, the number of sides and the kind
    /// of point list vary between cases.
    /// </summary>
    static void Settings(Card_set s, int id, int bian, bool flowerList)
    {
        s.id = id;
        s.bian = bian;
        s.point_id = flowerList ? 1 : 0;
        s.jian = 1.8f;
        s.dian_jian = 2;
        s.quan_jian = 1;
    }

    /// <summary>
    /// The two-radius list has two points per side, so id 2 with pointId 1 and 6 sides needs 12
    /// cards, and 11 do not move. With 5 sides, id 4 needs a sixth card, while ids 3 and 5 to 8
    /// already run with five.
    /// </summary>
    [Theory]
    // an empty holder moves nothing and breaks nothing
    [InlineData(0, 0, 6, 0, false, false)]
    [InlineData(1, 0, 6, 0, false, false)]
    [InlineData(2, 0, 6, 0, false, false)]
    [InlineData(3, 1, 6, 0, false, false)]
    [InlineData(4, 0, 6, 0, false, false)]
    [InlineData(5, 0, 6, 0, false, false)]
    [InlineData(6, 0, 6, 0, false, false)]
    [InlineData(7, 1, 6, 0, false, false)]
    [InlineData(8, 0, 6, 0, false, false)]
    // exactly bian cards: the star needs more, the others run
    [InlineData(4, 0, 5, 5, false, false)]
    [InlineData(4, 0, 5, 6, false, true)]
    [InlineData(3, 1, 5, 5, false, true)]
    [InlineData(5, 0, 5, 5, false, true)]
    [InlineData(6, 0, 5, 5, false, true)]
    [InlineData(7, 1, 5, 5, false, true)]
    [InlineData(8, 0, 5, 5, false, true)]
    [InlineData(3, 1, 5, 4, false, false)]
    // the outline needs as many cards as points
    [InlineData(2, 0, 6, 5, false, false)]
    [InlineData(2, 0, 6, 6, false, true)]
    [InlineData(2, 1, 6, 11, false, false)]
    // a burst or released formation stays put whatever the layout
    [InlineData(0, 0, 6, 12, true, false)]
    [InlineData(1, 0, 6, 12, true, false)]
    [InlineData(2, 0, 6, 12, true, false)]
    [InlineData(3, 1, 6, 12, true, false)]
    [InlineData(4, 0, 6, 12, true, false)]
    [InlineData(5, 0, 6, 12, true, false)]
    [InlineData(6, 0, 6, 12, true, false)]
    [InlineData(7, 1, 6, 12, true, false)]
    [InlineData(8, 0, 6, 12, true, false)]
    // no layout for other ids; no sides means no list and no groups
    [InlineData(9, 0, 6, 12, false, false)]
    [InlineData(-1, 0, 6, 12, false, false)]
    [InlineData(2, 0, 0, 12, false, false)]
    [InlineData(4, 0, 0, 12, false, false)]
    [InlineData(3, 1, 0, 12, false, false)]
    public void Layout_moves_cards_only_when_its_precondition_holds(int id, int pointId, int bian, int cards, bool fail, bool moves)
    {
        using var f = new FormationFixture(cards, s => { Settings(s, id, bian, pointId == 1); s.fail = fail; });
        f.Frame();
        // A single card off its start place counts as movement; where it went is left to the other
        // tests.
        bool moved = Enumerable.Range(0, cards).Any(j => f.Card(j) != Away);
        Assert.Equal(moves, moved);
        Assert.Equal(0, f.Runtime.ErrorCount);
        Assert.Equal(cards, f.Holder.ChildCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_tenth_of_a_second_puts_every_card_exactly_on_its_target(int id)
    {
        const int cards = 13;
        using var a = new FormationFixture(cards, s => Settings(s, id, 5, id is 3 or 7));
        using var b = new FormationFixture(0, s => Settings(s, id, 5, id is 3 or 7));
        // The second formation gets its cards at scattered places, so equal results can only come
        // from the targets and not from the starting points.
        for (int j = 0; j < cards; j++) b.AddCard(new Vector3(-j, 0.3f * j, 2f - j));
        a.Frame(0.1f);
        b.Frame(0.1f);
        var placed = Enumerable.Range(0, cards).Select(a.Card).ToArray();
        // Wherever the cards started, they land on the same targets, bit for bit, and stay there.
        Assert.Equal(placed, Enumerable.Range(0, cards).Select(b.Card).ToArray());
        Assert.DoesNotContain(Away, placed);
        Assert.All(placed, p => Assert.Equal(0f, p.Z));
        // A frame of 0.25 s would cover 2.5 times the way; the cards must stop at the target and
        // not overshoot.
        a.Frame(0.25f);
        Assert.Equal(placed, Enumerable.Range(0, cards).Select(a.Card).ToArray());
    }

    [Fact]
    public void A_short_frame_covers_ten_times_the_frame_time_of_the_way()
    {
        using var f = new FormationFixture(6);
        f.Frame(1f / 60f);
        for (int j = 0; j < 6; j++)
            Near(Vector3.Lerp(Away, OnRing(0.4f, 60f * j), 10f / 60f), f.Card(j));
    }

    [Fact]
    public void Default_list_has_six_corners_and_a_hairline_at_point_three()
    {
        using var f = new FormationFixture(0);
        f.Frame();
        var p = f.Set.point_p;
        Assert.Equal(6, p.Count);
        // Point 3 is at 180 degrees, but 3.14 falls a little short of pi. Its Y is therefore about
        // 0.0006 instead of 0, and its X is not quite -0.4.
        Assert.Equal(new Vector2(0.4f * (float)Math.Cos(3.14f), 0.4f * (float)Math.Sin(3.14f)), p[3]);
        Assert.InRange(p[3].Y, 1e-5f, 1e-3f);
        Assert.NotEqual(-0.4f, p[3].X);
        Assert.Equal(new Vector2(0.4f, 0f), p[0]);
    }

    [Fact]
    public void Two_radius_list_alternates_radius_and_radius_times_jian_every_thirty_degrees()
    {
        using var f = new FormationFixture(0, s => { s.point_id = 1; s.jian = 3f; });
        f.Frame();
        var p = f.Set.point_p;
        Assert.Equal(12, p.Count);
        for (int i = 0; i < 12; i++)
        {
            // Even points have radius 0.4 and odd ones 0.4 times 3, which is 1.2. Six sides give
            // twelve points, hence the 30 degree step.
            var e = OnRing(i % 2 == 0 ? 0.4f : 1.2f, 30f * i);
            Near(e, new Vector3(p[i], 0f), 1e-6f);
        }
    }

    [Fact]
    public void Point_list_is_appended_once_and_never_rebuilt()
    {
        using var f = new FormationFixture(0, s => s.point_p.Add(new Vector2(9f, 9f)));
        f.Frame();
        // Changing the sides and the kind of list after the first frame has no effect: the point
        // added beforehand and the six appended ones stay, seven in all.
        f.Set.bian = 3;
        f.Set.point_id = 1;
        f.Frame();
        Assert.Equal(7, f.Set.point_p.Count);
        Assert.Equal(new Vector2(9f, 9f), f.Set.point_p[0]);
        Assert.Equal(new Vector2(0.4f, 0f), f.Set.point_p[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void Spiral_starts_at_a_tenth_and_ends_short_of_the_radius(int cards)
    {
        using var f = new FormationFixture(cards, s => { s.id = 1; s.radius = 0.5f; });
        f.Frame();
        Assert.Equal(new Vector3(0.1f, 0f, 0f), f.Card(0));
        int last = cards - 1;
        // Card j has radius 0.5 / n * j + 0.1 and angle 1080 / n * j, nearly three turns in total.
        // The last radius is 0.1 for one card, 0.5 for five and about 0.558 for twelve.
        Near(OnRing(0.5f / cards * last + 0.1f, 1080f / cards * last), f.Card(last));
    }

    [Fact]
    public void Outline_of_eighteen_cards_sits_on_corners_and_edge_thirds()
    {
        using var f = new FormationFixture(18, s => s.id = 2);
        f.Frame();
        for (int s = 0; s < 18; s += 6)
            for (int i = 0; i < 6; i++)
            {
                // Each group of six moves a further 6/18 along its edge, so t is 0, 1/3 and 2/3.
                // The remainder by 6 in the next line joins the last corner to the first.
                float t = s / 18f;
                var e = Vector3.Lerp(OnRing(0.4f, 60f * i), OnRing(0.4f, 60f * ((i + 1) % 6)), t);
                Near(e, f.Card(s + i));
            }
    }

    [Fact]
    public void Star_and_ring_with_seven_cards_has_one_short_star_group_and_a_ring_of_four()
    {
        using var f = new FormationFixture(7, s => s.id = 5);
        f.Frame();
        // Half of seven is 3.5. The star's first group of six breaks off after three cards, and
        // the remaining four go on the ring at steps of 360 / 3.5, about 103 degrees.
        for (int j = 0; j < 3; j++) Near(OnRing(0.4f, 60f * j), f.Card(j));
        for (int k = 0; k < 4; k++) Near(OnRing(0.4f, 360f / 3.5f * k), f.Card(3 + k));
    }

    [Fact]
    public void Outline_and_ring_with_thirteen_cards_uses_the_truncated_half()
    {
        using var f = new FormationFixture(13, s => { s.id = 6; s.bian = 3; });
        f.Frame();
        for (int i = 0; i < 3; i++)
        {
            Near(OnRing(0.4f, 120f * i), f.Card(i));
            // The outline divides by 13 / 2 cut to 6, so the second group lies at t = 3/6, exactly
            // on the edge middles. The ring still uses 6.5 for its step.
            Near(Vector3.Lerp(OnRing(0.4f, 120f * i), OnRing(0.4f, 120f * ((i + 1) % 3)), 3f / 6f), f.Card(3 + i));
        }
        for (int k = 0; k < 7; k++) Near(OnRing(0.4f, 360f / 6.5f * k), f.Card(6 + k));
    }

    [Fact]
    public void Star_and_ring_with_thirteen_cards_uses_the_real_half()
    {
        using var f = new FormationFixture(13, s => { s.id = 5; s.bian = 3; s.dian_jian = 1; });
        f.Frame();
        for (int i = 0; i < 3; i++)
        {
            Near(OnRing(0.4f, 120f * i), f.Card(i));
            // Here t is 3 / 6.5, about 0.46, so these cards stop short of the edge middles that id
            // 6 reaches. With dian_jian 1 the star joins neighbouring corners, so its lines are
            // the same edges as the outline's.
            Near(Vector3.Lerp(OnRing(0.4f, 120f * i), OnRing(0.4f, 120f * ((i + 1) % 3)), 3f / 6.5f), f.Card(3 + i));
        }
        for (int k = 0; k < 7; k++) Near(OnRing(0.4f, 360f / 6.5f * k), f.Card(6 + k));
    }

    [Fact]
    public void Point_rings_circle_every_second_corner()
    {
        using var f = new FormationFixture(20, s => { s.id = 8; s.dian_jian = 2; s.quan_jian = 2; });
        f.Frame();
        // A quarter (5 cards) on the star at t = 0, that is on the corners.
        for (int i = 0; i < 5; i++) Near(OnRing(0.4f, 60f * i), f.Card(i));
        // Then groups of 6 / 2 = 3 cards, one copy of corners 0, 2 and 4 each, turned 360 / (15 / 3) degrees further.
        for (int n = 0; n < 5; n++)
            for (int j = 0; j < 3; j++)
            {
                var corner = OnRing(0.4f, 60f * 2 * j);
                Near(corner + OnRing(0.12f, 72f * n), f.Card(5 + 3 * n + j));
                // The distance is checked on its own as well, since it must be 0.12 whatever the
                // angle of the group.
                Assert.Equal(0.12f, Vector3.Distance(corner, f.Card(5 + 3 * n + j)), 4);
            }
    }

    [Fact]
    public void Point_rings_need_a_corner_step_of_at_least_one()
    {
        // A corner step of 0 gives no point rings. The star still takes its quarter of five cards,
        // and the other 15 stay where they started.
        using var f = new FormationFixture(20, s => { s.id = 8; s.dian_jian = 2; s.quan_jian = 0; });
        f.Frame();
        for (int i = 0; i < 5; i++) Near(OnRing(0.4f, 60f * i), f.Card(i));
        for (int j = 5; j < 20; j++) Assert.Equal(Away, f.Card(j));
    }

    [Fact]
    public void A_card_joining_the_holder_reshapes_the_whole_figure()
    {
        using var f = new FormationFixture(4);
        f.Frame();
        Near(OnRing(0.4f, 90f), f.Card(1));
        // The angle step comes from the current number of children, so a fifth card narrows it
        // from 90 to 72 degrees and the cards already placed move too.
        f.AddCard(Vector3.Zero);
        f.Frame();
        for (int j = 0; j < 5; j++) Near(OnRing(0.4f, 72f * j), f.Card(j));
    }
}
