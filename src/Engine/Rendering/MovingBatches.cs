namespace CardRelay.Engine;

/// <summary>
/// Merges small moving pieces (figures' limbs, cards, boxes blown apart) that share a material, layer, shadow
/// casting and patch of space into one world-space mesh each, written again every frame: a few thousand
/// vertices moved on the CPU cost less than a draw for each piece. Pieces larger than
/// <see cref="MaxPieceVertices"/>, transparent materials and dynamic meshes draw alone.
/// </summary>
public sealed class MovingBatches
{
    readonly record struct Key(Material Material, int Layer, bool CastShadows, int X, int Y, int Z);

    sealed class Slot
    {
        public required Key Key;
        public readonly List<MeshRenderer> Pieces = new();
        public readonly Mesh Mesh = new("moving") { Dynamic = true };
        public int Vertices, Indices;
        public bool Colours;
        public long Used;
    }

    readonly Dictionary<Key, Slot> slots = new();
    readonly List<Slot> active = new();
    readonly List<StaticBatch> batches = new();
    readonly List<Key> idle = new();
    readonly List<Mesh> retired = new();
    long frame;

    /// <summary>Largest piece, in vertices, that is merged.</summary>
    public int MaxPieceVertices { get; set; } = 600;
    public float CellSize { get; set; } = 32f;
    public int MaxVertices { get; set; } = ushort.MaxValue;

    public IReadOnlyList<StaticBatch> Batches => batches;
    /// <summary>Meshes no longer used after the last <see cref="Update"/>.</summary>
    public IReadOnlyList<Mesh> Retired => retired;

    /// <summary>Once a frame with the renderers left to draw one by one; <paramref name="rest"/> gets those still alone.</summary>
    public void Update(IReadOnlyList<MeshRenderer> loose, List<MeshRenderer> rest)
    {
        frame++;
        rest.Clear();
        retired.Clear();
        active.Clear();
        foreach (var r in loose)
        {
            if (!Mergeable(r)) { rest.Add(r); continue; }
            var m = r.Transform.LocalToWorld;
            var at = Vector3.Transform(r.Mesh!.Bounds.Center, m) / CellSize;
            var key = new Key(r.Material!, r.GameObject.Layer, r.CastShadows, (int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), (int)MathF.Floor(at.Z));
            if (!slots.TryGetValue(key, out var s)) slots[key] = s = new Slot { Key = key };
            if (s.Used != frame)
            {
                s.Used = frame;
                s.Pieces.Clear();
                s.Vertices = s.Indices = 0;
                s.Colours = false;
                active.Add(s);
            }
            int v = r.Mesh.Vertices.Length;
            if (s.Vertices + v > MaxVertices) { rest.Add(r); continue; }
            s.Pieces.Add(r);
            s.Vertices += v;
            s.Indices += r.Mesh.Triangles.Length / 3 * 3;
            s.Colours |= r.Mesh.Colors != null;
        }
        batches.Clear();
        foreach (var s in active)
        {
            if (s.Pieces.Count == 1) { rest.Add(s.Pieces[0]); continue; }
            Write(s);
            batches.Add(new StaticBatch(s.Mesh, s.Key.Material, s.Key.Layer, s.Key.CastShadows, s.Pieces.Count));
        }
        // a slot unused for a while gives its mesh up
        if (frame % 60 == 0)
        {
            idle.Clear();
            foreach (var (k, s) in slots)
                if (frame - s.Used > 120) idle.Add(k);
            foreach (var k in idle)
            {
                retired.Add(slots[k].Mesh);
                slots.Remove(k);
            }
        }
    }

    bool Mergeable(MeshRenderer r) =>
        r.Enabled && r.Mesh != null && r.Material != null && !r.Material.Transparent && !r.Mesh.Dynamic
        && r.Mesh.Vertices.Length > 0 && r.Mesh.Vertices.Length <= MaxPieceVertices && r.Mesh.Triangles.Length >= 3;

    static void Write(Slot s)
    {
        var mesh = s.Mesh;
        var v = mesh.Vertices.Length == s.Vertices ? mesh.Vertices : new Vector3[s.Vertices];
        var n = mesh.Normals.Length == s.Vertices ? mesh.Normals : new Vector3[s.Vertices];
        var uv = mesh.Uvs.Length == s.Vertices ? mesh.Uvs : new Vector2[s.Vertices];
        var col = !s.Colours ? null : mesh.Colors?.Length == s.Vertices ? mesh.Colors : new Color[s.Vertices];
        var t = mesh.Triangles.Length == s.Indices ? mesh.Triangles : new int[s.Indices];
        int vo = 0, to = 0;
        foreach (var r in s.Pieces)
        {
            MeshMerge.Append(r.Mesh!, r.Transform.LocalToWorld, v, n, uv, col, t, ref vo, ref to);
        }
        mesh.Normals = n;
        mesh.Uvs = uv;
        mesh.Colors = col;
        mesh.Triangles = t;
        if (!ReferenceEquals(mesh.Vertices, v)) mesh.Vertices = v;
        mesh.MarkChanged(); // new bounds, and the GPU copy is written again
    }
}
