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
    // cell hash → first point in it, then a chain through "next"; hash collisions are harmless, distances decide
    readonly Dictionary<long, int> heads = new();
    readonly List<int> next = new();

    public PositionWelder(float tolerance)
    {
        this.tolerance = MathF.Max(tolerance, 1e-12f);
        cell = this.tolerance * 4f;
    }

    public List<Vector3> Points { get; } = new();

    /// <summary>The id of a point already within tolerance, or a new id.</summary>
    public int Add(Vector3 p)
    {
        float tol2 = tolerance * tolerance;
        // only the cells the tolerance ball reaches: one per axis, two near a cell border
        long x0 = Cell(p.X - tolerance), x1 = Cell(p.X + tolerance);
        long y0 = Cell(p.Y - tolerance), y1 = Cell(p.Y + tolerance);
        long z0 = Cell(p.Z - tolerance), z1 = Cell(p.Z + tolerance);
        for (long i = x0; i <= x1; i++)
            for (long j = y0; j <= y1; j++)
                for (long k = z0; k <= z1; k++)
                    if (heads.TryGetValue(Hash(i, j, k), out int id))
                        for (; id >= 0; id = next[id])
                            if (Vector3.DistanceSquared(Points[id], p) <= tol2) return id;
        int idNew = Points.Count;
        long own = Hash(Cell(p.X), Cell(p.Y), Cell(p.Z));
        Points.Add(p);
        next.Add(heads.TryGetValue(own, out int head) ? head : -1);
        heads[own] = idNew;
        return idNew;
    }

    long Cell(float v) => (long)MathF.Floor(v / cell);

    static long Hash(long x, long y, long z) => (x * 73856093L) ^ (y * 19349663L) ^ (z * 83492791L);
}
