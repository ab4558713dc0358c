/*
 * Pins down which objects hear trigger and collision messages, how often, and for which pairs of
 * bodies. The scenes are built with PhysicsKit, probes record each message, and Run advances
 * frames before the lists are compared. A collider below a Rigidbody's object reports to that
 * body's object, and a trigger collider tells its own object as well. Enter messages come once per
 * contact and can come again only after the two have parted. Moves made through a transform are
 * swept for thin targets, but a very long one counts as a jump.
 */
using System.Numerics;
using static CardRelay.Engine.Tests.PhysicsKit;

namespace CardRelay.Engine.Tests;

public sealed class PhysicsContactTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]   // a disabled listener still hears contacts
    [InlineData(false, true)]   // a disabled collider is not there at all
    public void TriggerReportsOneEnterToTheTriggerAndTheBodyObject(bool listenerDisabled, bool colliderDisabled)
    {
        // The runtime is created before any object, since GameObject takes no runtime argument and
        // still has to be stepped by this one.
        using var rt = new Runtime();
        var zone = Ball("zone", Vector3.Zero, 1f, trigger: true);
        var zoneProbe = zone.AddComponent<TriggerProbe>();
        zoneProbe.Enabled = !listenerDisabled;
        zone.GetComponent<SphereCollider>()!.Enabled = !colliderDisabled;
        // A compound body: the message for its side goes to the body's object, not the collider's child.
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 3, 0);
        var bodyProbe = body.AddComponent<TriggerProbe>();
        var part = Ball("part", new Vector3(0, 3, 0), 0.25f);
        part.Transform.SetParent(body.Transform);
        var partProbe = part.AddComponent<TriggerProbe>();
        body.AddComponent<Rigidbody>();
        // Two seconds of free fall cover about 19.6 units, so the body starts at y = 3 and ends
        // far below the zone.
        Run(rt, 2f);
        Assert.True(body.Transform.Position.Y < -3f, "the body falls through the trigger");
        if (colliderDisabled)
        {
            Assert.Empty(zoneProbe.Others);
            Assert.Empty(bodyProbe.Others);
            // The body has fallen out of range by now, so these queries could only find the
            // disabled zone.
            Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 2f));
            Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vec.Forward), out _));
            return;
        }
        Assert.Equal(new[] { "part" }, zoneProbe.Others.Select(c => c.Name));
        Assert.Equal(new[] { "zone" }, bodyProbe.Others.Select(c => c.Name));
        // The solid child that made the contact hears nothing itself; its message went to the
        // body's object.
        Assert.Empty(partProbe.Others);
    }

    [Fact]
    public void TriggerOnABodyTellsItsOwnObjectAndTheBodyObject()
    {
        using var rt = new Runtime();
        var wall = Box("wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f));
        var wallProbe = wall.AddComponent<TriggerProbe>();
        var holder = new GameObject("holder");
        var holderProbe = holder.AddComponent<TriggerProbe>();
        var card = Box("card", Vector3.Zero, new Vector3(0.6f, 0.05f, 0.9f), trigger: true);
        card.Transform.SetParent(holder.Transform);
        var cardProbe = card.AddComponent<TriggerProbe>();
        // The body sits on the holder while the trigger sits on the card below it, so the two
        // recipients are different objects and can be checked apart.
        holder.AddComponent<Rigidbody>().IsKinematic = true;
        holder.AddComponent<TransformMover>().Velocity = new Vector3(0, 0, 5);
        // 5 units per second for 1.5 s is 7.5 units, which takes the card right through the wall
        // at z = 3.
        Run(rt, 1.5f);
        Assert.Equal(new[] { "wall" }, cardProbe.Others.Select(c => c.Name));
        // Here both the trigger's own object and the body's object are told, unlike the solid
        // child in the test above.
        Assert.Equal(new[] { "wall" }, holderProbe.Others.Select(c => c.Name));
        Assert.Equal(new[] { "card" }, wallProbe.Others.Select(c => c.Name));
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void FastCardMovedByItsTransformNeverSkipsAThinTarget(float speed, bool cardHasBody)
    {
        using var rt = new Runtime();
        // Several thin targets at odd spacings so some fall between two steps of the card.
        var probes = new List<TriggerProbe>();
        for (int i = 0; i < 6; i++)
        {
            // Exactly one side has the body: either the card or the targets. Box ignores the
            // kinematic flag when body is false, so it can be passed in both cases.
            var t = Box("target" + i, new Vector3(0, 0, 3f + i * 1.37f), new Vector3(1, 1, 0.1f), body: !cardHasBody, kinematic: true);
            probes.Add(t.AddComponent<TriggerProbe>());
        }
        var card = Box("card", Vector3.Zero, new Vector3(0.6f, 0.02f, 0.9f), body: cardHasBody, trigger: true, kinematic: true);
        card.AddComponent<TransformMover>().Velocity = new Vector3(0, 0, speed);
        // Time is chosen so that the card travels 20 units at either speed: 2 s at 10, or 0.5 s at
        // 40.
        Run(rt, 20f / speed);
        // The last target stands at 3 + 5 × 1.37 = 9.85, so beyond 12 the card has passed them
        // all.
        Assert.True(card.Transform.Position.Z > 12f);
        foreach (var p in probes) Assert.Equal(new[] { "card" }, p.Others.Select(c => c.Name));
    }

    [Fact]
    public void CardResetFarBackIsAJumpNotASweep()
    {
        using var rt = new Runtime();
        var probe = Box("target", new Vector3(0, 0, 15), new Vector3(1, 1, 0.1f)).AddComponent<TriggerProbe>();
        var card = Box("card", new Vector3(0, 0, 30), new Vector3(0.6f, 0.02f, 0.9f), body: true, trigger: true, kinematic: true);
        Run(rt, 0.1f);
        // The 30 unit move crosses the target at 15 and must not be swept although Teleport is not
        // called. The 8 unit move in PhysicsCompoundTests is swept, so the limit between move and
        // jump has to lie between the two.
        card.Transform.Position = Vector3.Zero;
        Run(rt, 0.1f);
        Assert.Empty(probe.Others);
    }

    [Fact]
    public void CollisionEnterReachesBothSidesOnceAndACompoundsBodyObject()
    {
        using var rt = new Runtime();
        var floor = Floor();
        var floorProbe = floor.AddComponent<CollisionProbe>();
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 2, 0);
        var bodyProbe = body.AddComponent<CollisionProbe>();
        var part = Box("part", new Vector3(0, 2, 0), Vector3.One);
        part.Transform.SetParent(body.Transform);
        var partProbe = part.AddComponent<CollisionProbe>();
        var rb = body.AddComponent<Rigidbody>();
        Run(rt, 4f);
        // Sleep shows that the body has settled, so the single hits below also prove that resting
        // contact sends no further enters.
        Assert.True(rb.IsSleeping);
        Assert.Single(floorProbe.Hits);
        Assert.Same(part.GetComponent<BoxCollider>(), floorProbe.Hits[0].Collider);
        Assert.Same(rb, floorProbe.Hits[0].Rigidbody);
        // The collision names the child as the collider but gives the body's transform, not the
        // child's.
        Assert.Same(body.Transform, floorProbe.Hits[0].Transform);
        // The underside falls 1.5 units, which gives about 5.4 units per second at impact. Seen
        // from the floor, the other body's downward motion is negative.
        Assert.True(floorProbe.Hits[0].RelativeVelocity.Y < -3f, "the body came down at speed");
        Assert.Single(bodyProbe.Hits);
        Assert.Same(floor.GetComponent<BoxCollider>(), bodyProbe.Hits[0].Collider);
        Assert.Empty(partProbe.Hits);
    }

    [Fact]
    public void KinematicAgainstStaticGivesNoCollisionMessages()
    {
        using var rt = new Runtime();
        var wallProbe = Box("wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f)).AddComponent<CollisionProbe>();
        var mover = Box("mover", Vector3.Zero, Vector3.One, body: true, kinematic: true);
        var moverProbe = mover.AddComponent<CollisionProbe>();
        mover.AddComponent<TransformMover>().Velocity = new Vector3(0, 0, 2);
        // At 2 units per second for 2.5 s the mover ends near z = 5, beyond the wall at 3, which
        // does not stop it.
        Run(rt, 2.5f);
        Assert.True(mover.Transform.Position.Z > 4f, "a kinematic body goes where its transform goes");
        Assert.Empty(wallProbe.Hits);
        Assert.Empty(moverProbe.Hits);
    }

    [Fact]
    public void DeactivatedObjectLeavesTheWorldAndReturns()
    {
        using var rt = new Runtime();
        var floor = Floor();
        var box = Box("box", new Vector3(0, 2, 0), Vector3.One, body: true);
        var probe = box.AddComponent<CollisionProbe>();
        Run(rt, 2f);
        Assert.Single(probe.Hits);
        floor.SetActive(false);
        // A second without support must make the box fall even though it had come to rest, so
        // removing the floor may not leave it hanging asleep.
        Run(rt, 1f);
        Assert.True(box.Transform.Position.Y < -1f, "no floor while it is inactive");
        box.Transform.Position = new Vector3(0, 2, 0);
        // The speed gained in the fall has to be cleared, or the box would start its second drop
        // already moving fast.
        box.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        floor.SetActive(true);
        Run(rt, 2f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        // The first contact ended when the floor went away, so landing again is a new enter and
        // not a repeat.
        Assert.Equal(2, probe.Hits.Count);
    }
}

/// <summary>
/// Covers triggers that begin, stay, leave and come back, where the enter count has to follow real
/// entries and not steps spent inside.
/// </summary>
public sealed class PhysicsTriggerStayTests
{
    [Fact]
    public void TriggerMadeInsideAZoneEntersOnceAndNotAgainWhileItStaysOrShifts()
    {
        using var rt = new Runtime();
        var zoneProbe = Box("zone", Vector3.Zero, new Vector3(4, 4, 4)).AddComponent<TriggerProbe>();
        // The zone is in the world first, so the card appears inside it and never crosses its
        // surface.
        Run(rt, 0.2f);
        var card = Box("card", new Vector3(0.5f, 0, 0), new Vector3(0.6f, 0.02f, 0.9f), body: true, trigger: true, kinematic: true);
        Run(rt, 2f);
        Assert.Single(zoneProbe.Others);
        // The zone reaches 2 units from its centre, so a shift of 0.3 keeps the card inside and
        // must not count as a new entry.
        card.Transform.Position += new Vector3(0, 0.3f, 0);
        Run(rt, 2f);
        // Ten units away is clearly outside, which ends the contact; leaving adds nothing to the
        // list.
        card.Transform.Position = new Vector3(0, 0, 10);
        Run(rt, 0.5f);
        Assert.Single(zoneProbe.Others);
        card.Transform.Position = Vector3.Zero;
        Run(rt, 0.5f);
        Assert.Equal(2, zoneProbe.Others.Count);
    }
}
