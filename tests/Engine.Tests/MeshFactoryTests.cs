/*
 * Checks generated meshes by geometry rather than by stored vertex lists. Build turns a case name
 * into a mesh, and the main theory then tests that it is closed, that its volume comes close to
 * the ideal solid's, and that its attributes and normals hold together. Open sheets can't enclose
 * a volume, so they are judged by facing and total area. Further tests cover texture orientation,
 * merging and flattening. Corners resolves triangle indexes to positions for the winding checks,
 * which take the cross product of two edges as the face direction.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class MeshFactoryTests
{
    const float Pi = MathF.PI;

    /// <summary>
    /// The names are those in the theory's data; an unknown one throws instead of quietly testing
    /// another shape. The mirrored case scales x by -1, which reverses the winding, so Merge has to
    /// turn the triangles round to keep them facing outwards.
    /// </summary>
    internal static Mesh Build(string name) => name switch
    {
        "cube" => MeshFactory.Cube(),
        "cube-sized" => MeshFactory.Cube(new Vector3(2f, 1f, 0.5f)),
        "box-bevel" => MeshFactory.Box(new Vector3(1f, 0.6f, 0.4f), 0.08f),
        "sphere" => MeshFactory.Sphere(0.5f, 12),
        "sphere-flat" => MeshFactory.Sphere(0.5f, 10, flat: true),
        "cylinder" => MeshFactory.Cylinder(0.5f, 1f, 12),
        "cylinder-flat" => MeshFactory.Cylinder(0.3f, 2f, 8, flat: true),
        "cone" => MeshFactory.Cone(0.5f, 1f, 12),
        "cone-smooth" => MeshFactory.Cone(0.5f, 1f, 12, flat: false),
        "capsule" => MeshFactory.Capsule(0.5f, 2f, 12),
        "torus" => MeshFactory.Torus(0.5f, 0.15f, 16, 8),
        "card" => MeshFactory.RoundedBox(0.63f, 0.88f, 0.02f, 0.05f, 4),
        "card-sharp" => MeshFactory.RoundedBox(0.6f, 0.9f, 0.05f, 0f, 2),
        "card-round" => MeshFactory.RoundedBox(0.5f, 0.5f, 0.05f, 0.25f, 6),
        "merged" => MeshFactory.Merge(
            (MeshFactory.Cube(), MeshFactory.Placement(new Vector3(-1, 0, 0))),
            (MeshFactory.Sphere(0.5f, 8), MeshFactory.Placement(new Vector3(1, 0, 0), Quaternion.Identity, new Vector3(1, 2, 1)))),
        "merged-mirrored" => MeshFactory.Merge((MeshFactory.Cone(0.5f, 1f, 8), MeshFactory.Placement(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1)))),
        _ => throw new ArgumentException(name),
    };

    // The exact volume of the smooth shape; faceted meshes sit inside it, so they come out a little smaller.
    [Theory]
    [InlineData("cube", 1.0, 1.0)]
    [InlineData("cube-sized", 1.0, 1.0)]
    [InlineData("box-bevel", 0.2171307, 0.9999)]
    [InlineData("sphere", 4.0 / 3 * Pi * 0.125, 0.88)]
    [InlineData("sphere-flat", 4.0 / 3 * Pi * 0.125, 0.84)]
    [InlineData("cylinder", Pi * 0.25, 0.95)]
    [InlineData("cylinder-flat", Pi * 0.09 * 2, 0.90)]
    [InlineData("cone", Pi * 0.25 / 3, 0.95)]
    [InlineData("cone-smooth", Pi * 0.25 / 3, 0.95)]
    [InlineData("capsule", Pi * 0.25 * 1 + 4.0 / 3 * Pi * 0.125, 0.90)]
    [InlineData("torus", 2 * Pi * Pi * 0.5 * 0.15 * 0.15, 0.87)]
    [InlineData("card", 0.02 * (0.63 * 0.88 - (4 - Pi) * 0.0025), 0.999)]
    [InlineData("card-sharp", 0.6 * 0.9 * 0.05, 0.9999)]
    [InlineData("card-round", Pi * 0.25 * 0.25 * 0.05, 0.97)]
    [InlineData("merged", 1 + 4.0 / 3 * Pi * 0.125 * 2, 0.85)]
    [InlineData("merged-mirrored", Pi * 0.25 / 3, 0.85)]
    public void Closed_meshes_face_outwards_and_enclose_the_shape(string name, double exact, double minRatio)
    {
        var mesh = Build(name);

        // Comes first because volume means little for a surface with holes.
        Assert.True(MeshGeometry.IsClosed(mesh), $"{name} has open or doubled edges");
        double volume = MeshGeometry.Volume(mesh);
        // The lower bound allows for facets: a 12-sided cylinder of radius 0.5 has a base of 0.75
        // against 0.785 for the circle, a ratio of 0.955 with 0.95 required. The upper bound
        // leaves only rounding room. The capsule's height of 2 includes its caps, so its exact
        // volume is a cylinder of length 1 plus one sphere.
        Assert.InRange(volume, exact * minRatio, exact * 1.0001);
        AssertAttributes(mesh);
        AssertNormalsFollowFaces(mesh);
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("quad")]
    public void Flat_sheets_face_their_stated_way(string name)
    {
        var (mesh, facing, area) = name == "plane"
            ? (MeshFactory.Plane(2f, 3f, 3), Vector3.UnitY, 6f)
            : (MeshFactory.Quad(0.6f, 0.9f), -Vector3.UnitZ, 0.54f);

        AssertAttributes(mesh);
        float total = 0;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (a, b, c) = Corners(mesh, i);
            var cross = Vector3.Cross(b - a, c - a);
            // Half the length of the cross product is the triangle's area, so gaps or overlaps
            // would shift the total.
            total += cross.Length() / 2;
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), facing) > 0.9999f, $"triangle {i / 3} of {name} faces {cross}");
        }
        Assert.Equal(area, total, 4);
        Assert.All(mesh.Normals, n => Assert.Equal(facing, n));
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
    }

    [Fact]
    public void Quad_maps_the_texture_top_left_to_its_top_left_corner_as_seen_along_plus_z()
    {
        var quad = MeshFactory.Quad(2f, 1f);

        // V grows downwards, so the upper corner at y 0.5 has v 0 and the lower one v 1.
        Assert.Equal(new Vector2(0, 0), UvAt(quad, new Vector3(-1, 0.5f, 0)));
        Assert.Equal(new Vector2(1, 0), UvAt(quad, new Vector3(1, 0.5f, 0)));
        Assert.Equal(new Vector2(0, 1), UvAt(quad, new Vector3(-1, -0.5f, 0)));
        Assert.Equal(new Vector2(1, 1), UvAt(quad, new Vector3(1, -0.5f, 0)));
    }

    [Fact]
    public void Card_reads_upright_from_the_front_and_mirrored_uvs_make_the_back_read_upright_too()
    {
        var card = MeshFactory.RoundedBox(0.6f, 0.9f, 0.02f, 0.05f, 3);
        var front = new List<(Vector3 P, Vector2 Uv)>();
        var back = new List<(Vector3 P, Vector2 Uv)>();
        for (int i = 0; i < card.Vertices.Length; i++)
        {
            // Exact comparison picks out only the flat faces; vertices of the rim have other
            // normals.
            if (card.Normals[i] == -Vector3.UnitZ) front.Add((card.Vertices[i], card.Uvs[i]));
            if (card.Normals[i] == Vector3.UnitZ) back.Add((card.Vertices[i], card.Uvs[i]));
        }

        Assert.NotEmpty(front);
        Assert.Equal(front.Count, back.Count);
        // The smallest x - y is the upper left. The corner is rounded, so its vertices may be
        // inset by up to 0.05, which is 0.05 / 0.6 or about 0.083 of the width; hence a limit of
        // 0.1 and not zero.
        var topLeftFront = front.MinBy(v => v.P.X - v.P.Y);
        Assert.True(topLeftFront.Uv.X < 0.1f && topLeftFront.Uv.Y < 0.1f);
        // seen from behind (looking along −z) the image's left is world +x
        var topLeftBack = back.MinBy(v => -v.P.X - v.P.Y);
        Assert.True(topLeftBack.Uv.X < 0.1f && topLeftBack.Uv.Y < 0.1f);
        Assert.All(card.Vertices, p => Assert.True(MathF.Abs(p.Z) <= 0.01f + 1e-6f && MathF.Abs(p.X) <= 0.3f + 1e-6f));
    }

    [Fact]
    public void Merge_places_parts_by_their_transforms_and_turns_their_normals()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var merged = MeshFactory.Merge(
            (MeshFactory.Quad(1f, 1f), MeshFactory.Placement(new Vector3(0, 0, 5), turn, Vector3.One)),
            (MeshFactory.Quad(1f, 1f), MeshFactory.Placement(new Vector3(0, 3, 0))));

        Assert.Equal(8, merged.Vertices.Length);
        Assert.Equal(4, merged.TriangleCount);
        for (int i = 0; i < 4; i++)
        {
            // The quarter turn about y swings the quad's x extent onto z, so x is 0 and z runs
            // over 5 ± 0.5, and its -z normal becomes -x.
            Assert.Equal(0f, merged.Vertices[i].X, 5);
            Assert.InRange(merged.Vertices[i].Z, 4.5f, 5.5f);
            Assert.Equal(-1f, merged.Normals[i].X, 5);
        }
        // Parts are appended in argument order, so the second quad owns vertices 4 to 7.
        for (int i = 4; i < 8; i++)
        {
            Assert.InRange(merged.Vertices[i].Y, 2.5f, 3.5f);
            Assert.Equal(-Vector3.UnitZ, merged.Normals[i]);
        }
        AssertNormalsFollowFaces(merged);
    }

    [Fact]
    public void Flatten_gives_every_triangle_its_own_vertices_with_the_face_normal()
    {
        var smooth = MeshFactory.Sphere(0.5f, 8);
        var flat = MeshFactory.Flatten(smooth);

        Assert.Equal(smooth.TriangleCount, flat.TriangleCount);
        Assert.Equal(flat.TriangleCount * 3, flat.Vertices.Length);
        for (int i = 0; i < flat.Triangles.Length; i += 3)
        {
            var (a, b, c) = Corners(flat, i);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Distance(n, flat.Normals[flat.Triangles[i + k]]) < 1e-5f);
        }
        // Splitting shared vertices moves no corner, so the volume stays the same.
        Assert.Equal(MeshGeometry.Volume(smooth), MeshGeometry.Volume(flat), 6);
    }

    internal static void AssertAttributes(Mesh mesh)
    {
        // Needed since Assert.All passes on an empty collection.
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.All(mesh.Triangles, t => Assert.InRange(t, 0, mesh.Vertices.Length - 1));
        Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.All(mesh.Uvs, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y)));
    }

    /// <summary>Every proper triangle's winding agrees with the normals of its corners.</summary>
    internal static void AssertNormalsFollowFaces(Mesh mesh)
    {
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (a, b, c) = Corners(mesh, i);
            var cross = Vector3.Cross(b - a, c - a);
            // Slivers, whose area is under 5e-8, have no dependable direction and are skipped.
            if (cross.Length() < 1e-7f) continue;
            // Only the sign is tested, so smooth normals may lean away from the face by anything
            // under 90 degrees.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(cross, mesh.Normals[mesh.Triangles[i + k]]) > 0, $"{mesh.Name}: triangle {i / 3} winds against its normals");
        }
    }

    /// <summary>
    /// The index i is the position of a triangle's first entry in Triangles, so callers step by
    /// three.
    /// </summary>
    static (Vector3, Vector3, Vector3) Corners(Mesh m, int i) =>
        (m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 1]], m.Vertices[m.Triangles[i + 2]]);

    /// <summary>
    /// Finds the vertex by position, first match winning; with no match the index is -1 and the
    /// lookup throws.
    /// </summary>
    static Vector2 UvAt(Mesh m, Vector3 p) => m.Uvs[Array.FindIndex(m.Vertices, v => Vector3.Distance(v, p) < 1e-5f)];
}
