/*
 * Checks how rigid bodies fall, rest, take forces and explosions, and repeat their results, using
 * shapes from PhysicsKit. Forces are only recorded when they are added and act at the next fixed
 * step, so a test adds them, runs a frame and then reads the velocity. A frame of 1/50 second
 * matches one step of 0.02, which lets the expected numbers be worked out exactly. The second
 * class covers bodies added late, kinematic moves and the broadphase pair table.
 */
using System.Numerics;
using static CardRelay.Engine.Tests.PhysicsKit;

namespace CardRelay.Engine.Tests;

public sealed class PhysicsTests
{
    [Fact]
    public void BodyFallsAndComesToRestOnTheFloor()
    {
        using var rt = new Runtime();
        Floor();
        var box = Box("box", new Vector3(0, 3, 0), Vector3.One, body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        Run(rt, 0.3f);
        // Free fall for 0.3 seconds covers about 0.5 × 9.81 × 0.09 ≈ 0.44, which puts the box near
        // 2.56 and still in the air.
        Assert.InRange(box.Transform.Position.Y, 1.5f, 2.8f);
        Assert.True(rb.Velocity.Y < -1f);
        Run(rt, 4f);
        // A box of height 1 rests with its centre at 0.5; the range leaves room for a slight
        // sinking into the floor.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConvexAndTriangleMeshCollidersHoldABody(bool triangleFloor)
    {
        using var rt = new Runtime();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // The cube mesh scaled to a height of 1 and centred at −0.5 puts the top of the floor at y
        // = 0, so the hull rests at 0.5.
        floor.Transform.LocalScale = new Vector3(20, 1, 20);
        var fc = floor.AddComponent<MeshCollider>();
        fc.SharedMesh = Cube();
        // Only the floor switches between triangle mesh and convex hull; the falling body is
        // convex in both cases.
        fc.Convex = !triangleFloor;
        var hull = new GameObject("hull");
        hull.Transform.Position = new Vector3(0, 2, 0);
        hull.AddComponent<MeshCollider>().SharedMesh = Cube();
        hull.GetComponent<MeshCollider>()!.Convex = true;
        hull.AddComponent<Rigidbody>();
        Run(rt, 3f);
        Assert.InRange(hull.Transform.Position.Y, 0.47f, 0.51f);
    }

    /// <summary>
    /// All rows start from a strength of 210. Force gives 210 × 0.02 / mass and Impulse 210 / mass,
    /// while VelocityChange ignores both step and mass, and Acceleration ignores only the mass: 210
    /// × 0.02 = 4.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 4.2f)]       // 210 N for one step of 0.02 s on 1 kg
    [InlineData(ForceMode.Force, 2f, 2.1f)]
    [InlineData(ForceMode.Impulse, 2f, 105f)]
    [InlineData(ForceMode.VelocityChange, 2f, 210f)]
    [InlineData(ForceMode.Acceleration, 2f, 4.2f)]
    public void ExplosionPushesAtTheNearestSurfacePointWithLinearFalloff(ForceMode mode, float mass, float expected)
    {
        using var rt = new Runtime();
        // The centre is 1.5 from the near face: strength 300 × (1 − 1.5 / 5) = 210.
        var box = Box("box", new Vector3(2, 0, 0), Vector3.One, body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.AddExplosionForce(300f, Vector3.Zero, 5f, 0f, mode);
        rt.Frame(1f / 50f);
        Assert.Equal(expected, rb.Velocity.X, expected * 1e-3f);
        Assert.Equal(0f, rb.Velocity.Y, 1e-4f);
        Assert.True(rb.AngularVelocity.Length() < 1e-3f, "a push through the centre line does not spin");
    }

    [Fact]
    public void ExplosionFallsOffWithDistanceAndStopsAtTheRadius()
    {
        using var rt = new Runtime();
        // The first four lie within the radius of 5 and the last two beyond it, even when measured
        // to the nearest surface of their 0.2 boxes.
        float[] distances = { 1f, 2f, 3.5f, 4.6f, 5.6f, 8f };
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < distances.Length; i++)
        {
            // Spread around the centre so no body shields another.
            var dir = Vector3.Transform(Vec.Right, Rotation.Euler(0, i * 60f, 0));
            var go = Box("b" + i, dir * distances[i], new Vector3(0.2f), body: true);
            var rb = go.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.AddExplosionForce(300f, Vector3.Zero, 5f);
            bodies.Add(rb);
        }
        rt.Frame(1f / 50f);
        var speeds = bodies.Select(b => b.Velocity.Length()).ToArray();
        // Stops at index 3, the last body inside the radius. Its near face is at 4.5, so it still
        // gets 300 × (1 − 4.5 / 5) = 30.
        for (int i = 1; i < 4; i++) Assert.True(speeds[i] < speeds[i - 1], $"body {i} should be slower than body {i - 1}");
        Assert.True(speeds[3] > 0.1f);
        // Exact zero is expected, because a body beyond the radius gets no push at all and gravity
        // is off.
        Assert.Equal(0f, speeds[4]);
        Assert.Equal(0f, speeds[5]);
    }

    [Fact]
    public void UpwardsModifierTiltsTheBlastUpButKeepsItsStrength()
    {
        using var rt = new Runtime();
        var box = Box("box", new Vector3(2, 0, 0), Vector3.One, body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // VelocityChange leaves step and mass out of the result, so the speed can be compared with
        // the strength directly. The falloff still uses the real centre, 1.5 from the face; only
        // the direction uses the lowered one.
        rb.AddExplosionForce(300f, Vector3.Zero, 5f, 1.5f, ForceMode.VelocityChange);
        rt.Frame(1f / 50f);
        // Direction from (0, -1.5, 0) to (1.5, 0, 0): 45° up; magnitude still 210.
        Assert.Equal(210f, rb.Velocity.Length(), 0.5f);
        Assert.Equal(rb.Velocity.X, rb.Velocity.Y, 0.5f);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndForcesUntilSwitchedOff()
    {
        using var rt = new Runtime();
        var box = Box("box", new Vector3(0, 5, 0), Vector3.One, body: true, kinematic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(0, 0, 1000));
        Run(rt, 0.5f);
        // Compared exactly: half a second of gravity and the added force may not move a kinematic
        // body at all.
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);
        rb.IsKinematic = false;
        // Pushes from behind along z at the body's own height, so the gain in z comes from the
        // blast and the loss in y from gravity.
        rb.AddExplosionForce(1500f, new Vector3(0, 5, -2), 5f);
        Run(rt, 0.2f);
        Assert.True(box.Transform.Position.Z > 0.5f);
        Assert.True(box.Transform.Position.Y < 5f);
    }

    [Fact]
    public void AddForceModesChangeVelocityAtTheNextStepOnly()
    {
        using var rt = new Runtime();
        var box = Box("box", Vector3.Zero, Vector3.One, body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(10, 0, 0));                              // 10 × 0.02 / 2 = 0.1
        rb.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);            // 4 / 2 = 2
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);     // 3
        // Adding forces does not touch the velocity; they wait for the next step.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rt.Frame(1f / 50f);
        Assert.Equal(0.1f, rb.Velocity.X, 1e-4f);
        Assert.Equal(2f, rb.Velocity.Y, 1e-4f);
        Assert.Equal(3f, rb.Velocity.Z, 1e-4f);
        rt.Frame(1f / 50f);
        // The second step must not apply the force again, otherwise x would now be 0.2.
        Assert.Equal(0.1f, rb.Velocity.X, 1e-4f);
    }

    [Fact]
    public void SameSceneInTwoRuntimesGivesIdenticalPoses()
    {
        Assert.Equal(PileAfterBlast(), PileAfterBlast());
    }

    /// <summary>
    /// Builds a stack, lets it settle, blasts it and writes out the final poses. Contacts among
    /// many bodies make the result sensitive to order and rounding, so a small difference between
    /// two runs would tend to grow until it showed.
    /// </summary>
    static string PileAfterBlast()
    {
        using var rt = new Runtime(seed: 3);
        Floor();
        var bodies = new List<Transform>();
        for (int i = 0; i < 27; i++)
            bodies.Add(Box("b" + i, new Vector3(i % 3 * 0.31f, 0.15f + i / 9 * 0.31f, i / 3 % 3 * 0.31f), new Vector3(0.3f), body: true).Transform);
        Run(rt, 1f);
        foreach (var t in bodies) t.GameObject.GetComponent<Rigidbody>()!.AddExplosionForce(600f, new Vector3(0.3f, 0, 0.3f), 5f);
        Run(rt, 2f);
        // The R format writes floats so that they read back unchanged, which makes comparing the
        // strings an exact comparison of the values.
        return string.Join(";", bodies.Select(t => $"{t.Position.X:R},{t.Position.Y:R},{t.Position.Z:R},{t.WorldRotation.W:R}"));
    }
}

public sealed class PhysicsBodyChangeTests
{
    [Fact]
    public void BodyAddedToAHullObjectIsPushedFromItsFirstStep()
    {
        using var rt = new Runtime();
        var hull = new GameObject("hull");
        hull.Transform.Position = new Vector3(0, 0, 2);
        // The object has only a renderer for the first half second, so physics has been running
        // before its collider and body appear.
        hull.AddComponent<MeshRenderer>().Mesh = PhysicsKit.Cube();
        PhysicsKit.Run(rt, 0.5f);
        // As the slicer's hulls get them: collider, then body, then a push, all in one frame.
        hull.AddComponent<MeshCollider>().Convex = true;
        var rb = hull.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AddExplosionForce(600f, Vector3.Zero, 5f, 0f, ForceMode.VelocityChange);
        rt.Frame(1f / 50f);
        // No mesh was assigned to the collider, so the distance of 1.5 to the near face depends on
        // it taking the renderer's cube. The push is 600 × 0.7 = 420, reached in the very first
        // step.
        Assert.Equal(600f * (1f - 1.5f / 5f), rb.Velocity.Z, 0.5f);
        Assert.True(hull.Transform.Position.Z > 2f);
    }

