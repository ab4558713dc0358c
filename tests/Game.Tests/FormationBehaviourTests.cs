/*
 * Covers what happens to a formation apart from its regular layout: losing cards to an obstacle,
 * bursting, being released in the finale and collecting pickups. Each test builds a
 * FormationFixture, runs a frame so that the components have started, calls one method of Card_set
 * and inspects parents, bodies and positions. Setting fail back to false stands for a revival. The
 * pickup tests follow cards from the Ball_move list bb into the holder.
 */
using CardRelay.Content;
using CardRelay.Engine;
using System.Numerics;
using static CardRelay.Game.Tests.FormationFixture;

namespace CardRelay.Game.Tests;

public class FormationBehaviourTests
{
    /// <summary>
    /// The loss happens only if the holder has more cards than the obstacle takes: ten cards stay
    /// ten, eleven become one.
    /// </summary>
    [Theory]
    [InlineData(9, 9)]
    [InlineData(10, 10)]
    [InlineData(11, 1)]
    public void An_obstacle_knocks_ten_cards_off_only_from_more_than_ten(int cards, int left)
    {
        using var f = new FormationFixture(cards);
        f.Frame();
        // The snapshot is taken before the hit, because knocked cards leave the holder and could
        // not be found through it afterwards.
        var before = f.Holder.Children();
        f.Set.Hit_obstacle(10);
        Assert.Equal(left, f.Holder.ChildCount);
        Assert.False(f.Set.fail);
        var knocked = before.Where(c => c.Parent != f.Holder).ToArray();
        Assert.Equal(cards - left, knocked.Length);
        Assert.All(knocked, c => Assert.Null(c.Parent));
        Assert.All(knocked, c => Assert.NotNull(c.GameObject.GetComponent<Rigidbody>()));
        Assert.All(f.Holder.Children(), c => Assert.Null(c.GameObject.GetComponent<Rigidbody>()));
        if (cards == 11)
        {
            // the first ten leave; the last one takes the place of a one-card ring
            Assert.Same(before[10], f.Holder.GetChild(0));
            Assert.Equal(before.Take(10), knocked);
            f.Frame();
            Near(OnRing(0.4f, 0f), f.Card(0));
        }
    }

    /// <summary>
    /// Zero and negative counts take nothing, and 12 equals the whole formation, which would leave
    /// no card behind.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(12)]
    public void Hit_obstacle_ignores_counts_that_are_not_a_loss(int value)
    {
        using var f = new FormationFixture(12);
        f.Frame();
        f.Set.Hit_obstacle(value);
        Assert.Equal(12, f.Holder.ChildCount);
    }

    [Fact]
    public void Knocked_cards_fly_away_from_the_holder()
    {
        using var f = new FormationFixture(14);
        f.Frame();
        var cards = f.Holder.Children();
        f.Set.Hit_obstacle(10);
        f.Frame(1f / 30f);
        foreach (var c in cards.Take(10))
        {
            var body = c.GameObject.GetComponent<Rigidbody>()!;
            float x = c.Position.X;
            // Cards near the middle line have no clear left or right side, so only those more than
            // 0.1 away are checked for direction.
            if (MathF.Abs(x) > 0.1f) Assert.Equal(MathF.Sign(x), MathF.Sign(body.Velocity.X));
        }
        // Thirty frames make half a second of flight, in which each knocked card must get more
        // than one unit away.
        for (int i = 0; i < 30; i++) f.Frame(1f / 60f);
        Assert.Equal(0, f.Runtime.ErrorCount);
        Assert.All(cards.Take(10), c => Assert.True(Vector3.Distance(c.Position, f.Holder.Position) > 1f, "a knocked card flies off"));
    }

