/*
 * Checks rays, sphere overlaps and the rebuilding of colliders against positions that can be
 * worked out by hand. PhysicsKit supplies the boxes, balls and cube mesh, which land in the
 * Runtime just created. Some queries run with no frame at all or right after a transform was
 * moved, so they rely on the query itself to pick up pending changes. Changes to a parent's scale,
 * a mesh or the hierarchy are checked only after a frame.
 */
using System.Numerics;
using static CardRelay.Engine.Tests.PhysicsKit;

namespace CardRelay.Engine.Tests;

public sealed class PhysicsQueryTests
{
    /// <summary>
    /// The mask is a set of bits, not a layer number: 9 = 1 + 8 selects layers 0 and 3. Layer 9 is
    /// in the list to catch code that compares the number directly.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    public void RayWithMaskNineSeesLayersZeroAndThreeOnly(int layer, bool hits)
    {
        using var rt = new Runtime();
        Box("box", new Vector3(0, 0, 5), Vector3.One, layer: layer);
        Assert.Equal(hits, Physics.Raycast(new Ray(Vector3.Zero, Vec.Forward), out _, 100f, 9));
    }

    [Fact]
    public void RayFindsTheNearestMaskedColliderAndSkipsTheOneAroundItsOrigin()
    {
        using var rt = new Runtime();
        Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        Box("masked", new Vector3(0, 0, 4), Vector3.One, layer: 1);
        var trigger = Box("trigger", new Vector3(0, 0, 7), Vector3.One, trigger: true, layer: 3);
        Box("far", new Vector3(0, 0, 10), Vector3.One);
        // The direction has length 2 to show that distances come out in world units: the near face
        // is at 7 − 0.5 = 6.5, not half of that. The box around the origin is skipped, layer 1 is
        // masked out, and the trigger counts as a hit.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), out var hit, float.PositiveInfinity, 9));
        Assert.Same(trigger.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(6.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0, 0, 6.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 1e-3f);
        // A limit of 6 ends the ray before the trigger's face at 6.5.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vec.Forward), out _, 6f, 9));
    }

    [Fact]
    public void RaySeesATransformMovedThisFrameAndARotatedBox()
    {
        using var rt = new Runtime();
        var wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
        rt.Frame(1f / 60f);
        // No frame runs between this move and the ray, so the query has to use the new position: 3
        // − 0.05 = 2.95.
        wall.Transform.Position = new Vector3(0, 0, 3);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vec.Forward), out var hit));
        Assert.Equal(2.95f, hit.Distance, 1e-3f);
        // Turned 90° about y the thin wall is 4 deep along z: the ray meets it at 3 − 2.
        wall.Transform.WorldRotation = Rotation.Euler(0, 90, 0);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vec.Forward), out hit));
        Assert.Equal(1f, hit.Distance, 1e-3f);
    }

    [Theory]
    [InlineData(1.6f, true)]
    [InlineData(1.45f, false)]
    public void OverlapSphereUsesTheExactShapes(float radius, bool found)
    {
        using var rt = new Runtime();
        // The face nearest the centre is at 1.5; the box's corner region would be inside a bounds test.
        Box("box", new Vector3(2, 0, 0), Vector3.One, layer: Layers.Water);
        Assert.Equal(found ? 1 : 0, Physics.OverlapSphere(Vector3.Zero, radius, 1 << Layers.Water).Length);
    }

    [Fact]
    public void OverlapSphereFindsWhatLiesWithinItsRadiusOnItsLayer()
    {
        using var rt = new Runtime();
        int water = 1 << Layers.NameToLayer("Water");
        var near = Box("near", new Vector3(1, 0, 0), new Vector3(0.5f), layer: Layers.Water);
        var inside = Box("inside", Vector3.Zero, new Vector3(0.2f), body: true, layer: Layers.Water);
        // The centre lies outside the radius of 3, but the surface reaches in to 3.3 − 0.4 = 2.9,
        // so the ball counts. "beyond" comes no closer than 3.75.
        var edge = Ball("edge", new Vector3(0, 0, 3.3f), 0.4f);
        edge.Layer = Layers.Water;
        Box("beyond", new Vector3(0, 4, 0), new Vector3(0.5f), layer: Layers.Water);
        Box("dry", new Vector3(0, 1, 0), new Vector3(0.5f));
        var found = Physics.OverlapSphere(Vector3.Zero, 3f, water).Select(c => c.Name).ToArray();
        // The order is checked too: results come in the order in which the objects were made.
        Assert.Equal(new[] { "near", "inside", "edge" }, found);
        // Without a mask the "dry" box joins the three on the water layer.
        Assert.Equal(4, Physics.OverlapSphere(Vector3.Zero, 3f).Length);
        // Switched off colliders are gone from the very next query, as the finale's rings rely on.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        inside.SetActive(false);
        Assert.Equal(new[] { "edge" }, Physics.OverlapSphere(Vector3.Zero, 3f, water).Select(c => c.Name));
        // A sphere of radius zero acts as a point test and still finds the ball it lies in.
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 3.3f), 0f, water));
    }

    [Fact]
    public void A_collider_scaled_through_its_parent_reparented_or_given_an_edited_mesh_is_rebuilt_at_the_next_step()
    {
        using var rt = new Runtime();
        var holder = new GameObject("holder");
        var box = PhysicsKit.Box("box", new Vector3(0, 0, 5), Vector3.One);
        box.Transform.SetParent(holder.Transform, true);
        var mesh = PhysicsKit.Cube();
        var shaped = new GameObject("shaped");
        shaped.Transform.Position = new Vector3(10, 0, 5);
        var mc = shaped.AddComponent<MeshCollider>();
        mc.SharedMesh = mesh;
        mc.Convex = true;
        rt.Frame(1f / 60f);
        // Shoots along z at the given x and y. The unit shapes reach up to 0.5, so 0.4 hits and
        // 1.2 misses until something has made them three times as tall, with a half height of 1.5.
        bool Hits(float x, float y) => Physics.Raycast(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), out _, 20f);
        Assert.True(Hits(0, 0.4f));
        Assert.False(Hits(0, 1.2f));

        holder.Transform.LocalScale = new Vector3(1, 3, 1); // the box never hears of it
        rt.Frame(1f / 60f);
        Assert.True(Hits(0, 1.2f));

        Assert.False(Hits(10, 1.2f));
        mesh.Vertices = mesh.Vertices.Select(v => v * 3f).ToArray();
        // Goes with the new vertices; the taller shape is then expected after the next frame.
        mesh.MarkChanged();
        rt.Frame(1f / 60f);
        Assert.True(Hits(10, 1.2f));

        // Moved under a body: it now moves with it.
        var body = PhysicsKit.Box("body", new Vector3(20, 0, 5), new Vector3(0.2f, 0.2f, 0.2f), body: true);
        body.GetComponent<Rigidbody>()!.UseGravity = false;
        rt.Frame(1f / 60f);
        // Keeps the world pose, so the box stays at x = 0, which is 20 to the left of the body.
        box.Transform.SetParent(body.Transform, true);
        rt.Frame(1f / 60f);
        body.Transform.Position = new Vector3(0, 0, 5);
        rt.Frame(1f / 60f);
        Assert.False(Hits(0, 0.4f)); // the small body itself sits here now, below the ray
        // The body moved from 20 to 0 and carried the box from 0 to −20. The hit at 1.2 shows that
        // the box also kept its tripled height.
        Assert.True(Hits(-20, 1.2f));
    }
}