    [Fact]
    public void MovePositionDrivesAKinematicBodyAndTorqueOnlySpins()
    {
        using var rt = new Runtime();
        var k = PhysicsKit.Box("k", Vector3.Zero, Vector3.One, body: true, kinematic: true);
        k.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0, 0, 0.5f));
        var d = PhysicsKit.Box("d", new Vector3(5, 0, 0), Vector3.One, body: true);
        var rb = d.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        rt.Frame(1f / 50f);
        // A single step carries the kinematic body all the way to its target.
        Assert.Equal(0.5f, k.Transform.Position.Z, 1e-4f);
        Assert.True(rb.AngularVelocity.Y > 0.5f);
        // A pure torque must leave the linear velocity alone; gravity is off so that it cannot
        // blur the result.
        Assert.True(rb.Velocity.Length() < 1e-4f);
    }

    [Fact]
    public void PairTableShrinksBackAfterACrowdedStartAndContactsStillHold()
    {
        using var rt = new Runtime();
        // 40 static boxes laid over each other: their 780 pairs grow the broadphase table far past the small size.
        for (int i = 0; i < 40; i++) Box("slab" + i, new Vector3(i * 0.05f, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("ball", new Vector3(0, 4, 0), 0.5f, body: true);
        var world = PhysicsSystem.Of(rt).World;
        rt.Frame(1f / 60f);
        // Checked after one frame, while the pairs of the overlapping boxes still fill the table.
        // Without this the later check could pass on a table that never grew.
        Assert.True(world.DynamicTree.HashSetInfo.TotalSize > PairTableTrim.Slots);
        Run(rt, 4f);
        // The pairs of boxes that never move are pruned, and the table is small again.
        Assert.Equal(PairTableTrim.Slots, world.DynamicTree.HashSetInfo.TotalSize);
        // The slabs' tops are at y = 0, so a ball of radius 0.5 rests at 0.5. Shrinking the table
        // must not lose the contact that holds it up.
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.53f);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
    }
}