    [Fact]
    public void A_burst_stops_the_layout_and_gives_every_card_a_body()
    {
        using var f = new FormationFixture(9);
        f.Frame();
        f.Set.Fail_ef();
        Assert.True(f.Set.fail);
        // Unlike cards knocked off by an obstacle, burst cards stay children of the holder, so a
        // revival can lay them out again.
        Assert.Equal(9, f.Holder.ChildCount);
        foreach (var c in f.Holder.Children())
        {
            var body = c.GameObject.GetComponent<Rigidbody>();
            Assert.NotNull(body);
            Assert.False(body!.IsKinematic);
            Assert.True(body.UseGravity);
        }
        // A revival lays the cards out again; a second burst reuses their bodies.
        f.Set.fail = false;
        f.Set.Fail_ef();
        // The second burst meets cards that already have a Rigidbody and must not add another one.
        Assert.All(f.Holder.Children(), c => Assert.Single(c.GameObject.Components.OfType<Rigidbody>()));
    }

    [Fact]
    public void The_finale_release_leaves_the_holder_upright_where_it_was()
    {
        using var f = new FormationFixture(8);
        // The root is moved and tilted so that the holder's world pose differs from its local one.
        // Detaching must keep the world position but drop the rotation.
        f.Root.Transform.Position = new Vector3(1f, 2f, 3f);
        f.Root.Transform.LocalRotation = Rotation.Euler(0f, 30f, 15f);
        f.Holder.LocalPosition = new Vector3(0f, 0.5f, 0.2f);
        f.Holder.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        f.Frame();
        var at = f.Holder.Position;
        f.Set.Win_ef();
        Assert.True(f.Set.fail);
        Assert.Null(f.Holder.Parent);
        Near(at, f.Holder.Position);
        var q = f.Holder.WorldRotation;
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) > 0.99999f, $"rotation {q}");
        Assert.Equal(8, f.Holder.ChildCount);
        Assert.All(f.Holder.Children(), c => Assert.NotNull(c.GameObject.GetComponent<Rigidbody>()));
    }

    /// <summary>
    /// Levels 1 to 3 force the range to 7; from level 4 on, the 1.3 set beforehand stays.
    /// </summary>
    [Theory]
    [InlineData(1, 7.0f)]
    [InlineData(2, 7.0f)]
    [InlineData(3, 7.0f)]
    [InlineData(4, 1.3f)]
    [InlineData(9, 1.3f)]
    public void Tutorial_levels_fix_the_finale_blast_from_the_first_frame(int level, float expected)
    {
        using var f = new FormationFixture(3);
        // These values must be set after the fixture is built, because its constructor resets
        // GameValue, and before the first frame, which applies the rule.
        GameValue.level = level;
        GameValue.damage_range = 1.3f;
        f.Frame(1f / 60f);
        Assert.Equal(expected, GameValue.damage_range);
    }

    [Fact]
    public void A_touched_pickup_goes_out_and_pulls_later_cards_faster()
    {
        using var f = new FormationFixture(3);
        // Child 0 of the pickup is its anchor and children 1 to 5 are its cards.
        var ball = EngineObject.Instantiate(Pickups.Create(5), new Vector3(0.5f, 0.2f, 10f), Quaternion.Identity);
        f.Frame(1f / 60f);
        f.Set.Ball_col(ball);
        Assert.Same(ball.GetComponent<Ball_move>(), Assert.Single(f.Set.ball_p));
        Assert.False(ball.GetComponent<Collider>()!.Enabled);
        Assert.False(ball.GetComponent<Renderer>()!.Enabled);
        var anchor = ball.Transform.GetChild(0).Position;
        var start = Enumerable.Range(1, 5).Select(k => ball.Transform.GetChild(k).Position).ToArray();

        f.Frame(1f / 60f);
        var goal = f.Holder.Position;
        // The first card is pulled at speed 3 and each later one at 1 more, so in a frame of 1/60
        // s the first covers 3/60 of its way to the holder and the fifth 7/60.
        Near(Vector3.Lerp(start[0], goal, 3f / 60f), ball.Transform.GetChild(1).Position);
        Near(Vector3.Lerp(start[4], goal, 7f / 60f), ball.Transform.GetChild(5).Position);
        Assert.Equal(anchor, ball.Transform.GetChild(0).Position);
    }

    [Fact]
    public void Pickup_cards_all_arrive_and_take_their_places()
    {
        using var f = new FormationFixture(3);
        var ball = EngineObject.Instantiate(Pickups.Create(5), new Vector3(-1f, 0f, 6f), Quaternion.Identity);
        f.Frame(1f / 60f);
        f.Set.Ball_col(ball);
        var move = ball.GetComponent<Ball_move>()!;
        f.Frame(1f / 60f);
        // cards still in flight when the formation bursts still join it
        f.Set.Fail_ef();
        // The limit of 600 frames, ten seconds, makes a card that never arrives fail the test
        // instead of hanging it.
        for (int i = 0; i < 600 && move.bb.Count > 0; i++) f.Frame(1f / 60f);
        Assert.Empty(move.bb);
        // Three cards plus five give eight. The pickup keeps only its anchor, and its emptied
        // entry stays in ball_p.
        Assert.Equal(8, f.Holder.ChildCount);
        Assert.Equal(1, ball.Transform.ChildCount);
        Assert.Single(f.Set.ball_p);
        // laid out again (a revival), the newcomers glide from the centre to their places
        f.Set.fail = false;
        f.Frame();
        for (int j = 0; j < 8; j++) Near(OnRing(0.4f, 45f * j), f.Card(j));
    }

    [Fact]
    public void A_card_within_a_tenth_joins_at_once_and_the_next_one_waits_a_frame()
    {
        using var f = new FormationFixture(2);
        var ball = new GameObject("ball") { Tag = "ball" };
        ball.AddComponent<SphereCollider>().IsTrigger = true;
        var anchor = new GameObject("anchor").Transform;
        anchor.SetParent(ball.Transform, false);
        // At speed 3 one frame shortens 0.105 to 0.09975, just under the joining distance of 0.1,
        // while 0.2 stays well above it.
        var near0 = Child(ball, new Vector3(0.105f, 0f, 0f));
        var near1 = Child(ball, new Vector3(0f, 0.105f, 0f));
        var far = Child(ball, new Vector3(0f, 0f, 0.2f));
        var move = ball.AddComponent<Ball_move>();
        f.Frame(1f / 60f);
        f.Set.Ball_col(ball);

        f.Frame(1f / 60f);
        Assert.Same(f.Holder, near0.Parent);
        Assert.Same(near0, f.Holder.GetChild(f.Holder.ChildCount - 1));
        // When near0 joins, it leaves bb during the pass. near1 slips into index 0 and is passed
        // over, and far is handled at index 1, so it moves with speed 4 and not 5.
        Assert.Equal(new Vector3(0f, 0.105f, 0f), near1.Position);
        Near(new Vector3(0f, 0f, 0.2f * (1f - 4f / 60f)), far.Position);
        Assert.Equal(new[] { near1, far }, move.bb);

        // Now near1 is at index 0, reaches 0.09975 and joins; far is passed over in its turn.
        f.Frame(1f / 60f);
        Assert.Same(f.Holder, near1.Parent);
        Assert.Same(ball.Transform, far.Parent);
    }

    [Fact]
    public void Touching_an_object_without_cards_adds_no_pickup_but_still_puts_it_out()
    {
        // The object has no Ball_move, so there is nothing to list, yet its collider and renderer
        // are still switched off.
        using var f = new FormationFixture(2);
        var thing = new GameObject("thing");
        var col = thing.AddComponent<BoxCollider>();
        var look = thing.AddComponent<MeshRenderer>();
        f.Frame(1f / 60f);
        f.Set.Ball_col(thing);
        Assert.Empty(f.Set.ball_p);
        Assert.False(col.Enabled);
        Assert.False(look.Enabled);
    }

    /// <summary>
    /// The order of calls gives the child order, and with it the order of the cards in bb. The
    /// position is a world position, set after parenting.
    /// </summary>
    static Transform Child(GameObject parent, Vector3 position)
    {
        var t = new GameObject("card").Transform;
        t.SetParent(parent.Transform, false);
        t.Position = position;
        return t;
    }
}
