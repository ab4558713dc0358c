namespace CardRelay.Engine;

/// <summary>Measurements of triangle meshes: enclosed volume and whether the surface is watertight.</summary>
public static class MeshGeometry
{
    /// <summary>
    /// Signed volume by the divergence theorem: positive when the faces point outwards, meaningful only for a
    /// closed mesh.
    /// </summary>
    public static double Volume(Mesh mesh)
    {
        var v = mesh.Vertices; var t = mesh.Triangles;
        double sum = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // a · (b × c) in double: the terms cancel a lot on big closed meshes
            double cx = (double)b.Y * c.Z - (double)b.Z * c.Y;
            double cy = (double)b.Z * c.X - (double)b.X * c.Z;
            double cz = (double)b.X * c.Y - (double)b.Y * c.X;
            sum += a.X * cx + a.Y * cy + a.Z * cz;
        }
        return sum / 6.0;
    }

    /// <summary>
    /// True when, after welding vertices that share a position, every edge is used by exactly two triangles
    /// running in opposite directions. Triangles that collapse under welding are ignored.
    /// </summary>
    public static bool IsClosed(Mesh mesh, float tolerance = 1e-5f)
    {
        var t = mesh.Triangles;
        if (t.Length < 3) return false;
        var weld = new PositionWelder(tolerance * MathF.Max(1f, mesh.Bounds.Size.Length()));
        var ids = new int[mesh.Vertices.Length];
        for (int i = 0; i < ids.Length; i++) ids[i] = weld.Add(mesh.Vertices[i]);
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = ids[t[i]], b = ids[t[i + 1]], c = ids[t[i + 2]];
            if (a == b || b == c || c == a) continue;
            Count(edges, a, b); Count(edges, b, c); Count(edges, c, a);
        }
        if (edges.Count == 0) return false;
        foreach (var ((a, b), n) in edges)
            if (n != 1 || !edges.TryGetValue((b, a), out int back) || back != 1) return false;
        return true;
    }

    static void Count(Dictionary<(int, int), int> edges, int a, int b) =>
        edges[(a, b)] = edges.TryGetValue((a, b), out int n) ? n + 1 : 1;
}

/// <summary>Merges points closer than a tolerance into one id (a hash grid of tolerance-sized cells).</summary>
internal sealed class PositionWelder
{
    readonly float tolerance;
    readonly float cell;
    readonly Dictionary<(long, long, long), List<int>> cells = new();

    public PositionWelder(float tolerance)
    {
        this.tolerance = MathF.Max(tolerance, 1e-12f);
        cell = this.tolerance * 2f;
    }

    public List<Vector3> Points { get; } = new();

    /// <summary>The id of a point already within tolerance, or a new id.</summary>
    public int Add(Vector3 p)
    {
        long x = (long)MathF.Floor(p.X / cell), y = (long)MathF.Floor(p.Y / cell), z = (long)MathF.Floor(p.Z / cell);
        float tol2 = tolerance * tolerance;
        for (long i = x - 1; i <= x + 1; i++)
            for (long j = y - 1; j <= y + 1; j++)
                for (long k = z - 1; k <= z + 1; k++)
                    if (cells.TryGetValue((i, j, k), out var list))
                        foreach (int id in list)
                            if (Vector3.DistanceSquared(Points[id], p) <= tol2) return id;
        int idNew = Points.Count;
        Points.Add(p);
        if (!cells.TryGetValue((x, y, z), out var own)) cells[(x, y, z)] = own = new List<int>();
        own.Add(idNew);
        return idNew;
    }
}
