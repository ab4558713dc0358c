namespace CardRelay.Engine;

/// <summary>One merged mesh: still, opaque pieces with one material, layer and shadow casting, in world space.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, Material material, int layer, bool castShadows, int members)
    {
        Mesh = mesh;
        Material = material;
        Layer = layer;
        CastShadows = castShadows;
        Members = members;
        var b = mesh.Bounds;
        Centre = b.Center;
        Radius = b.Extents.Length();
    }

    /// <summary>World-space geometry: draw it with the identity transform.</summary>
    public Mesh Mesh { get; }
    public Material Material { get; }
    public int Layer { get; }
    public bool CastShadows { get; }
    public int Members { get; }
    public Vector3 Centre { get; }
    public float Radius { get; }
}

/// <summary>
/// Merges mesh renderers that have stood still for a while into a few world-space meshes, one per material,
/// layer, shadow casting and patch of space, so a scene of hundreds of still pieces costs a handful of draws.
/// Nothing needs marking: a renderer joins once its pose, mesh, material, layer and switches have not changed
/// for <see cref="SettleFrames"/> frames, and leaves (its batch is rebuilt without it) the frame any of them
/// changes or it is no longer among the renderers handed in (destroyed, deactivated). A piece that keeps
/// leaving waits longer each time before it joins again. Transparent materials (drawn sorted) and dynamic
/// meshes are never merged.
/// </summary>
public sealed class StaticBatches
{
    sealed class Piece
    {
        public required MeshRenderer Renderer;
        public Matrix4x4 Pose;
        public Mesh? Mesh;
        public Vector3[]? Vertices;
        public int[]? Triangles;
        public int Version;
        public Material? Material;
        public int Layer;
        public bool Enabled, CastShadows, Transparent, Dynamic;
        public int Still, Leaves;
        public long Seen;
        public Group? Group;
    }

    readonly record struct Key(Material Material, int Layer, bool CastShadows, int X, int Y, int Z);

    sealed class Group
    {
        public required Key Key;
        public readonly List<Piece> Pieces = new();
        public readonly List<StaticBatch> Batches = new();
        public bool Dirty;
    }

    readonly Dictionary<MeshRenderer, Piece> pieces = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Key, Group> groups = new();
    readonly List<StaticBatch> batches = new();
    readonly List<Piece> gone = new();
    readonly List<Piece> order = new();
    readonly List<Key> emptied = new();
    readonly List<Mesh> retired = new();
    long frame;
    bool batchesChanged;

    /// <summary>Frames a renderer must stand unchanged before it is merged.</summary>
    public int SettleFrames { get; set; } = 30;
    /// <summary>Side of the cubes of space a batch is gathered from, so view culling still works.</summary>
    public float CellSize { get; set; } = 32f;
    /// <summary>Most vertices in one merged mesh (16-bit indices).</summary>
    public int MaxVertices { get; set; } = ushort.MaxValue;

    /// <summary>The merged meshes after the last <see cref="Update"/>.</summary>
    public IReadOnlyList<StaticBatch> Batches => batches;
    /// <summary>Merged meshes dropped by the last <see cref="Update"/> (a renderer can free their GPU copies).</summary>
    public IReadOnlyList<Mesh> Retired => retired;
    /// <summary>How many batch meshes have been built so far.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Once a frame with every renderer of the scene that is active; fills <paramref name="loose"/> with those
    /// that still draw one by one, in the order given.
    /// </summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers, List<MeshRenderer> loose)
    {
        frame++;
        loose.Clear();
        retired.Clear();
        foreach (var r in renderers)
        {
            if (!pieces.TryGetValue(r, out var p)) pieces[r] = p = new Piece { Renderer = r };
            p.Seen = frame;
            if (Changed(p))
            {
                Leave(p);
                if (p.Still >= SettleFrames) p.Leaves++;
                p.Still = 0;
                Record(p);
            }
            else if (p.Still < int.MaxValue) p.Still++;
            if (p.Group == null && Mergeable(p) && p.Still >= SettleFrames << Math.Min(p.Leaves, 5)) Join(p);
            order.Add(p);
        }
        gone.Clear();
        foreach (var p in pieces.Values)
            if (p.Seen != frame) gone.Add(p);
        foreach (var p in gone)
        {
            Leave(p);
            pieces.Remove(p.Renderer);
        }
        if (batchesChanged) Rebuild();
        // only now are the groups final: a group left with one piece has no batch and that piece draws alone
        foreach (var p in order)
            if (p.Group == null || p.Group.Pieces.Count < 2) loose.Add(p.Renderer);
        order.Clear();
    }

