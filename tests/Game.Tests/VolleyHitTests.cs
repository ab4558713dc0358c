/*
 * Checks what a volley slot does with each kind of thing it strikes. The tests pass colliders
 * straight to OnTriggerEnter or OnCollisionEnter, so no card has to reach them. Some contacts let
 * the slot fly on: it stays Armed, keeps its card and card_quantity does not change. Others stop
 * it: the struck object keeps the card or the card is lost, the slot goes Home with a new card,
 * and card_quantity rises by one. Struck objects disappear only once a frame has run, and effects
 * are counted by name among the scene roots. The last test cuts the scene's check block with the Q
 * key instead.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class VolleyHitTests
{
    /// <summary>Far to the side, so nothing in flight touches it for real; a level plane through the slot still cuts it.</summary>
    static Vector3 Aside(CardCollision slot) => slot.Transform.Position + new Vector3(25f, 0f, 0f);

    static Collider Thing(CardCollision slot, string name, string tag) => VolleyFixture.Thing(name, tag, Aside(slot));

    /// <summary>
    /// The card's first child is its model, and cutter attachments are the model's direct children
    /// named "cut_props". The card must have that first child.
    /// </summary>
    static List<Transform> Cutters(Transform card)
    {
        var model = card.GetChild(0);
        return model.Children().Where(c => c.Name == "cut_props").ToList();
    }

    [Theory]
    [InlineData("target")]
    [InlineData("gold")]
    public void Confetti_targets_and_coins_do_not_stop_a_slot(string tag)
    {
        using var v = new VolleyFixture(2);
        // Ten seconds is far longer than the few frames played, so the flight cannot run out and
        // stop the slot by itself.
        v.Launch(flyTime: 10f);
        v.F.Frames(10);
        var slot = v.Slot(0);
        var card = v.Card(0);
        var first = Thing(slot, "first", tag);
        var second = Thing(slot, "second", tag);
        slot.OnTriggerEnter(first);
        // The second contact comes before any frame has run, so it also shows that the first one
        // left the slot able to react.
        slot.OnTriggerEnter(second);
        v.F.Frames(1);
        Assert.True(first.GameObject == null);
        Assert.True(second.GameObject == null);
        // Two coins pay 1 each and burst into gold twice; confetti targets pay nothing and leave
        // their own effect.
        Assert.Equal(tag == "gold" ? 2 : 0, GameValue.gold);
        Assert.Equal(tag == "gold" ? 2 : 0, v.Roots("gold_EF"));
        Assert.Equal(tag == "target" ? 2 : 0, v.Roots("caidai_EF"));
        Assert.True(slot.Armed);
        Assert.Same(card, v.Card(0));
        Assert.Equal(0, v.Stack.card_quantity);
        float tt = slot.FlightTime;
        v.F.Frames(2);
        // Time still adds up after both contacts, which a stopped slot would not show because its
        // flight time goes back to 0.
        Assert.True(slot.FlightTime > tt); // still flying
    }

    [Fact]
    public void A_torch_is_lit_by_the_first_slot_card_and_its_flame_taken_by_the_second()
    {
        using var v = new VolleyFixture(2);
        v.Launch(flyTime: 10f);
        v.F.Frames(5);
        // The children are attached in the order unlit, lit, flame, so they are children 0, 1 and
        // 2. Nothing but their order and names tells them apart.
        var torch = new GameObject("torch") { Tag = "huoba" };
        torch.Transform.Position = Aside(v.Slot(0));
        var unlit = new GameObject("unlit");
        var lit = new GameObject("lit");
        var flame = new GameObject("flame");
        foreach (var c in new[] { unlit, lit, flame }) c.Transform.SetParent(torch.Transform, false);
        lit.SetActive(false);
        flame.SetActive(false);
        var col = torch.AddComponent<BoxCollider>();
        col.IsTrigger = true;

        // The first contact only swaps the unlit child for the lit one; the flame stays hidden
        // under the torch.
        v.Slot(0).OnTriggerEnter(col);
        Assert.False(unlit.ActiveSelf);
        Assert.True(lit.ActiveSelf);
        Assert.Same(torch.Transform, flame.Transform.Parent);
        Assert.False(flame.ActiveSelf);

        // The same collider is struck again, now by another slot. The flame moves to that slot's
        // card, sits at its origin and becomes visible, while the torch stays lit.
        v.Slot(1).OnTriggerEnter(col);
        Assert.Same(v.Card(1), flame.Transform.Parent);
        Assert.Equal(Vector3.Zero, flame.Transform.LocalPosition);
        Assert.True(flame.ActiveSelf);
        Assert.True(lit.ActiveSelf);
        Assert.True(v.Slot(0).Armed && v.Slot(1).Armed); // a torch does not stop a flight
        Assert.Equal(0, v.Stack.card_quantity);
    }

    [Fact]
    public void A_box_pays_twice_its_gold_keeps_the_card_and_opens()
    {
        using var v = new VolleyFixture(1);
        v.Launch(flyTime: 10f);
        var slot = v.Slot(0);
        var box = Thing(slot, "chest", "box");
        var gb = box.GameObject.AddComponent<GoldBoX>();
        gb.ani = box.GameObject.AddComponent<Animator>();
        // The controller must have an "open" parameter for the contact to set and the test to read
        // back.
        var chest = new AnimatorController("chest").AddBool("open");
        chest.AddState("closed", new AnimationClip("closed", 1f));
        gb.ani.Controller = chest;
        v.F.Frames(5); // the box rolls its amount on its first frame
        // Set only after the box has rolled its own amount, or the roll would overwrite it.
        gb.gold_quantity = 15;
        GameValue.add_gold = 10;
        var card = v.Card(0);
        slot.OnTriggerEnter(box);
        // The 10 already there plus twice the box's 15 makes 40.
        Assert.Equal(40, GameValue.add_gold);
        Assert.Same(box.Transform, card.Parent);
        Assert.True(gb.ani.GetBool("open"));
        Assert.False(slot.Armed);
        Assert.Equal(1, v.Stack.card_quantity);
        Assert.Equal(slot.Home, slot.Transform.LocalPosition);
        // The struck card stays in the box, so the slot must already hold a different one.
        Assert.NotSame(card, v.Card(0));
        Assert.Equal(1, v.Roots("hit_EF"));
    }

    [Theory]
    [InlineData(15, "huoba_EF")]
    [InlineData(12, "hit_EF")]
    [InlineData(18, "hit_EF")]
    public void A_catch_zone_holds_the_slot_card_and_loses_its_ring(int level, string effect)
    {
        // The scene is built for level 1 and the level is changed afterwards, so the layout is the
        // same in each case and only the contact sees the new number.
        using var v = new VolleyFixture(1, level: 1);
        GameValue.level = level;
        // Raised first, so that finding it lowered proves the contact did it.
        v.Pc.good_ef_play = true;
        var slot = v.Slot(0);
        var zone = Thing(slot, "catch", "target2");
        var ring = new GameObject("ring");
        ring.Transform.SetParent(zone.Transform, false);
        var card = v.Card(0);
        // No launch is needed: a slot is armed as soon as the stack is laid out, so it reacts
        // while at rest.
        slot.OnTriggerEnter(zone);
        Assert.Equal(1, v.Roots(effect));
        Assert.Equal(0, v.Roots(effect == "hit_EF" ? "huoba_EF" : "hit_EF"));
        Assert.Same(zone.Transform, card.Parent);
        Assert.False(v.Pc.good_ef_play); // the praise effect started
        Assert.False(slot.Armed);
        Assert.Equal(1, v.Stack.card_quantity);
        // The ring goes away only after a frame. The card hangs under the same zone and must
        // survive that.
        v.F.Frames(1);
        // The variable still refers to the object, so this relies on the engine's own == for
        // destroyed objects; Assert.Null would look at the bare reference and fail.
        Assert.True(ring == null);
        Assert.True(card.GameObject != null);
        Assert.False(GameValue.hit_bool); // a slot never touches the throw's outcome
    }

    [Fact]
    public void A_cash_machine_draws_the_slot_card_in()
    {
        using var v = new VolleyFixture(1);
        var slot = v.Slot(0);
        var holder = new GameObject("atm_holder");
        var atmCol = Thing(slot, "atm", "atm");
        // The card ends up under the machine's parent and not under the machine itself, so the
        // machine needs a holder.
        atmCol.Transform.SetParent(holder.Transform);
        var screen = new GameObject("screen");
        screen.Transform.SetParent(atmCol.Transform, false);
        var atm = atmCol.GameObject.AddComponent<Atm_target>();
        atm.end_id = 3; // keep the first stage's aim point
        var card = v.Card(0);
        slot.OnTriggerEnter(atmCol);
        Assert.Same(card, atm.card_obj);
        Assert.True(atm.success);
        Assert.Same(holder.Transform, card.Parent);
        // The card being drawn in loses its collider, while the replacement checked at the end has
        // a working one. The switch must not carry over to the new card.
        Assert.False(card.GetChild(0).GameObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(slot.Armed);
        v.F.Frames(1);
        Assert.True(screen == null);
        Assert.True(v.Card(0).GetChild(0).GameObject.GetComponent<BoxCollider>()!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_obstacle_is_cut_only_with_the_power_up_and_otherwise_holds_the_card(bool cut)
    {
        using var v = new VolleyFixture(1, cut);
        Assert.Equal(cut, GameValue.cut_props);
        v.Launch(flyTime: 10f);
        v.F.Frames(5);
        var slot = v.Slot(0);
        var card = v.Card(0);
        // Both objects strike the same slot in turn, so the second pass also shows that the slot
        // still works after the first.
        foreach (var tag in new[] { GameObject.Untagged, "ball" }) // a pickup counts as an obstacle
        {
            // The tag in the name keeps the pieces of the two walls apart when they are looked up
            // by prefix.
            var wall = Thing(slot, "wall_" + tag, tag);
            slot.OnTriggerEnter(wall);
            v.F.Frames(1);
            if (cut)
            {
                Assert.True(wall.GameObject == null);
                // The pieces are new root objects named after the wall with "_" and a suffix.
                var halves = v.Rt.Roots.Where(r => r.Name.StartsWith("wall_" + tag + "_")).ToList();
                Assert.Equal(2, halves.Count);
                Assert.All(halves, h => Assert.True(h.GetComponent<MeshCollider>()!.Convex));
                Assert.All(halves, h => Assert.NotNull(h.GetComponent<Rigidbody>()));
                // The renderer on a piece's first child carries the stack's cutting material,
                // since this wall brings no material of its own.
                Assert.Equal(v.Stack.cut_m, halves[0].Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material);
                Assert.True(slot.Armed);
                Assert.Same(card, v.Card(0));
            }
            else
            {
                Assert.True(wall.GameObject != null);
                Assert.Same(wall.Transform, card.Parent);
                Assert.False(slot.Armed);
                Assert.Equal(slot.Home, slot.Transform.LocalPosition);
                // The old card stayed on the wall, so the variable must move on to the slot's new
                // card before the next pass.
                card = v.Card(0);
                v.Pc.toch_input = true; // armed again for the next contact
                v.F.Frames(1);
                // Lowered again after one frame, so the second contact does not happen while the
                // player seems to be drawing.
                v.Pc.toch_input = false;
            }
        }
        // Each cut bursts into gold once, which makes 2 for the two walls; an obstacle that holds
        // the card gives none.
        Assert.Equal(cut ? 2 : 0, v.Roots("gold_EF"));
    }

    [Fact]
    public void A_sliceable_target_is_cut_with_its_own_material_and_the_slot_flies_on()
    {
        // The power-up is off here, so it is the "target3" tag that allows the cut.
        using var v = new VolleyFixture(1);
        var slot = v.Slot(0);
        var target = Thing(slot, "pane", "target3");
        var mat = new Material("pane_cut", Color.Hex("#00FF00"));
        // This component supplies the material for the cut faces, in place of the stack's cut_m.
        target.GameObject.AddComponent<Obs_Matial>().mat = mat;
        slot.OnTriggerEnter(target);
        v.F.Frames(1);
        Assert.True(target.GameObject == null);
        var halves = v.Rt.Roots.Where(r => r.Name.StartsWith("pane_")).ToList();
        Assert.Equal(2, halves.Count);
        Assert.All(halves, h => Assert.Same(mat, h.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material));
        Assert.True(slot.Armed);
        Assert.Equal(1, v.Roots("gold_EF"));
    }

    [Fact]
    public void A_plane_that_misses_leaves_the_obstacle_whole_and_the_slot_flying()
    {
        using var v = new VolleyFixture(1, cut: true);
        var slot = v.Slot(0);
        // The object sits 3 units above the slot, so the level plane passes well below the 0.6
        // cube.
        var high = VolleyFixture.Thing("high", GameObject.Untagged, slot.Transform.Position + new Vector3(25f, 3f, 0f));
        slot.OnTriggerEnter(high);
        v.F.Frames(1);
        Assert.True(high.GameObject != null && high.GameObject.ActiveSelf);
        Assert.DoesNotContain(v.Rt.Roots, r => r.Name.StartsWith("high_"));
        // Without a cut there is no gold either, so the burst depends on the cut succeeding and
        // not on the contact.
        Assert.Equal(0, v.Roots("gold_EF"));
        Assert.True(slot.Armed);
    }

    [Fact]
    public void With_the_cutter_every_renewed_card_carries_one_fresh_attachment_and_a_card_left_behind_keeps_its_own()
    {
        using var v = new VolleyFixture(1, cut: true);
        var slot = v.Slot(0);
        var first = v.Card(0);
        Assert.Single(Cutters(first));
        Assert.Null(slot.Cutter); // the first card's attachment is not recorded

        var box = Thing(slot, "chest", "box");
        box.GameObject.AddComponent<GoldBoX>();
        v.F.Frames(1);
        slot.OnTriggerEnter(box);
        v.F.Frames(1);
        var second = v.Card(0);
        // Renewing the slot must not take the attachment away from the card left in the box.
        Assert.Single(Cutters(first));  // stuck in the box with its own
        Assert.Single(Cutters(second));
        // From the first renewal on, slot.Cutter refers to the attachment on the card the slot now
        // holds.
        Assert.Same(Cutters(second)[0].GameObject, slot.Cutter);

        slot.OnTriggerEnter(v.F.StageCollider(0, "end01")); // the card is lost; the next one gets its own cutter
        v.F.Frames(1);
        var third = v.Card(0);
        // A single card with a single attachment shows that nothing from earlier cards was left
        // behind in the slot.
        Assert.Equal(1, slot.Transform.ChildCount);
        Assert.Single(Cutters(third));
        Assert.Same(Cutters(third)[0].GameObject, slot.Cutter);
        Assert.Single(Cutters(first));
    }

    [Fact]
    public void A_struck_figure_stops_and_keeps_the_card_and_an_object_without_parent_does_nothing()
    {
        using var v = new VolleyFixture(1, cut: true);
        var slot = v.Slot(0);
        var lone = VolleyFixture.Thing("lone", GameObject.Untagged, Aside(slot));
        // This object has no parent, so there is no figure to stop, and the slot stays armed with
        // nothing counted.
        slot.OnCollisionEnter(new Collision(lone, Vector3.Zero, Vector3.Zero));
        Assert.True(slot.Armed);
        Assert.Equal(0, v.Stack.card_quantity);

        // The tag and the Animator sit on the parent while the collider sits on the child, so the
        // contact has to look one level up.
        var figure = new GameObject("walker") { Tag = "ppp" };
        var ani = figure.AddComponent<Animator>();
        var leg = VolleyFixture.Thing("leg", GameObject.Untagged, Aside(slot));
        leg.Transform.SetParent(figure.Transform);
        var card = v.Card(0);
        slot.OnCollisionEnter(new Collision(leg, Vector3.Zero, Vector3.Zero));
        Assert.False(ani.Enabled);
        // The card sticks to the struck leg and not to the figure above it.
        Assert.Same(leg.Transform, card.Parent);
        Assert.False(card.GetChild(0).GameObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(slot.Armed);
        Assert.Equal(slot.Home, slot.Transform.LocalPosition);
        Assert.Equal(1, v.Stack.card_quantity);
        Assert.Equal(1, slot.Transform.ChildCount);
        // This holds although the power-up is on: a card renewed after striking a figure differs
        // from one renewed after a box.
        Assert.Empty(Cutters(v.Card(0))); // the new card comes without a cutter
        // Log is a list of strings, so this needs a whole entry equal to "1", not a 1 somewhere in
        // a longer message.
        Assert.Contains("1", v.Log);
    }

    [Fact]
    public void Q_cuts_the_check_block_in_two_and_hides_it_and_a_plane_that_misses_leaves_it_visible()
    {
        // No slots are needed, because the check block belongs to the scene and is cut without a
        // volley.
        using var v = new VolleyFixture(0);
        var cg = v.Rt.FindFirst<Cg_tttt>()!;
        var block = cg.cb!;
        var at = cg.Transform.Position;

        cg.Transform.Position = at + new Vector3(0f, 5f, 0f); // above the block: the plane misses
        v.PressQ();
        Assert.Null(cg.sl_hull);
        Assert.True(block.ActiveSelf);
        Assert.DoesNotContain(v.Rt.Roots, r => r.Name.StartsWith(block.Name + "_"));

        v.F.Frames(1); // no key: nothing happens
        cg.Transform.Position = at;
        // The plane would now meet the block, but no key is down, so still nothing is cut.
        v.F.Frames(1);
        Assert.Null(cg.sl_hull);

        v.PressQ();
        Assert.NotNull(cg.sl_hull);
        // The block is only switched off and not destroyed, so it can still be read here.
        Assert.False(block.ActiveSelf);
        var halves = v.Rt.Roots.Where(r => r.Name.StartsWith(block.Name + "_")).ToList();
        Assert.Equal(2, halves.Count);
        Assert.All(halves, h => Assert.Same(cg.mmm, h.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material));
        Assert.All(halves, h => Assert.Null(h.Transform.Parent)); // left where the slicer puts them
    }
}
