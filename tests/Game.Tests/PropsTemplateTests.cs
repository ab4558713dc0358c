/*
 * Instantiates CourseKit templates in a fresh runtime and checks the tags, colliders, child order
 * and behaviour that game logic relies on. Fresh resets the static GameValue and creates the
 * runtime, so it comes first in each test; Spawn then places an instance and runs one frame. All
 * gathers components and IsClosed examines meshes. Many tests go on to act on the instance as play
 * would, by destroying a child, setting an animator value or slicing it, and step more frames
 * before they read the result.
 */
using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;
using System.Numerics;

namespace CardRelay.Game.Tests;

/// <summary>The course templates carry what the hit code and the level logic read from them.</summary>
public class PropsTemplateTests
{
    const float Dt = 1f / 60f;

    static Runtime Fresh()
    {
        GameValue.Reset();
        // Set after the reset, so the level in force is 7 whatever ran before.
        GameValue.level = 7;
        return new Runtime(seed: 1);
    }

    static GameObject Spawn(Runtime rt, Template t, Vector3 at = default)
    {
        var go = EngineObject.Instantiate(t, at, Quaternion.Identity);
        // This frame gives start-up code its turn. The checks on the chest's coins and on
        // GameValue.end_pos read what has been set up by then.
        rt.Frame(Dt);
        return go;
    }

