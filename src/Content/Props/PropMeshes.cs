namespace CardRelay.Content;

/// <summary>
/// Small mesh tools on top of <see cref="MeshFactory"/>: vertex tints, baked placements, world-scaled UVs,
/// lathed solids and merging into chunks that stay under the renderer's 16-bit vertex limit.
/// </summary>
public static class PropMeshes
{
    /// <summary>Vertices per merged chunk; the renderer draws meshes of at most 65535.</summary>
    public const int ChunkVertices = 60000;

    /// <summary>A copy whose every vertex carries <paramref name="c"/> (multiplied with a white material).</summary>
    public static Mesh Tint(Mesh m, Color c)
    {
        var t = m.Clone();
        t.Colors = Enumerable.Repeat(c, t.Vertices.Length).ToArray();
        return t;
    }

    /// <summary>Colours faces by how they face: axis-aligned faces get <paramref name="face"/>, chamfers <paramref name="edge"/>.</summary>
    public static Mesh ShadeBevel(Mesh m, Color face, Color edge)
    {
        var t = m.Clone();
        var cols = new Color[t.Vertices.Length];
        for (int i = 0; i < cols.Length; i++)
        {
            var n = i < t.Normals.Length ? t.Normals[i] : Vec.Up;
            float a = MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z)));
            cols[i] = a > 0.99f ? face : edge;
        }
        t.Colors = cols;
        return t;
    }

    /// <summary>UVs from positions projected along each vertex's main normal axis, one texture repeat per <paramref name="tile"/> units.</summary>
    public static Mesh TileUv(Mesh m, float tile)
    {
        var t = m.Clone();
        var uv = new Vector2[t.Vertices.Length];
        for (int i = 0; i < uv.Length; i++)
        {
            var p = t.Vertices[i] / tile;
            var n = i < t.Normals.Length ? t.Normals[i] : Vec.Up;
            float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
            uv[i] = ax >= ay && ax >= az ? new Vector2(p.Z, -p.Y) : ay >= az ? new Vector2(p.X, p.Z) : new Vector2(p.X, -p.Y);
        }
        t.Uvs = uv;
        return t;
    }

    /// <summary>The mesh with a placement baked into its vertices.</summary>
    public static Mesh Bake(Mesh m, Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        MeshFactory.Merge(new[] { (m, MeshFactory.Placement(position, rotation, scale ?? Vector3.One)) }, m.Name);

    public static (Mesh, Matrix4x4) At(Mesh m, Vector3 position) => (m, MeshFactory.Placement(position));
    public static (Mesh, Matrix4x4) At(Mesh m, Vector3 position, Vector3 euler, Vector3? scale = null) =>
        (m, MeshFactory.Placement(position, Rotation.Euler(euler), scale ?? Vector3.One));

    /// <summary>Merges parts into as few meshes as fit the vertex limit.</summary>
    public static List<Mesh> MergeChunks(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name)
    {
        var result = new List<Mesh>();
        var batch = new List<(Mesh, Matrix4x4)>();
        int count = 0;
        foreach (var p in parts)
        {
            if (count + p.Mesh.Vertices.Length > ChunkVertices && batch.Count > 0)
            {
                result.Add(MeshFactory.Merge(batch, name + "_" + result.Count));
                batch.Clear();
                count = 0;
            }
            batch.Add(p);
            count += p.Mesh.Vertices.Length;
        }
        if (batch.Count > 0) result.Add(MeshFactory.Merge(batch, name + "_" + result.Count));
        return result;
    }

    /// <summary>
    /// A closed, flat-shaded solid of revolution about y: <paramref name="profile"/> runs from the top to the
    /// bottom as (radius, y); the ends are closed by discs where the radius is not zero. Ring k takes colour k.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, IReadOnlyList<Color>? ringColours = null, string name = "lathe")
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        var cols = new List<Color>();
        Color Col(int ring) => ringColours == null ? Color.White : ringColours[Math.Min(ring, ringColours.Count - 1)];
        Vector3 P(int ring, int s)
        {
            float a = 2f * MathF.PI * s / segments;
            return new Vector3(MathF.Cos(a) * profile[ring].X, profile[ring].Y, MathF.Sin(a) * profile[ring].X);
        }
        void Tri(Vector3 a, Vector3 b, Vector3 c, Color col)
        {
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c);
            cols.Add(col); cols.Add(col); cols.Add(col);
            tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
        }
        for (int r = 0; r + 1 < profile.Count; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s); var b = P(r, s + 1); var c = P(r + 1, s); var d = P(r + 1, s + 1);
                var col = Col(r);
                if (profile[r].X > 1e-5f) Tri(a, b, c, col);
                if (profile[r + 1].X > 1e-5f) Tri(b, d, c, col);
            }
        var top = profile[0]; var bottom = profile[^1];
        for (int s = 0; s < segments; s++)
        {
            if (top.X > 1e-5f) Tri(new Vector3(0, top.Y, 0), P(0, s + 1), P(0, s), Col(0));
            if (bottom.X > 1e-5f) Tri(new Vector3(0, bottom.Y, 0), P(profile.Count - 1, s), P(profile.Count - 1, s + 1), Col(profile.Count - 2));
        }
        // a profile running top to bottom with the angle growing winds (a, b, c) outward
        var mesh = new Mesh(name) { Vertices = v.ToArray(), Triangles = tris.ToArray(), Colors = cols.ToArray() };
        mesh.Uvs = new Vector2[mesh.Vertices.Length];
        return MeshFactory.Flatten(mesh);
    }

    /// <summary>A cut gem: a ring of <paramref name="sides"/> corners between a crown point and a lower point.</summary>
    public static Mesh Gem(float radius, float top, float bottom, int sides = 6) =>
        Lathe(new[] { new Vector2(0, top), new Vector2(radius, 0), new Vector2(0, -bottom) }, sides, null, "gem");

    /// <summary>A hollow-topped box: floor and four walls, for chests and crates that open.</summary>
    public static Mesh OpenBox(Vector3 size, float wall)
    {
        var h = size * 0.5f;
        return MeshFactory.Merge(
            (MeshFactory.Cube(new Vector3(size.X, wall, size.Z)), MeshFactory.Placement(new Vector3(0, -h.Y + wall / 2, 0))),
            (MeshFactory.Cube(new Vector3(size.X, size.Y, wall)), MeshFactory.Placement(new Vector3(0, 0, -h.Z + wall / 2))),
            (MeshFactory.Cube(new Vector3(size.X, size.Y, wall)), MeshFactory.Placement(new Vector3(0, 0, h.Z - wall / 2))),
            (MeshFactory.Cube(new Vector3(wall, size.Y, size.Z - 2 * wall)), MeshFactory.Placement(new Vector3(-h.X + wall / 2, 0, 0))),
            (MeshFactory.Cube(new Vector3(wall, size.Y, size.Z - 2 * wall)), MeshFactory.Placement(new Vector3(h.X - wall / 2, 0, 0))));
    }

    /// <summary>A small deterministic hash in [0, 1) for scattering props.</summary>
    public static float Hash(int a, int b = 0, int c = 0)
    {
        uint h = (uint)(a * 374761393 + b * 668265263 + c * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
