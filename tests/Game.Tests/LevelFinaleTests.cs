/*
 * Checks what LevelBuild.SetEndPlayer_ani does to a pile of boxes when a card reaches the finale.
 * Each test builds a pile and a card at the same point, makes the call, then steps frames through
 * LevelFixture and reads boxes, gold and trace events. The pile's id selects the effect: 1
 * recolours boxes in a wave, 0 blows them away, and 2 leaves boxes and gold alone. The fixture has
 * to exist before Pile and Card run, since it resets GameValue and creates the Runtime.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class LevelFinaleTests
{
    static readonly Vector3 At = new(0, 1f, 100f);

    /// <summary>A pile of small boxes on the "Water" layer around the card's point, with its effect id.</summary>
    static (Level_end_value pile, List<GameObject> boxes) Pile(int id, IEnumerable<(float dx, bool body)> boxes)
    {
        var root = new GameObject("pile");
        root.Transform.Position = At;
        var value = root.AddComponent<Level_end_value>();
        value.id = id;
        value.mat = new Material("wave", Color.Hex("#FFD700"));
        var list = new List<GameObject>();
        foreach (var (dx, body) in boxes)
        {
            var box = new GameObject("box" + list.Count) { Layer = Layers.Water };
            box.Transform.SetParent(root.Transform, false);
            box.Transform.LocalPosition = new Vector3(dx, 0, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            box.AddComponent<MeshRenderer>().Material = new Material("box", Color.White);
            var anim = box.AddComponent<Animator>();
            anim.Controller = LevelFixture.IdController();
            // The animators start switched off, so an enabled one later shows that the wave has
            // reached its box.
            anim.Enabled = false;
            if (body) box.AddComponent<Rigidbody>().IsKinematic = true;
            list.Add(box);
        }
        return (value, list);
    }

    /// <summary>
    /// The card hangs under a thrower standing at the pile's centre, so it shares that position,
    /// and a null parent afterwards proves that the call detached it.
    /// </summary>
    static GameObject Card()
    {
        var card = new GameObject("card");
        var thrower = new GameObject("pai");
        card.Transform.SetParent(thrower.Transform, false);
        thrower.Transform.Position = At;
        var holder = new GameObject("color_p");
        holder.Transform.SetParent(card.Transform, false);
        card.AddComponent<Card_set>().color_p = holder.Transform;
        return card;
    }

    [Fact]
    public void A_wave_of_radius_1_colours_rings_0_and_0_5_a_tenth_of_a_second_apart()
    {
        using var f = new LevelFixture(7, 7);
        // Box 0 holds the card's point (ring 0), box 1 is within 0.5 (ring 1), box 2 within 1.0 only, box 3 beyond.
        var (pile, boxes) = Pile(1, new[] { (0f, false), (0.45f, false), (0.85f, false), (1.5f, false) });
        var card = Card();
        // Starts from 40 so that the 3 expected below can only come from overwriting the gold, not
        // from adding to it.
        GameValue.add_gold = 40;
        f.Lb.SetEndPlayer_ani(3, card, 1.0f);
        Assert.Null(card.Transform.Parent);
        Assert.True(card.GetComponent<Card_set>()!.fail);
        Assert.Equal(3, GameValue.add_gold);
        // Boxes are 0.2 wide, so their near faces lie at 0.35, 0.75 and 1.4 for boxes 1 to 3.
        // Three fall within radius 1.0 and count as gold, but only the two that get coloured lose
        // their collider.
        Assert.Equal(new[] { false, false, true, true }, boxes.Select(b => b.GetComponent<BoxCollider>()!.Enabled).ToArray());

        Material? Look(int i) => boxes[i].GetComponent<MeshRenderer>()!.Material;
        bool Playing(int i) => boxes[i].GetComponent<Animator>()!.Enabled;
        f.Frame();
        Assert.Same(pile.mat, Look(0));
        Assert.True(Playing(0));
        Assert.NotSame(pile.mat, Look(1));
        // Five frames in all are about 0.083 s, just short of the tenth of a second; the next four
        // bring it to 0.15 s, past it.
        f.Frame(4);
        Assert.False(Playing(1));
        f.Frame(4);
        Assert.Same(pile.mat, Look(1));
        Assert.True(Playing(1));
        f.Frame(30);
        Assert.NotSame(pile.mat, Look(2));
        Assert.False(Playing(2));
        Assert.NotSame(pile.mat, Look(3));
        Assert.Contains(f.Events, e => e.rec.Is("finale", ("gold", "3")));
    }

    [Fact]
    public void A_burst_counts_every_box_and_blows_away_only_those_with_a_body()
    {
        using var f = new LevelFixture(7, 7);
        var (_, boxes) = Pile(0, new[] { (0f, true), (0.3f, false), (-0.3f, true), (0.6f, false), (-0.6f, true) });
        var before = boxes.Select(b => b.Transform.Position).ToArray();
        f.Lb.SetEndPlayer_ani(3, Card(), 1.0f);
        Assert.Equal(5, GameValue.add_gold);
        // Checked before any frame runs: the bodies must be released within the call itself.
        Assert.All(boxes.Where(b => b.GetComponent<Rigidbody>() != null), b => Assert.False(b.GetComponent<Rigidbody>()!.IsKinematic));
        f.Frame(20);
        for (int i = 0; i < boxes.Count; i++)
        {
            bool body = boxes[i].GetComponent<Rigidbody>() != null;
            float moved = Vector3.Distance(before[i], boxes[i].Transform.Position);
            if (body) Assert.True(moved > 0.05f, $"box {i} did not fly");
            else Assert.Equal(0f, moved, 5);
        }
        Assert.Contains(f.Events, e => e.rec.Is("finale", ("gold", "5")));
    }

    [Fact]
    public void A_pile_with_id_2_bursts_the_card_but_sets_no_gold_and_moves_no_box()
    {
        using var f = new LevelFixture(7, 7);
        var (_, boxes) = Pile(2, new[] { (0f, true), (0.3f, true) });
        var card = Card();
        GameValue.add_gold = 40;
        f.Lb.SetEndPlayer_ani(3, card, 1.0f);
        f.Frame(20);
        Assert.True(card.GetComponent<Card_set>()!.fail);
        Assert.Null(card.Transform.Parent);
        Assert.Equal(40, GameValue.add_gold);
        Assert.All(boxes, b => Assert.True(b.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.All(boxes, b => Assert.True(b.GetComponent<BoxCollider>()!.Enabled));
        Assert.DoesNotContain(f.Events, e => e.ev == "finale");
    }

    [Fact]
    public void A_finale_that_reaches_no_box_leaves_the_gold_alone()
    {
        using var f = new LevelFixture(7, 7);
        // The box spans 2.9 to 3.1 from the card, well outside the radius of 1.0, so the gold of
        // 40 must not be overwritten with 0.
        Pile(0, new[] { (3f, true) });
        GameValue.add_gold = 40;
        f.Lb.SetEndPlayer_ani(3, Card(), 1.0f);
        Assert.Equal(40, GameValue.add_gold);
    }
}
