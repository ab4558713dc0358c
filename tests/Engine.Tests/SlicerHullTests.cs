/*
 * Checks slicing at the level of scene objects, plus the volume and closedness measures that mesh
 * tests rely on. In the hull tests a GameObject goes through MeshSlicer.Slice with a world-space
 * point and normal, and the resulting hull then builds lower and upper objects posed like the
 * source. Block supplies the posed object for most of them and hands its Runtime to the caller,
 * who must dispose it. The geometry tests call MeshGeometry directly on hand-altered index arrays.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class SlicerHullTests
{
    /// <summary>
    /// The parent's scale is uniform, so turning the child adds no shear and the world scale is
    /// exactly (3, 1.5, 0.75). The world position comes out as (1.5, 1.75, 4.5).
    /// </summary>
    static (Runtime, GameObject, Material) Block()
    {
        var runtime = new Runtime();
        var parent = new GameObject("shelf");
        parent.Transform.Position = new Vector3(0, 1, 0);
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var block = new GameObject("block");
        block.Transform.SetParent(parent.Transform, false);
        block.Transform.LocalPosition = new Vector3(1, 0.5f, 3);
        block.Transform.LocalRotation = Rotation.Euler(20, 35, 10);
        block.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var material = new Material("wood", Color.White);
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Cube();
        renderer.Material = material;
        return (runtime, block, material);
    }

    [Fact]
    public void World_plane_through_a_scaled_turned_child_cuts_it_where_the_plane_is()
    {
        var (runtime, block, _) = Block();
        // A deconstructed variable can't be declared with using, so this second name disposes the
        // runtime when the test ends.
        using var _r = runtime;
        var point = block.Transform.Position + new Vector3(0.1f, 0.2f, 0);
        var normal = Vector3.Normalize(new Vector3(0.2f, 1, 0.1f));

        var hull = MeshSlicer.Slice(block, point, normal);

        Assert.NotNull(hull);
        // The hull meshes stay in the mesh's own space: the total is the unit cube's 1.0, not the
        // 3.375 the block fills in the world.
        SlicerTests.AssertClosedHalves(hull, 1.0);
        var lower = hull.CreateLowerHull(block, null);
        var upper = hull.CreateUpperHull(block, null);
        // Surface and cap vertices are taken back to world space and must lie on their half's side
        // of the plane, so a plane converted wrongly into mesh space shows up here.
        foreach (var (half, sign) in new[] { (lower, -1f), (upper, 1f) })
            foreach (var r in new[] { half.GetComponent<MeshRenderer>()!, half.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()! })
                Assert.All(r.Mesh!.Vertices, p =>
                    Assert.True(Vector3.Dot(r.Transform.TransformPoint(p) - point, normal) * sign >= -1e-4f));
    }

    [Fact]
    public void Hulls_are_new_roots_at_the_original_pose_with_the_outside_and_cap_materials()
    {
        var (runtime, block, wood) = Block();
        using var _r = runtime;
        var cut = new Material("cut", Color.Black);
        var hull = MeshSlicer.Slice(block, block.Transform.Position, Vector3.UnitY)!;

        var lower = hull.CreateLowerHull(block, cut);
        var upper = hull.CreateUpperHull(block, null);

        Assert.Equal("block_lower", lower.Name);
        Assert.Equal("block_upper", upper.Name);
        foreach (var half in new[] { lower, upper })
        {
            Assert.Null(half.Transform.Parent);
            Assert.True(Vector3.Distance(block.Transform.Position, half.Transform.Position) < 1e-5f);
            // A quaternion and its negative are the same rotation, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(block.Transform.WorldRotation, half.Transform.WorldRotation)) > 0.99999f);
            Assert.True(Vector3.Distance(block.Transform.LossyScale, half.Transform.LossyScale) < 1e-5f);
            Assert.True(half.ActiveInHierarchy);
            Assert.Same(wood, half.GetComponent<MeshRenderer>()!.Material);
            // The only child is the cap.
            Assert.Equal(1, half.Transform.ChildCount);
        }
        Assert.Same(hull.LowerSurface, lower.GetComponent<MeshRenderer>()!.Mesh);
        var lowerCap = lower.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        var upperCap = upper.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(hull.LowerCap, lowerCap.Mesh);
        Assert.Same(cut, lowerCap.Material);
        // Without a cut material the cap takes the block's own.
        Assert.Same(wood, upperCap.Material);
        Assert.Equal(Vector3.Zero, lowerCap.Transform.LocalPosition);
        Assert.True(block.ActiveInHierarchy, "slicing leaves the original alone");
    }

    [Fact]
    public void Object_without_a_mesh_or_a_plane_beside_it_gives_no_result()
    {
        var (runtime, block, _) = Block();
        using var _r = runtime;

        Assert.Null(MeshSlicer.Slice(new GameObject("empty"), Vector3.Zero, Vector3.UnitY));
        // The block reaches at most about 1.72 from its centre, so a plane 10 above it misses.
        Assert.Null(MeshSlicer.Slice(block, block.Transform.Position + new Vector3(0, 10, 0), Vector3.UnitY));
    }

    [Fact]
    public void Open_sheet_gives_hulls_without_a_cap_object()
    {
        using var runtime = new Runtime();
        var card = new GameObject("card");
        card.AddComponent<MeshRenderer>().Mesh = MeshFactory.Quad(1f, 1f);

        var hull = MeshSlicer.Slice(card, Vector3.Zero, Vector3.UnitX)!;
        var lower = hull.CreateLowerHull(card, new Material("cut", Color.Black));

        // The cut edge of a sheet encloses no area, so no cap child is made. The surface keeps the
        // card's missing material and doesn't borrow the cut material.
        Assert.Equal(0, lower.Transform.ChildCount);
        Assert.Null(lower.GetComponent<MeshRenderer>()!.Material);
    }
}

public class SlicerGeometryTests
{
    [Fact]
    public void Volume_is_signed_by_winding()
    {
        var cube = MeshFactory.Cube(2f);
        var inverted = cube.Clone();
        // Swapping the last two corners of each triangle turns it over, which changes only the
        // sign of the volume.
        inverted.Triangles = cube.Triangles.Chunk(3).SelectMany(t => new[] { t[0], t[2], t[1] }).ToArray();

        Assert.Equal(8.0, MeshGeometry.Volume(cube), 5);
        Assert.Equal(-8.0, MeshGeometry.Volume(inverted), 5);
    }

    [Fact]
    public void Closed_needs_every_edge_twice_in_opposite_directions()
    {
        var cube = MeshFactory.Cube();
        var missing = cube.Clone();
        // Dropping one triangle leaves its three edges used once.
        missing.Triangles = cube.Triangles[3..];
        var flipped = cube.Clone();
        // The swap below writes in place, so it works on a copy of the indices.
        flipped.Triangles = (int[])cube.Triangles.Clone();
        (flipped.Triangles[1], flipped.Triangles[2]) = (flipped.Triangles[2], flipped.Triangles[1]);
        var doubled = cube.Clone();
        // Adds the first triangle again, once as it is and once reversed. Its edges still balance
        // in direction but are used four times, so a check of balance alone would let this
        // through.
        doubled.Triangles = cube.Triangles.Concat(cube.Triangles[..3]).Concat(cube.Triangles[..3].Reverse()).ToArray();

        Assert.True(MeshGeometry.IsClosed(cube));
        Assert.False(MeshGeometry.IsClosed(missing));
        Assert.False(MeshGeometry.IsClosed(flipped));
        Assert.False(MeshGeometry.IsClosed(doubled));
        Assert.False(MeshGeometry.IsClosed(MeshFactory.Quad()));
    }
}
