/*
 * Tests how a kinematic body reports triggers when its transform is moved by hand between frames.
 * One scene swings a child collider away from the body's own path, the other puts the body back
 * home in a single frame, with and without Teleport. The Hits listener sits on the body's object
 * and notes the name of each trigger entered, so the tests can compare both order and count.
 * Transforms are changed before rt.Frame, which is when the contacts are found.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Engine.Tests;

public class PhysicsCompoundTests
{
    /// <summary>
    /// Keeps names in order of arrival and does not remove duplicates, so a second enter from the
    /// same target would fail the test.
    /// </summary>
    sealed class Hits : Component, ITriggerListener
    {
        public readonly List<string> Names = new();
        public void OnTriggerEnter(Collider other) => Names.Add(other.GameObject.Name);
    }

    [Fact]
    public void A_child_collider_swung_sideways_under_its_body_hits_what_lies_off_the_line()
    {
        using var rt = new Runtime(1);
        // the thrower's carrier: a kinematic body flying along +z, its card swung 2 units to the right
        var carrier = new GameObject("pai");
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var hits = carrier.AddComponent<Hits>();
        var card = new GameObject("card");
        card.Transform.SetParent(carrier.Transform);
        card.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.05f);

        var target = new GameObject("off-line target");
        target.Transform.Position = new Vector3(2f, 0f, 5f);
        var tc = target.AddComponent<BoxCollider>();
        tc.IsTrigger = true;
        tc.Size = new Vector3(0.4f, 1f, 0.1f);
        var onLine = new GameObject("on-line target");
        onLine.Transform.Position = new Vector3(0f, 0f, 8f);
        var oc = onLine.AddComponent<BoxCollider>();
        oc.IsTrigger = true;
        oc.Size = new Vector3(0.4f, 1f, 0.1f);

        for (int i = 0; i < 90; i++)
        {
            // 12 units per second is 0.2 per frame, so the 90 frames carry the body to z = 18,
            // past both targets.
            carrier.Transform.Position += new Vector3(0, 0, 12f / 60f);
            float z = carrier.Transform.Position.Z;
            // The card passes the first target at z = 5 while 2 to the side, then returns to the
            // line at z = 6, in time for the second at z = 8.
            card.Transform.LocalPosition = new Vector3(z < 6f ? 2f : 0f, 0, 0);
            card.Transform.Rotate(Vec.Forward, 30f);
            rt.Frame(1f / 60f);
        }
        Assert.Equal(new[] { "off-line target", "on-line target" }, hits.Names);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_body_put_back_by_teleport_meets_nothing_on_the_way(bool teleport, int expected)
    {
        using var rt = new Runtime(1);
        var carrier = new GameObject("pai");
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var hits = carrier.AddComponent<Hits>();
        carrier.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.05f);
        carrier.Transform.Position = new Vector3(0, 0, 8);
        var target = new GameObject("between");
        target.Transform.Position = new Vector3(0, 0, 4);
        var tc = target.AddComponent<BoxCollider>();
        tc.IsTrigger = true;
        tc.Size = new Vector3(1f, 1f, 0.1f);
        // Lets the physics world take in the body at z = 8 before the jump; without this there
        // would be no earlier pose to sweep from.
        for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);

        carrier.Transform.Position = Vector3.Zero; // back home in one frame
        // Must come after the new position and before the next frame. Without it the move from 8
        // to 0 is swept and meets the target at 4; with it the path between is ignored.
        if (teleport) body.Teleport();
        for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
        Assert.Equal(expected, hits.Names.Count);
    }
}
