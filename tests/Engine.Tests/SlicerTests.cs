using System.Numerics;

namespace CardRelay.Engine.Tests;

public class SlicerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0.5)]      // through the middle
    [InlineData(0.2f, 0f, 0f, 1f, 0f, 0f, 0.7)]    // off centre
    [InlineData(0f, 0f, 0f, 1f, 0f, -1f, 0.5)]     // diagonal: four corners and two face diagonals lie in the plane
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 0.5)]      // hexagonal cross-section
    [InlineData(0.25f, 0.25f, 0f, 1f, 1f, 0f, 0.875)] // cuts off an edge; the upper prism is 1/8
    public void Cube_splits_into_two_closed_halves_whose_volumes_add_up(float px, float py, float pz, float nx, float ny, float nz, double lowerVolume)
    {
        var hull = MeshSlicer.Slice(MeshFactory.Cube(), new Vector3(px, py, pz), new Vector3(nx, ny, nz));

        Assert.NotNull(hull);
        AssertClosedHalves(hull, 1.0);
        Assert.Equal(lowerVolume, MeshGeometry.Volume(hull.LowerMesh), 4);
    }

    [Theory]
    [InlineData(0.1f, 0.05f, 0f, 1f, 2f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f)]          // through a ring of vertices
    [InlineData(0f, 0.45f, 0f, 0.2f, 1f, -0.1f)]  // near the pole
    public void Oblique_cut_of_a_sphere_keeps_its_volume(float px, float py, float pz, float nx, float ny, float nz)
    {
        var sphere = MeshFactory.Sphere(0.5f, 16);
        var point = new Vector3(px, py, pz);
        var normal = Vector3.Normalize(new Vector3(nx, ny, nz));

        var hull = MeshSlicer.Slice(sphere, point, normal);

        Assert.NotNull(hull);
        AssertClosedHalves(hull, MeshGeometry.Volume(sphere));
        AssertOnSide(hull.LowerMesh, point, normal, -1);
        AssertOnSide(hull.UpperMesh, point, normal, 1);
    }

    // The 200-triangle ring: the middle plane leaves a cap with a hole, an upright plane two separate caps,
    // one just inside the hole a concave (peanut) cap.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0.05f, 0f, 0.1f, 1f, 0.05f)]
    [InlineData(0f, 0f, 0f, 1f, 0.3f, 0.2f)]
    [InlineData(0.36f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.66f, 0f, 0f, 1f, 0f, 0f)]
    public void Ring_of_200_triangles_cuts_into_closed_halves(float px, float py, float pz, float nx, float ny, float nz)
    {
        foreach (bool flat in new[] { false, true })
        {
            var ring = MeshFactory.Torus(0.5f, 0.2f, 10, 10, flat);
            Assert.Equal(200, ring.TriangleCount);

            var hull = MeshSlicer.Slice(ring, new Vector3(px, py, pz), new Vector3(nx, ny, nz));

            Assert.NotNull(hull);
            AssertClosedHalves(hull, MeshGeometry.Volume(ring));
        }
    }

    [Fact]
    public void Middle_cut_of_a_ring_leaves_a_cap_with_a_hole()
    {
        var ring = MeshFactory.Torus(0.5f, 0.2f, 16, 8);
        var hull = MeshSlicer.Slice(ring, Vector3.Zero, Vector3.UnitY)!;

        AssertClosedHalves(hull, MeshGeometry.Volume(ring));

        // annulus between radii 0.3 and 0.7, as 16-gons: every piece faces the right way and none covers the hole
        double polygon = 16 / 2.0 * Math.Sin(2 * Math.PI / 16);
        Assert.Equal(polygon * (0.7 * 0.7 - 0.3 * 0.3), CapArea(hull.LowerCap, Vector3.UnitY), 4);
        Assert.Equal(polygon * (0.7 * 0.7 - 0.3 * 0.3), CapArea(hull.UpperCap, -Vector3.UnitY), 4);
        Assert.All(hull.LowerCap.Vertices, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.29f, 0.71f));
    }

    [Fact]
    public void Separate_parts_each_get_their_own_cap()
    {
        var twoCubes = MeshFactory.Merge(
            (MeshFactory.Cube(), MeshFactory.Placement(new Vector3(-1, 0, 0))),
            (MeshFactory.Cube(), MeshFactory.Placement(new Vector3(1, 0, 0))));

        var hull = MeshSlicer.Slice(twoCubes, new Vector3(0, 0.25f, 0), Vector3.UnitY)!;

        AssertClosedHalves(hull, 2.0);
        Assert.Equal(1.5, MeshGeometry.Volume(hull.LowerMesh), 4);
        Assert.Equal(2.0, CapArea(hull.LowerCap, Vector3.UnitY), 4);
        Assert.All(hull.LowerCap.Vertices, p => Assert.InRange(MathF.Abs(p.X), 0.5f - 1e-5f, 1.5f + 1e-5f));
    }

    [Fact]
    public void Step_face_lying_in_the_plane_is_replaced_by_the_caps()
    {
        // a wide slab with a narrow block on top, sharing the plane y = 0.5 where the step is
        var stepped = Stepped();

        var hull = MeshSlicer.Slice(stepped, new Vector3(0, 0.5f, 0), Vector3.UnitY)!;

        AssertClosedHalves(hull, MeshGeometry.Volume(stepped));
        Assert.Equal(2.0, MeshGeometry.Volume(hull.LowerMesh), 4);
        Assert.Equal(0.5, MeshGeometry.Volume(hull.UpperMesh), 4);
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 0f, 1f, 0f)]       // beside the cube
    [InlineData(0f, -2f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0f, 1f, 0f)]     // touching the top face
    [InlineData(0f, 0.5f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, -0.5f, 0f, 0f, 1f, 0f)]    // touching the bottom face
    [InlineData(0f, 0.4999999f, 0f, 0f, 1f, 0f)] // closer than rounding to the top face counts as touching
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f)] // touching a corner only
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]       // no normal
    [InlineData(0f, float.NaN, 0f, 0f, 1f, 0f)]
    public void Plane_that_misses_or_only_touches_gives_no_result(float px, float py, float pz, float nx, float ny, float nz)
    {
        Assert.Null(MeshSlicer.Slice(MeshFactory.Cube(), new Vector3(px, py, pz), new Vector3(nx, ny, nz)));
    }

    [Theory]
    [InlineData(0f, 0.4999f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0.4999f, 0f, 0.0001f, 1f, 0f)]
    [InlineData(0.49995f, 0.49995f, 0f, 1f, 1f, 0f)]
    [InlineData(0.4999f, 0.5f, 0.5f, 1f, 1f, 1f)]
    public void Thin_slivers_stay_finite_and_closed(float px, float py, float pz, float nx, float ny, float nz)
    {
        var hull = MeshSlicer.Slice(MeshFactory.Cube(), new Vector3(px, py, pz), new Vector3(nx, ny, nz));

        Assert.NotNull(hull);
        foreach (var mesh in new[] { hull.LowerSurface, hull.LowerCap, hull.UpperSurface, hull.UpperCap })
        {
            Assert.All(mesh.Vertices, v => Assert.True(Mathf.IsFinite(v)));
            Assert.All(mesh.Normals, v => Assert.True(Mathf.IsFinite(v)));
            Assert.All(mesh.Uvs, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y)));
        }
        AssertClosedHalves(hull, 1.0);
    }

    [Fact]
    public void Caps_are_separate_flat_pieces_facing_along_and_against_the_normal()
    {
        var normal = Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f));
        var point = new Vector3(0.05f, 0.1f, 0f);

        var hull = MeshSlicer.Slice(MeshFactory.Cylinder(0.5f, 1f, 10), point, normal)!;

        foreach (var (cap, facing) in new[] { (hull.LowerCap, normal), (hull.UpperCap, -normal) })
        {
            Assert.True(cap.TriangleCount >= 8);
            Assert.All(cap.Normals, n => Assert.True(Vector3.Distance(n, facing) < 1e-5f));
            Assert.All(cap.Vertices, p => Assert.InRange(Vector3.Dot(p - point, normal), -1e-5f, 1e-5f));
            Assert.All(cap.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
            MeshFactoryTests.AssertNormalsFollowFaces(cap);
        }
        Assert.Equal(hull.LowerSurface.TriangleCount + hull.LowerCap.TriangleCount, hull.LowerMesh.TriangleCount);
        Assert.Equal(hull.UpperSurface.TriangleCount + hull.UpperCap.TriangleCount, hull.UpperMesh.TriangleCount);
        Assert.Equal(Vector3.Normalize(normal), hull.PlaneNormal);
    }

    [Fact]
    public void Cut_carries_uvs_and_colours_along_the_cut_edges()
    {
        var quad = MeshFactory.Quad(1f, 1f);
        quad.Colors = quad.Vertices.Select(v => v.X < 0 ? Color.Black : Color.White).ToArray();

        var hull = MeshSlicer.Slice(quad, Vector3.Zero, Vector3.UnitX)!;

        // an open sheet has no outline to fill: no cap, but both pieces, with values halfway along the cut
        Assert.Equal(0, hull.LowerCap.TriangleCount);
        var lower = hull.LowerSurface;
        for (int i = 0; i < lower.Vertices.Length; i++)
        {
            Assert.True(lower.Vertices[i].X <= 1e-6f);
            Assert.Equal(lower.Vertices[i].X + 0.5f, lower.Uvs[i].X, 5);
            if (MathF.Abs(lower.Vertices[i].X) < 1e-6f) Assert.Equal(0.5f, lower.Colors![i].R, 5);
        }
    }

    static Mesh Stepped()
    {
        // a 2 x 1 x 1 slab (y −0.5..0.5) with a 1 x 0.5 x 1 block standing on its middle; the two step faces
        // lie in y = 0.5 and the block's foot has no face of its own
        var p = new List<Vector3>();
        var t = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = p.Count;
            p.AddRange(new[] { a, b, c, d });
            t.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }
        float y0 = -0.5f, y1 = 0.5f, y2 = 1f;
        // slab: x −1..1, z −0.5..0.5; block: x −0.5..0.5
        Quad(new(-1, y0, -0.5f), new(1, y0, -0.5f), new(1, y0, 0.5f), new(-1, y0, 0.5f));            // bottom
        Quad(new(-1, y0, -0.5f), new(-1, y1, -0.5f), new(1, y1, -0.5f), new(1, y0, -0.5f));          // front
        Quad(new(1, y0, 0.5f), new(1, y1, 0.5f), new(-1, y1, 0.5f), new(-1, y0, 0.5f));              // back
        Quad(new(-1, y0, 0.5f), new(-1, y1, 0.5f), new(-1, y1, -0.5f), new(-1, y0, -0.5f));          // left
        Quad(new(1, y0, -0.5f), new(1, y1, -0.5f), new(1, y1, 0.5f), new(1, y0, 0.5f));              // right
        Quad(new(-1, y1, -0.5f), new(-1, y1, 0.5f), new(-0.5f, y1, 0.5f), new(-0.5f, y1, -0.5f));    // step left
        Quad(new(0.5f, y1, -0.5f), new(0.5f, y1, 0.5f), new(1, y1, 0.5f), new(1, y1, -0.5f));        // step right
        Quad(new(-0.5f, y1, -0.5f), new(-0.5f, y2, -0.5f), new(0.5f, y2, -0.5f), new(0.5f, y1, -0.5f)); // block front
        Quad(new(0.5f, y1, 0.5f), new(0.5f, y2, 0.5f), new(-0.5f, y2, 0.5f), new(-0.5f, y1, 0.5f));     // block back
        Quad(new(-0.5f, y1, 0.5f), new(-0.5f, y2, 0.5f), new(-0.5f, y2, -0.5f), new(-0.5f, y1, -0.5f)); // block left
        Quad(new(0.5f, y1, -0.5f), new(0.5f, y2, -0.5f), new(0.5f, y2, 0.5f), new(0.5f, y1, 0.5f));     // block right
        Quad(new(-0.5f, y2, -0.5f), new(-0.5f, y2, 0.5f), new(0.5f, y2, 0.5f), new(0.5f, y2, -0.5f));   // block top
        var mesh = new Mesh("stepped") { Vertices = p.ToArray(), Triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Area of the cap's triangles as seen along <paramref name="facing"/>, negative where one faces away.</summary>
    static double CapArea(Mesh cap, Vector3 facing)
    {
        double area = 0;
        for (int i = 0; i < cap.Triangles.Length; i += 3)
        {
            var a = cap.Vertices[cap.Triangles[i]]; var b = cap.Vertices[cap.Triangles[i + 1]]; var c = cap.Vertices[cap.Triangles[i + 2]];
            area += Vector3.Dot(Vector3.Cross(b - a, c - a), facing) / 2;
        }
        return area;
    }

    internal static void AssertClosedHalves(SlicedHull hull, double total)
    {
        Assert.True(MeshGeometry.IsClosed(hull.LowerMesh), "lower half is open");
        Assert.True(MeshGeometry.IsClosed(hull.UpperMesh), "upper half is open");
        double lower = MeshGeometry.Volume(hull.LowerMesh), upper = MeshGeometry.Volume(hull.UpperMesh);
        Assert.True(lower > 0 && upper > 0, $"volumes {lower} and {upper}");
        Assert.Equal(total, lower + upper, 4);
        // an inside-out piece of cap would cancel against an overlapping one and still add up: check each
        MeshFactoryTests.AssertNormalsFollowFaces(hull.LowerCap);
        MeshFactoryTests.AssertNormalsFollowFaces(hull.UpperCap);
    }

    static void AssertOnSide(Mesh mesh, Vector3 point, Vector3 normal, int sign) =>
        Assert.All(mesh.Vertices, p => Assert.True(Vector3.Dot(p - point, normal) * sign >= -1e-5f));
}