    static List<T> All<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        // Inactive objects are included, so parts that start hidden, such as a torch's flame, are
        // found too.
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Every edge of the mesh (vertices welded by position) borders exactly two triangles.</summary>
    static bool IsClosed(Mesh m)
    {
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p)
        {
            // Positions are rounded to a ten-thousandth, so vertices that are split but lie at the
            // same spot share one id: 0.50001 and 0.5 both become 5000.
            var k = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            // ids.Count is read before the new entry goes in, so ids run 0, 1, 2 in the order the
            // positions are first met.
            if (!ids.TryGetValue(k, out int i)) ids[k] = i = ids.Count;
            return i;
        }
        var edges = new Dictionary<(int, int), int>();
        var t = m.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = Id(m.Vertices[t[i]]), b = Id(m.Vertices[t[i + 1]]), c = Id(m.Vertices[t[i + 2]]);
            // A triangle whose corners weld together has no area, and its collapsed edges would
            // upset the counts.
            if (a == b || b == c || a == c) continue;
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // The smaller id goes first, so the edge from 5 to 2 and the one from 2 to 5 share
                // a key and are counted together.
                var e = p < q ? (p, q) : (q, p);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // A cube of 12 triangles has 18 edges, each counted twice, and passes. A lone quad has 5
        // edges, and its outer 4 are counted once, so it fails. A mesh without edges fails too.
        return edges.Count > 0 && edges.Values.All(n => n == 2);
    }

    /// <summary>
    /// The last value tells whether the template has anything to draw; only the end plane has not.
    /// </summary>
    public static TheoryData<string, string, bool> TaggedTriggers => new()
    {
        { "confetti", CourseKit.TargetTag, true },
        { "catch", CourseKit.CatchTag, true },
        { "end", CourseKit.EndPlaneTag, false },
        { "coin", CourseKit.GoldTag, true },
        { "box", CourseKit.BoxTag, true },
        { "torch", CourseKit.TorchTag, true },
    };

    /// <summary>
    /// The theory data holds names instead of templates, so a template is built inside the test,
    /// after Fresh has made the runtime.
    /// </summary>
    static Template Named(string name) => name switch
    {
        "confetti" => CourseKit.ConfettiTarget(),
        "catch" => CourseKit.CatchZone(),
        "end" => CourseKit.EndPlane(),
        "coin" => CourseKit.GoldCoin(),
        "box" => CourseKit.GoldBox(),
        "torch" => CourseKit.Torch(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(TaggedTriggers))]
    public void Tagged_targets_have_their_tag_and_a_trigger_on_the_tagged_object(string name, string tag, bool visible)
    {
        using var rt = Fresh();
        var go = Spawn(rt, Named(name));
        Assert.Equal(tag, go.Tag);
        var col = go.GetComponent<Collider>();
        Assert.NotNull(col);
        Assert.True(col!.IsTrigger);
        // Hidden renderers count as well, so the end plane must have none at all.
        Assert.Equal(visible, All<MeshRenderer>(go).Count > 0);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Fact]
    public void The_end_plane_is_a_wide_invisible_wall()
    {
        using var rt = Fresh();
        var box = Spawn(rt, CourseKit.EndPlane()).GetComponent<BoxCollider>()!;
        Assert.Equal(40f, box.Size.X);
        Assert.Equal(20f, box.Size.Y);
    }

    [Fact]
    public void The_catch_zone_loses_its_ring_when_child_0_is_destroyed()
    {
        using var rt = Fresh();
        var zone = Spawn(rt, CourseKit.CatchZone());
        var box = zone.GetComponent<BoxCollider>()!;
        Assert.InRange(box.Size.X, 1.1f, 1.3f);
        Assert.InRange(box.Size.Y, 1.1f, 1.3f);
        Assert.NotNull(zone.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>());
        // The ring must go without harming the zone, and the frames that follow give the removal
        // time to happen. A child count of 0 also shows that the ring was the only child.
        EngineObject.Destroy(zone.Transform.GetChild(0).GameObject);
        for (int i = 0; i < 10; i++) rt.Frame(Dt);
        Assert.Equal(0, zone.Transform.ChildCount);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Theory]
    [InlineData(CourseKit.SliceStyle.Melon)]
    [InlineData(CourseKit.SliceStyle.Crystal)]
    [InlineData(CourseKit.SliceStyle.Pumpkin)]
    [InlineData(CourseKit.SliceStyle.Dummy)]
    public void Slice_targets_cut_into_two_closed_halves_with_their_cap_material(CourseKit.SliceStyle style)
    {
        using var rt = Fresh();
        // Placed away from the origin, so a mix-up of local and world positions in the cut would
        // show.
        var go = Spawn(rt, CourseKit.SliceTarget(style), new Vector3(1, 0, 5));
        Assert.Equal(CourseKit.SliceTag, go.Tag);
        var cap = go.GetComponent<Obs_Matial>()!.mat;
        Assert.NotNull(cap);
        Assert.True(go.GetComponent<Collider>()!.IsTrigger);
        var mesh = go.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(IsClosed(mesh), "the target's mesh has open edges");
        // This is the control case: if an open sheet passed, the assertion above would prove
        // nothing.
        Assert.False(IsClosed(MeshFactory.Plane()), "the closedness check passes an open sheet");
        // The cut is level and passes through the middle of the mesh's height, so there must be
        // triangles on both sides of it.
        var hull = MeshSlicer.Slice(go, go.Transform.Position + new Vector3(0, mesh.Bounds.Center.Y, 0), Vec.Up);
        Assert.NotNull(hull);
        Assert.True(hull!.LowerMesh.TriangleCount > 0 && hull.UpperMesh.TriangleCount > 0);
        Assert.True(hull.LowerCap.TriangleCount > 0, "the cut has no cap");
        var lower = hull.CreateLowerHull(go, cap);
        // The lower half carries its cap on child 0, which must use the very material instance
        // held by Obs_Matial, not a copy.
        Assert.Same(cap, lower.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material);
    }

    public static TheoryData<CourseKit.ObstacleStyle, bool> Obstacles()
    {
        var d = new TheoryData<CourseKit.ObstacleStyle, bool>();
        // Each style appears twice, once as a wall and once as a block.
        foreach (var s in Enum.GetValues<CourseKit.ObstacleStyle>()) { d.Add(s, true); d.Add(s, false); }
        return d;
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Walls_and_blocks_are_untagged_solid_and_sliceable(CourseKit.ObstacleStyle style, bool wall)
    {
        using var rt = Fresh();
        var go = Spawn(rt, wall ? CourseKit.Wall(style, 3f, 1.4f) : CourseKit.Block(style, 1f));
        Assert.Equal(GameObject.Untagged, go.Tag);
        var box = go.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        var mesh = go.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(IsClosed(mesh), "the obstacle's mesh has open edges");
        // The mesh has to stand on y = 0, so an obstacle placed at floor height neither floats nor
        // sinks.
        Assert.InRange(mesh.Bounds.Min.Y, -1e-3f, 1e-3f);
        Assert.True(Vector3.Distance(box.Size, mesh.Bounds.Size) < 1e-3f);
        // The level cut at half a unit has to hit the obstacle, so a wall or block must be taller
        // than that.
        Assert.NotNull(MeshSlicer.Slice(go, new Vector3(0, 0.5f, 0), Vec.Up));
    }

    [Fact]
    public void The_gold_box_opens_its_lid_and_spawns_coins_at_its_spot()
    {
        using var rt = Fresh();
        var go = Spawn(rt, CourseKit.GoldBox(), new Vector3(0, 0, 10));
        var box = go.GetComponent<GoldBoX>()!;
        Assert.NotNull(box.gold_obj);
        Assert.Same(go.GetComponent<Animator>(), box.ani);
        Assert.InRange(box.gold_quantity, 5, 20);
        // The coins are roots of the runtime and not children of the chest, so they are looked up
        // there by name.
        var coins = rt.Roots.Where(r => r.Name == "BoxCoin").ToList();
        Assert.Equal(box.gold_quantity, coins.Count);
        Assert.All(coins, c => Assert.True(Vector3.Distance(c.Transform.Position, box.gold_ins_pos!.Position) < 1e-4f));
        // the spawned coins spread into a heap inside the chest
        Assert.True(coins.Select(c => c.Transform.GetChild(0).LocalPosition).Distinct().Count() > 1);

        var lid = go.Transform.Children().Single(c => c.GameObject.Name == "Lid");
        // The lid's own up vector tells its angle: z is near 0 while the lid lies flat and nears 1
        // after a quarter turn about x.
        Assert.True(MathF.Abs(Rotation.Rotate(lid.LocalRotation, Vec.Up).Z) < 0.2f);
        box.ani!.SetBool("open", true);
        for (int i = 0; i < 60; i++) rt.Frame(Dt);
        // the lid has swung past upright towards the back
        Assert.True(Rotation.Rotate(lid.LocalRotation, Vec.Up).Z > 0.8f);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Fact]
    public void The_torch_has_its_unlit_look_flame_and_travelling_flame_in_order()
    {
        using var rt = Fresh();
        var go = Spawn(rt, CourseKit.Torch());
        Assert.True(go.Transform.ChildCount >= 3);
        // Child positions carry meaning here: 0 is the unlit look, 1 the flame that stays and 2
        // the flame that travels. Only child 0 may start active.
        Assert.True(go.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(go.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(go.Transform.GetChild(2).GameObject.ActiveSelf);
        // what the hit does: the flame lights, the travelling flame goes onto the card and burns there
        var card = new GameObject("card");
        go.Transform.GetChild(0).GameObject.SetActive(false);
        go.Transform.GetChild(1).GameObject.SetActive(true);
        // The reference is taken before the move, because SetParent takes this child away from the
        // torch. The local position is cleared after it, since only then does zero mean the card's
        // own place.
        var travel = go.Transform.GetChild(2);
        travel.SetParent(card.Transform);
        travel.LocalPosition = Vector3.Zero;
        travel.GameObject.SetActive(true);
        for (int i = 0; i < 30; i++) rt.Frame(Dt);
        Assert.True(travel.GameObject.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.True(go.Transform.GetChild(1).GameObject.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Fact]
    public void The_cash_machine_pairs_with_its_slot_and_reports_its_aim_points()
    {
        using var rt = Fresh();
        // endId 2 is the index under which the machine enters its two aim points in GameValue,
        // which is why slot 2 is read below.
        var holder = Spawn(rt, CourseKit.CashMachine(endId: 2), new Vector3(1, 0, 12));
        var atmGo = holder.Transform.Children().Single(c => c.GameObject.Tag == CourseKit.AtmTag).GameObject;
        var atm = atmGo.GetComponent<Atm_target>()!;
        Assert.True(atmGo.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(atm.card_pos);
        // The slot is a sibling of the machine object, so both lie in the holder's space, where
        // the card is placed too.
        Assert.Same(atmGo.Transform.Parent, atm.card_pos!.Parent);
        Assert.True(atm.ani!.HasParameter("id"));
        Assert.False(atm.money_ef!.GameObject.ActiveSelf);
        Assert.False(atm.smile_ren!.GameObject.ActiveSelf);
        Assert.Equal(2, atm.end_id);
        Assert.Equal(atmGo.Transform.Position, GameValue.end_pos[2]);
        Assert.InRange(Vector3.Distance(GameValue.end_pos_2[2], GameValue.end_pos[2]), 0.6f, 1.0f);
        Assert.InRange(atmGo.Transform.Position.Y, 0.8f, 1.5f);

        // a card moving in reaches the slot and the machine cheers with its money effect
        var card = new GameObject("card");
        card.Transform.SetParent(holder.Transform);
        card.Transform.LocalPosition = new Vector3(0, 1.5f, -3f);
        // The card is handed over before success is raised, so no frame can see the flag without a
        // card to move.
        atm.card_obj = card.Transform;
        atm.success = true;
        var first = atmGo.Transform.GetChild(0).GameObject;
        // Child 0 is destroyed before the card sets off, and the machine has to finish without it.
        EngineObject.Destroy(first);
        for (int i = 0; i < 120; i++) rt.Frame(Dt);
        // The machine lowers the flag itself; two seconds of frames are enough for the card to
        // arrive.
        Assert.False(atm.success);
        Assert.True(atm.money_ef.GameObject.ActiveSelf);
        Assert.Equal("happy", atm.ani.CurrentStateName);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Moving_obstacles_move_their_solid_part_by_mode(int mode)
    {
        using var rt = Fresh();
        // Modes 3 and 4 turn instead of travelling, so they get speed 30 in place of 1. For mode 3
        // that means 30 × 10 = 300 degrees a second.
        var go = Spawn(rt, CourseKit.MovingObstacle(mode, mode is 3 or 4 ? 30 : 1, new Vector3(2f, 0, 1.5f)));
        var dd = go.GetComponent<DynamicDisorder>()!;
        Assert.Equal(mode, dd.mode);
        Assert.Equal("Range", go.Transform.GetChild(0).GameObject.Name);
        var mover = go.Transform.GetChild(1);
        Assert.False(mover.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(IsClosed(mover.GameObject.GetComponent<MeshRenderer>()!.Mesh!));
        // World poses are compared, because mode 3 turns the obstacle itself and not the part
        // under it.
        var startPos = mover.Position;
        var startRot = mover.WorldRotation;
        for (int i = 0; i < 45; i++) rt.Frame(Dt);
        // Either moving or turning is enough. At speed 1, mode 0 covers 0.75 units in 45 frames,
        // above the 0.3 asked for. The dot product loses its sign because a quaternion and its
        // negative are the same rotation, and 0.995 stands for a turn of about 11.5 degrees.
        bool moved = Vector3.Distance(mover.Position, startPos) > 0.3f || MathF.Abs(Quaternion.Dot(mover.WorldRotation, startRot)) < 0.995f;
        Assert.True(moved, $"mode {mode} did not move its part");
        // a mode-5 walker stays upright whichever way it faces
        var up = mover.TransformDirection(Rotation.Rotate(Quaternion.Inverse(Rotation.Euler(-90, 0, 0)), Vec.Up));
        // up starts as the local direction that points upward in a pose turned -90 degrees about
        // x, carried into world space. Its y is 1 for an upright walker, and turning about the
        // vertical leaves it so.
        if (mode == 5) Assert.True(up.Y > 0.99f);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Fact]
    public void The_animated_figure_is_a_ppp_animator_whose_every_part_collides()
    {
        using var rt = Fresh();
        var go = Spawn(rt, CourseKit.AnimatedFigure(2f, 4f));
        Assert.Equal(CourseKit.FigureTag, go.Tag);
        Assert.NotNull(go.GetComponent<Animator>());
        var cols = All<Collider>(go);
        Assert.True(cols.Count >= 6);
        // Tag and animator sit on the root while the colliders sit on objects below it, so code
        // that is given a hit part has to climb to a parent to find the figure.
        Assert.All(cols, c =>
        {
            Assert.False(c.IsTrigger);
            Assert.NotNull(c.Transform.Parent);
            Assert.NotSame(go, c.GameObject);
        });
        var rig = go.Transform.GetChild(0);
        var at = rig.Position;
        for (int i = 0; i < 60; i++) rt.Frame(Dt);
        Assert.True(Vector3.Distance(rig.Position, at) > 0.5f, "the figure does not walk");
        Assert.Equal(0, rt.ErrorCount);
    }

    [Fact]
    public void The_catcher_holds_a_catch_zone_and_a_card_holder_and_plays_its_id_values()
    {
        using var rt = Fresh();
        Transform? given = null;
        // The callback receives the card holder of the instance, which must be the same object
        // that FindCardHolder finds afterwards.
        var go = Spawn(rt, CourseKit.Catcher(1, (root, holder) => given = holder));
        var ani = go.GetComponent<Animator>()!;
        Assert.True(ani.HasParameter("id"));
        var holder = CourseKit.FindCardHolder(go);
        Assert.NotNull(holder);
        Assert.Same(holder, given);
        var zone = go.Transform.Children().Single(c => c.GameObject.Tag == CourseKit.CatchTag);
        Assert.True(zone.ChildCount > 0);
        var marker = CourseKit.FindAimMarker(go)!;
        Assert.True(Vector3.Distance(marker.Position, zone.Position) < 1e-4f);
        // The marker's child 1 is a second point 0.6 to 1.0 units away, the same spacing the cash
        // machine keeps between its two aim points.
        Assert.InRange(Vector3.Distance(marker.GetChild(1).Position, marker.Position), 0.6f, 1.0f);
        // A collider elsewhere on the figure could be met before the zone, so the zone object must
        // be the only one that has any.
        Assert.DoesNotContain(All<Collider>(go), c => c.GameObject != zone.GameObject);
        Assert.Equal("idle", ani.CurrentStateName);

        // The order matters for the check after the loop: id 1 comes last, so hand and head are
        // compared in the catch pose. Forty frames give each change two thirds of a second.
        foreach (var (id, state) in new[] { (3, "ready"), (4, "react"), (1, "catch") })
        {
            ani.SetInteger("id", id);
            for (int i = 0; i < 40; i++) rt.Frame(Dt);
            Assert.Equal(state, ani.CurrentStateName);
        }
        // caught overhead: the hand holding the card is above the head
        var head = go.Transform.GetChild(0).GetChild(0).GetChild(0);
        Assert.True(holder!.Position.Y > head.Position.Y);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_finale_pile_is_boxes_on_the_water_layer_under_its_end_value(int id)
    {
        using var rt = Fresh();
        var colour = Color.Hex("#FF0000");
        var pile = Spawn(rt, CourseKit.FinalePile(2.4f, 1.8f, 1f, id, colour), new Vector3(0, 0, 20));
        var value = pile.GetComponent<Level_end_value>()!;
        Assert.Equal(id, value.id);
        Assert.Equal(colour, value.mat!.Color);
        // The layer picks the boxes out of the pile's children, and the overlap query further down
        // filters on the same one.
        var boxes = pile.Transform.Children().Select(c => c.GameObject).Where(g => g.Layer == Layers.Water).ToList();
        Assert.True(boxes.Count >= 20);
        Assert.All(boxes, b =>
        {
            Assert.NotNull(b.GetComponent<Collider>());
            Assert.NotNull(b.GetComponent<MeshRenderer>());
            // Bodies start kinematic and animators start off, so the pile neither falls nor pops
            // until something switches them on.
            Assert.True(b.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.False(b.GetComponent<Animator>()!.Enabled);
        });
        for (int i = 0; i < 30; i++) rt.Frame(Dt);
        Assert.All(boxes, b => Assert.True(Vector3.Distance(b.Transform.LocalScale, Vector3.One) < 1e-4f));
        // the finale's query finds the boxes and, through their parent, the pile's value
        var found = Physics.OverlapSphere(pile.Transform.Position + new Vector3(0, 0.2f, 0), 1f, 1 << Layers.Water);
        Assert.NotEmpty(found);
        // The value is reached through a box's direct parent, so the boxes must stay immediate
        // children of the pile.
        Assert.All(found, c => Assert.Same(value, c.Transform.Parent!.GameObject.GetComponent<Level_end_value>()));
        // the wave switches a box's animator on: it pops
        var a = boxes[0].GetComponent<Animator>()!;
        a.Enabled = true;
        float peak = 0f;
        // The peak is tracked over all 20 frames, because the pop may have eased back by the last
        // one.
        for (int i = 0; i < 20; i++) { rt.Frame(Dt); peak = MathF.Max(peak, boxes[0].Transform.LocalScale.X); }
        Assert.True(peak > 1.1f);
        Assert.Equal(0, rt.ErrorCount);
    }
}