    bool Changed(Piece p)
    {
        var r = p.Renderer;
        var m = r.Mesh;
        return p.Pose != r.Transform.LocalToWorld || !ReferenceEquals(p.Mesh, m) || !ReferenceEquals(p.Material, r.Material)
            || p.Layer != r.GameObject.Layer || p.Enabled != r.Enabled || p.CastShadows != r.CastShadows
            || p.Transparent != (r.Material?.Transparent ?? false)
            || (m != null && (p.Version != m.Version || p.Dynamic != m.Dynamic || !ReferenceEquals(p.Vertices, m.Vertices) || !ReferenceEquals(p.Triangles, m.Triangles)));
    }

    static void Record(Piece p)
    {
        var r = p.Renderer;
        p.Pose = r.Transform.LocalToWorld;
        p.Mesh = r.Mesh;
        p.Material = r.Material;
        p.Layer = r.GameObject.Layer;
        p.Enabled = r.Enabled;
        p.CastShadows = r.CastShadows;
        p.Transparent = r.Material?.Transparent ?? false;
        p.Dynamic = r.Mesh?.Dynamic ?? false;
        p.Version = r.Mesh?.Version ?? 0;
        p.Vertices = r.Mesh?.Vertices;
        p.Triangles = r.Mesh?.Triangles;
    }

    bool Mergeable(Piece p) =>
        p.Enabled && p.Mesh != null && p.Material != null && !p.Transparent && !p.Dynamic
        && p.Mesh.Vertices.Length > 0 && p.Mesh.Vertices.Length <= MaxVertices && p.Mesh.Triangles.Length >= 3;

    void Join(Piece p)
    {
        var at = Vector3.Transform(p.Mesh!.Bounds.Center, p.Pose) / CellSize;
        var key = new Key(p.Material!, p.Layer, p.CastShadows, (int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), (int)MathF.Floor(at.Z));
        if (!groups.TryGetValue(key, out var g)) groups[key] = g = new Group { Key = key };
        g.Pieces.Add(p);
        p.Group = g;
        g.Dirty = batchesChanged = true;
    }

    void Leave(Piece p)
    {
        var g = p.Group;
        if (g == null) return;
        g.Pieces.Remove(p);
        p.Group = null;
        g.Dirty = batchesChanged = true;
    }

    void Rebuild()
    {
        batchesChanged = false;
        emptied.Clear();
        foreach (var g in groups.Values)
        {
            if (!g.Dirty) continue;
            g.Dirty = false;
            foreach (var b in g.Batches) retired.Add(b.Mesh);
            g.Batches.Clear();
            if (g.Pieces.Count == 0) { emptied.Add(g.Key); continue; }
            if (g.Pieces.Count > 1) Build(g);
        }
        foreach (var k in emptied) groups.Remove(k);
        batches.Clear();
        foreach (var g in groups.Values) batches.AddRange(g.Batches);
    }

    void Build(Group g)
    {
        int start = 0;
        while (start < g.Pieces.Count)
        {
            int end = start, verts = 0, tris = 0;
            bool colours = false;
            while (end < g.Pieces.Count && verts + g.Pieces[end].Mesh!.Vertices.Length <= MaxVertices)
            {
                var m = g.Pieces[end].Mesh!;
                verts += m.Vertices.Length;
                tris += m.Triangles.Length / 3 * 3;
                colours |= m.Colors != null;
                end++;
            }
            g.Batches.Add(new StaticBatch(Merge(g.Pieces, start, end, verts, tris, colours, g.Key.Material.Name), g.Key.Material, g.Key.Layer, g.Key.CastShadows, end - start));
            Builds++;
            start = end;
        }
    }

    /// <summary>Pieces [start, end) in world space.</summary>
    static Mesh Merge(List<Piece> list, int start, int end, int verts, int tris, bool colours, string name)
    {
        var v = new Vector3[verts];
        var n = new Vector3[verts];
        var uv = new Vector2[verts];
        var col = colours ? new Color[verts] : null;
        var t = new int[tris];
        int vo = 0, to = 0;
        for (int i = start; i < end; i++) MeshMerge.Append(list[i].Mesh!, list[i].Pose, v, n, uv, col, t, ref vo, ref to);
        return new Mesh("batch:" + name) { Vertices = v, Normals = n, Uvs = uv, Colors = col, Triangles = t };
    }
}
