/*
 * Checks what a flying card does on contact, by the other object's tag, the level and the number
 * of cards in the formation. Most tests build a ThrowFixture, make a collider with Thing or take
 * one from a stage, and hand it straight to OnTriggerEnter. They then read GameValue, the player's
 * flags and the recorded events. Cuts and pickups need frames to run before the result is visible.
 * Only the animated figure test moves the card and leaves the contact to the engine.
 */
using System.Numerics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class HitTests
{
    // an object in the course with a trigger collider and, for cuts, a closed mesh
    static Collider Thing(string name, string tag, Vector3 at) => VolleyFixture.Thing(name, tag, at);

    /// <summary>
    /// The carried card is child 0 of the player. A card that sticks in something gets a new
    /// parent, so tests that need it after the hit fetch it beforehand.
    /// </summary>
    static Card_set Card(ThrowFixture f) => f.Pc.Transform.GetChild(0).GameObject.GetComponent<Card_set>()!;

    /// <summary>Gives the carried card's formation exactly n cards.</summary>
    static void SetPieces(ThrowFixture f, int n)
    {
        var holder = Card(f).color_p!;
        // The surplus card is detached before it is hidden, because ChildCount has to fall for the
        // loop to end. Missing cards are made up below with empty objects, as only the count
        // matters here.
        while (holder.ChildCount > n) { var c = holder.GetChild(holder.ChildCount - 1); c.SetParent(null); c.GameObject.SetActive(false); }
        while (holder.ChildCount < n) new GameObject("extra").Transform.SetParent(holder, false);
    }

    static int Hits(ThrowFixture f, string ev) => f.Events.Count(e => e.ev == ev);

    /// <summary>
    /// Nine cards break and all nine stay in the formation. Ten cut and all ten stay; eleven cut
    /// and one is left.
    /// </summary>
    [Theory]
    [InlineData(9, true, 9)]
    [InlineData(10, false, 10)]
    [InlineData(11, false, 1)]
    public void An_obstacle_is_cut_by_ten_or_more_cards_and_breaks_fewer(int pieces, bool breaks, int left)
    {
        using var f = new ThrowFixture(level: 5);
        SetPieces(f, pieces);
        var card = Card(f);
        var wall = Thing("wall", GameObject.Untagged, f.Pc.Transform.Position + new Vector3(0, 0, 0.2f));
        f.Pc.OnTriggerEnter(wall);
        f.Frames(1);
        Assert.Equal(breaks, GameValue.last_target);
        Assert.Equal(breaks, card.fail);
        Assert.Equal(left, card.color_p!.ChildCount);
        if (breaks)
        {
            // Converts to true while the object still exists, so the obstacle survives a card that
            // breaks on it.
            Assert.True(wall);
            Assert.Same(wall.Transform, card.Transform.Parent); // the card sticks in the obstacle
        }
        else
        {
            Assert.True(wall.GameObject == null); // cut and gone
            // The two halves are new root objects, named after the obstacle and given bodies so
            // that they can fall.
            Assert.Equal(2, f.Rt.Roots.Count(r => r.Name.StartsWith("wall_") && r.GetComponent<Rigidbody>() != null));
        }
    }

    [Fact]
    public void Tags_are_compared_exactly_so_a_Target_is_an_obstacle()
    {
        using var f = new ThrowFixture(level: 5);
        // The capital T makes this a different tag from the target ones, so the contact ends the
        // throw as a plain obstacle does.
        f.Pc.OnTriggerEnter(Thing("odd", "Target", f.Pc.Transform.Position));
        Assert.True(GameValue.last_target);
        Assert.Contains(f.Events, e => e.rec.Is("hit", ("tag", "Target"), ("ends", "true")));
    }

    [Fact]
    public void Every_sixth_level_never_fails_a_throw()
    {
        using var f = new ThrowFixture(level: 6);
        // The same kind of wall ends a throw on level 5 when the cards are too few. On level 6 the
        // contacts still set hit_bool, but last_target stays false.
        f.Pc.OnTriggerEnter(Thing("wall", GameObject.Untagged, f.Pc.Transform.Position));
        f.Pc.OnTriggerEnter(f.StageCollider(0, "end01"));
        Assert.False(GameValue.last_target);
        Assert.True(GameValue.hit_bool);
    }

    [Fact]
    public void Coins_pay_at_once_and_boxes_at_the_result_screen()
    {
        using var f = new ThrowFixture(level: 5);
        var coin = Thing("coin", "gold", f.Pc.Transform.Position + new Vector3(9, 0, 0));
        f.Pc.OnTriggerEnter(coin);
        Assert.Equal(1, GameValue.gold);
        // Fails only if both flags are set: a coin must not end the throw and send the camera
        // back.
        Assert.False(f.Pc.cam_back && GameValue.hit_bool);
        var box = Thing("chest", "box", f.Pc.Transform.Position + new Vector3(-9, 0, 0));
        var gb = box.GameObject.AddComponent<GoldBoX>();
        f.Frames(1); // the box rolls its amount on its first frame
        // Overrides the rolled amount, so the payout is known: 12 gives 120 in add_gold, ten for
        // each unit, while gold keeps the 1 from the coin.
        gb.gold_quantity = 12;
        GameValue.add_gold = 0;
        f.Pc.OnTriggerEnter(box);
        Assert.Equal(120, GameValue.add_gold);
        Assert.Equal(1, GameValue.gold);
        Assert.False(f.Pc.fire);
        Assert.True(f.Pc.cam_back);
    }

    /// <summary>
    /// On level 3 the 2.5 set below survives the catch; on level 4 seven pieces replace it with
    /// 0.7.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 2.5f)]
    [InlineData(4, 7, 0.7f)]
    public void The_catch_sets_the_finale_blast_from_the_pieces_from_level_4(int level, int pieces, float expected)
    {
        using var f = new ThrowFixture(level);
        GameValue.damage_range = 2.5f; // levels 1 to 3 keep whatever the blast was
        SetPieces(f, pieces);
        f.Pc.OnTriggerEnter(f.StageCollider(0, "target2"));
        Assert.Equal(expected, GameValue.damage_range, 4);
        Assert.True(f.Pc.cam_back);
    }

    [Fact]
    public void The_final_catch_moves_the_camera_to_the_finale_and_clears_the_replay()
    {
        using var f = new ThrowFixture(level: 5);
        int last = GameValue.StageCount;
        // With level_step at the last stage, the catch below counts as the final one. An earlier
        // catch sets cam_back; this one must set win_cam_move instead and leave cam_back false.
        f.Pc.level_step = last;
        f.Pc.playback = true;
        f.Pc.cam_back = false;
        f.Pc.OnTriggerEnter(f.StageCollider(last, "target2"));
        Assert.True(f.Pc.win_cam_move);
        Assert.False(f.Pc.cam_back);
        Assert.False(f.Pc.playback);
    }

    [Fact]
    public void Every_contact_vibrates_once_while_the_switch_is_on()
    {
        using var f = new ThrowFixture(level: 5);
        // Counts from here, so haptic events recorded while the fixture was set up do not matter.
        int before = Hits(f, "haptic");
        // A tag with no meaning to the game vibrates too. This contact and the coin make two; the
        // third comes with the switch off and adds none.
        f.Pc.OnTriggerEnter(Thing("mystery", "nothing-known", f.Pc.Transform.Position + new Vector3(9, 0, 0)));
        f.Pc.OnTriggerEnter(Thing("coin", "gold", f.Pc.Transform.Position));
        Assert.Equal(before + 2, Hits(f, "haptic"));
        GameValue.vibration = false;
        f.Pc.OnTriggerEnter(Thing("coin2", "gold", f.Pc.Transform.Position));
        Assert.Equal(before + 2, Hits(f, "haptic"));
    }

    [Fact]
    public void A_sliceable_target_falls_apart_with_its_own_cut_material()
    {
        using var f = new ThrowFixture(level: 5);
        var t = Thing("melon", "target3", f.Pc.Transform.Position + new Vector3(0, 0.05f, 0.1f));
        var cap = new Material("melon inside", Color.Hex("#FF4060"));
        // The material on this component must end up on the cut surface, which is child 0 of each
        // half.
        t.GameObject.AddComponent<Obs_Matial>().mat = cap;
        f.Pc.OnTriggerEnter(t);
        f.Frames(1);
        Assert.True(t.GameObject == null);
        var halves = f.Rt.Roots.Where(r => r.Name.StartsWith("melon_")).ToList();
        Assert.Equal(2, halves.Count);
        Assert.All(halves, h =>
        {
            Assert.NotNull(h.GetComponent<Rigidbody>());
            Assert.True(h.GetComponent<MeshCollider>()!.Convex);
            Assert.Same(cap, h.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material);
        });
        Assert.False(GameValue.last_target);
    }

    [Fact]
    public void A_pickup_joins_the_formation_and_the_card_flies_on()
    {
        using var f = new ThrowFixture(level: 5);
        var card = Card(f);
        int before = card.color_p!.ChildCount;
        var pickup = EngineObject.Instantiate(Pickups.Create(4), f.Pc.Transform.Position + new Vector3(0, 0, 0.5f), Quaternion.Identity);
        f.Pc.OnTriggerEnter(pickup.GetComponent<Collider>()!);
        // The cards need time to reach the formation, so the count is read only after 120 frames.
        f.Frames(120);
        Assert.Equal(before + 4, card.color_p.ChildCount);
        Assert.False(GameValue.hit_bool);
    }

    [Fact]
    public void A_card_flying_into_an_animated_figure_stops_it_and_sticks()
    {
        using var f = new ThrowFixture(level: 5);
        var figure = EngineObject.Instantiate(CourseKit.AnimatedFigure(0f, 4f), f.Pc.Transform.Position + new Vector3(0, -1.2f, 0.6f), Quaternion.Identity);
        figure.Transform.SetParent(f.Lb.Level!.Transform.GetChild(0));
        // Held on to because the loop below ends when this card is no longer the player's child 0,
        // that is, once it has stuck.
        var card = f.Pc.Transform.GetChild(0);
        for (int i = 0; i < 30 && f.Pc.Transform.GetChild(0) == card; i++)
        {
            // Small steps let the engine find the contact itself. Thirty steps cover 3 units, and
            // the figure stands 0.6 ahead.
            f.Pc.Transform.Position += new Vector3(0, 0, 0.1f);
            f.Frames(1);
        }
        Assert.False(figure.GetComponent<Animator>()!.Enabled);
        Assert.Contains(f.Events, e => e.rec.Is("hit", ("tag", "ppp")));
        Assert.True(card.IsChildOf(figure.Transform));
        Assert.True(GameValue.last_target);
    }
}