public class SlicerFuzzTests
{
    // Seeded random planes through every closed primitive, including planes through vertices and along faces.
    [Theory]
    [InlineData("cube")]
    [InlineData("box-bevel")]
    [InlineData("sphere")]
    [InlineData("sphere-flat")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("capsule")]
    [InlineData("torus")]
    [InlineData("card")]
    [InlineData("merged")]
    public void Random_planes_always_give_closed_halves_that_keep_the_volume(string name)
    {
        var mesh = MeshFactoryTests.Build(name);
        double total = MeshGeometry.Volume(mesh);
        var random = new RandomSource(name.Length * 7919);
        var b = mesh.Bounds;
        int cuts = 0;
        for (int i = 0; i < 300; i++)
        {
            // half the planes pass through a vertex of the mesh, many have axis-aligned normals
            var point = i % 2 == 0
                ? mesh.Vertices[random.Range(0, mesh.Vertices.Length)]
                : b.Min + (b.Max - b.Min) * new Vector3(random.Value, random.Value, random.Value);
            var normal = i % 3 == 0
                ? new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1, 1, 0), new Vector3(1, 0, -1) }[random.Range(0, 5)]
                : new Vector3(random.Value - 0.5f, random.Value - 0.5f, random.Value - 0.5f);
            var hull = MeshSlicer.Slice(mesh, point, normal);
            if (hull == null) continue;
            cuts++;
            Assert.True(MeshGeometry.IsClosed(hull.LowerMesh), $"lower half open, cut {i}");
            Assert.True(MeshGeometry.IsClosed(hull.UpperMesh), $"upper half open, cut {i}");
            double lower = MeshGeometry.Volume(hull.LowerMesh), upper = MeshGeometry.Volume(hull.UpperMesh);
            Assert.True(lower > -1e-9 && upper > -1e-9, $"cut {i}: volumes {lower} and {upper}");
            Assert.Equal(total, lower + upper, 4);
            MeshFactoryTests.AssertNormalsFollowFaces(hull.LowerCap);
            MeshFactoryTests.AssertNormalsFollowFaces(hull.UpperCap);
        }
        Assert.True(cuts > 100);
    }
}
