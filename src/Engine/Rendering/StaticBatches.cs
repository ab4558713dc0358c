using System.Runtime.CompilerServices;

namespace CardRelay.Engine;

/// <summary>One merged mesh: still, opaque pieces with one material, layer, shadow casting and draw range, in world space.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, Material material, int layer, bool castShadows, DrawRange range, int members)
    {
        Mesh = mesh;
        Regroup(material, layer, castShadows, range, members);
    }

    /// <summary>A spare batch taken by another group: its mesh, with the group's material and switches.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Material))]
    internal void Regroup(Material material, int layer, bool castShadows, DrawRange range, int members)
    {
        Material = material;
        Layer = layer;
        CastShadows = castShadows;
        Range = range;
        Refresh(members);
    }

    internal void Refresh(int members)
    {
        Members = members;
        var b = Mesh.Bounds;
        Centre = b.Center;
        Radius = b.Extents.Length();
    }

    /// <summary>World-space geometry: draw it with the identity transform.</summary>
    public Mesh Mesh { get; }
    public Material Material { get; private set; }
    public int Layer { get; private set; }
    public bool CastShadows { get; private set; }
    /// <summary>The camera distances its pieces draw at, measured to the box of the merged mesh.</summary>
    public DrawRange Range { get; private set; }
    public int Members { get; private set; }
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }
    /// <summary>The frame it was let go (kept as a spare).</summary>
    internal long Spared;
    /// <summary>One of the fixed-size batches that pieces of meshes built ahead gather in.</summary>
    internal bool Chunk;
}

/// <summary>
/// Merges mesh renderers that have stood still for a while into a few world-space meshes, one per material,
/// layer, shadow casting, draw range and patch of space, so a scene of hundreds of still pieces costs a handful of draws.
/// Nothing needs marking: a renderer joins once its pose, mesh, material, layer and switches have not changed
/// for <see cref="SettleFrames"/> frames (or <see cref="StartSettleFrames"/>, for what a new scene brings), and leaves (its batch is rebuilt without it) the frame any of them
/// changes or it is no longer among the renderers handed in (destroyed, deactivated). A piece that keeps
/// leaving waits longer each time before it joins again. A piece larger than a cell (the scenery around a
/// course) is cut by space into one part a cell, so the view and shadow culling skip what is out of sight
/// rather than transforming every vertex of it. Transparent materials (drawn sorted) and dynamic meshes are
/// never merged. Pieces of a mesh the scene built copies of ahead (see <see cref="Runtime.PrebuiltRenderers"/>)
/// gather in chunks, batches of one fixed size, from a stock made when the first of them joins with room for
/// all those copies, and a chunk its group lets go is kept for the next group that needs one, so cards coming
/// and going on every throw build no new meshes.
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
        public DrawRange Range;
        public bool Enabled, CastShadows, Transparent, Dynamic;
        public int Still, Leaves;
        public long Seen, Born;
        public readonly List<Group> Groups = new(1); // room for the one group of a whole piece from the start
        public bool Chunked;
    }

    /// <summary>A piece in a group: the whole mesh, or (a large piece cut up by space) some of its triangles.</summary>
    readonly record struct Part(Piece Piece, int[]? Triangles, int Vertices, int Indices);

    readonly record struct Key(Material Material, int Layer, bool CastShadows, DrawRange Range, int X, int Y, int Z);

    sealed class Group
    {
        public required Key Key;
        public readonly List<Part> Parts = new();
        public readonly List<StaticBatch> Batches = new();
        public readonly List<StaticBatch> Previous = new();
        public bool Dirty;
        public int Builds;
    }

    readonly Dictionary<MeshRenderer, Piece> pieces = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Key, Group> groups = new();
    readonly List<StaticBatch> batches = new();
    readonly List<Piece> gone = new();
    readonly List<Piece> order = new();
    readonly List<Key> emptied = new();
    readonly List<Mesh> retired = new();
    readonly List<StaticBatch> spare = new();
    readonly Dictionary<Mesh, int> copies = new(ReferenceEqualityComparer.Instance);
    int chunks, chunkStock;
    long frame;
    bool batchesChanged;

    /// <summary>Frames a renderer must stand unchanged before it is merged.</summary>
    public int SettleFrames { get; set; } = 30;
    /// <summary>
    /// Frames a renderer that came with a new scene (more renderers arrived in its frame than were there before)
    /// must stand unchanged before it first joins, when set: a scene's scenery is still from its start, and
    /// waiting the whole settling time draws it piece by piece through the scene's first half second, then
    /// merges it all in one frame. Once it has left it waits as any other piece.
    /// </summary>
    public int? StartSettleFrames { get; set; }
    long startFrame = -1;
    /// <summary>Side of the cubes of space a batch is gathered from, so view culling still works.</summary>
    public float CellSize { get; set; } = 32f;
    /// <summary>Most vertices in one merged mesh (16-bit indices).</summary>
    public int MaxVertices { get; set; } = ushort.MaxValue;
    /// <summary>Frames a spare chunk beyond the stock wanted is kept for another group before it is retired.</summary>
    public int SpareFrames { get; set; } = 600;
    /// <summary>Corners and indices of a chunk: the one size of batch that gathers meshes built ahead.</summary>
    public int ChunkVertices { get; set; } = 2048;
    public int ChunkIndices { get; set; } = 6144;
    /// <summary>Chunk meshes made and not retired, in batches or spare.</summary>
    public int Chunks => chunks;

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
        int arrived = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!pieces.TryGetValue(r, out var p)) { pieces[r] = p = NewPiece(r); p.Born = frame; arrived++; }
            p.Seen = frame;
            if (Changed(p))
            {
                Leave(p);
                if (p.Still >= SettleFrames) p.Leaves++;
                // a piece of a new scene that moves is not scenery
                if (p.Still > 0 || p.Born != frame) p.Born = 0;
                p.Still = 0;
                Record(p);
            }
            else if (p.Still < int.MaxValue) p.Still++;
            int settle = p.Born == startFrame && StartSettleFrames is int early ? early : SettleFrames << Math.Min(p.Leaves, 5);
            if (p.Groups.Count == 0 && Mergeable(p) && p.Still >= settle) Join(p);
            order.Add(p);
        }
        // room for all of them to go at once, made while they come rather than the frame they go
        if (gone.Capacity < pieces.Count)
        {
            gone.Capacity = 2 * pieces.Count;
            sparePieces.EnsureCapacity(2 * pieces.Count);
        }
        gone.Clear();
        foreach (var p in pieces.Values)
            if (p.Seen != frame) gone.Add(p);
        if (arrived > renderers.Count - arrived) startFrame = frame;
        foreach (var p in gone)
        {
            Leave(p);
            pieces.Remove(p.Renderer);
            sparePieces.Push(p);
        }
        if (batchesChanged) Rebuild();
        // spare chunks stay as long as the copies built ahead may fill them; those beyond go after a while
        for (int i = spare.Count - 1; i >= 0 && chunks > chunkStock; i--)
            if (frame - spare[i].Spared > SpareFrames)
            {
                chunks--;
                retired.Add(spare[i].Mesh);
                spare.RemoveAt(i);
            }
        // only now are the groups final: a group left with one piece has no batch and that piece draws alone
        foreach (var p in order)
            if (p.Groups.Count == 0 || (!p.Chunked && p.Groups[0].Batches.Count == 0)) loose.Add(p.Renderer);
        order.Clear();
    }

    // Pieces and groups let go are kept for the next: cards come and go on every throw.
    readonly Stack<Piece> sparePieces = new();
    readonly Stack<Group> spareGroups = new();
    // groups with room for all the copies built ahead of a mesh, made with the stock of chunks
    readonly Stack<Group> roomyGroups = new();
    int roomyParts, roomyMade;
    /// <summary>Groups made with room for every copy built ahead: spots of space cards may settle in at once.</summary>
    public int RoomyGroups { get; set; } = 8;

    Piece NewPiece(MeshRenderer r)
    {
        if (!sparePieces.TryPop(out var p)) return new Piece { Renderer = r };
        p.Renderer = r;
        p.Pose = default;
        p.Mesh = null;
        p.Vertices = null;
        p.Triangles = null;
        p.Version = 0;
        p.Material = null;
        p.Layer = 0;
        p.Range = DrawRange.Always;
        p.Enabled = p.CastShadows = p.Transparent = p.Dynamic = false;
        p.Still = p.Leaves = 0;
        p.Seen = p.Born = 0;
        p.Groups.Clear();
        p.Chunked = false;
        return p;
    }

    bool Changed(Piece p)
    {
        var r = p.Renderer;
        var m = r.Mesh;
        return p.Pose != r.Transform.LocalToWorld || !ReferenceEquals(p.Mesh, m) || !ReferenceEquals(p.Material, r.Material)
            || p.Layer != r.GameObject.Layer || p.Range != r.Range || p.Enabled != r.Enabled || p.CastShadows != r.CastShadows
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
        p.Range = r.Range;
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Join(Piece p)
    {
        var mesh = p.Mesh!;
        var b = mesh.Bounds;
        var scale = new Vector3(new Vector3(p.Pose.M11, p.Pose.M12, p.Pose.M13).Length(), new Vector3(p.Pose.M21, p.Pose.M22, p.Pose.M23).Length(),
            new Vector3(p.Pose.M31, p.Pose.M32, p.Pose.M33).Length());
        if ((b.Extents * scale).Length() <= CellSize * 0.5f)
        {
            AddPart(p, Cell(p, Vector3.Transform(b.Center, p.Pose)), new Part(p, null, mesh.Vertices.Length, mesh.Triangles.Length / 3 * 3));
            return;
        }
        // one part a cell, each triangle going where its middle lies
        p.Chunked = true;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        int last = v.Length - 1;
        cut.Clear();
        // neighbouring triangles mostly share a cell: look the cell up only when it changes
        List<int>? list = null;
        (int, int, int) at = default;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var mid = (v[Math.Clamp(t[i], 0, last)] + v[Math.Clamp(t[i + 1], 0, last)] + v[Math.Clamp(t[i + 2], 0, last)]) / 3f;
            var cell = CellOf(Vector3.Transform(mid, p.Pose));
            if (list == null || cell != at)
            {
                at = cell;
                var key = new Key(p.Material!, p.Layer, p.CastShadows, p.Range, cell.X, cell.Y, cell.Z);
                if (!cut.TryGetValue(key, out list)) cut[key] = list = new List<int>();
            }
            list.Add(i);
        }
        var seen = new int[v.Length];
        int mark = 0;
        foreach (var (key, starts) in cut)
        {
            var tris = new int[starts.Count * 3];
            int verts = 0;
            mark++;
            for (int k = 0; k < starts.Count; k++)
                for (int c = 0; c < 3; c++)
                {
                    int ix = Math.Clamp(t[starts[k] + c], 0, last);
                    tris[k * 3 + c] = ix;
                    if (seen[ix] != mark) { seen[ix] = mark; verts++; }
                }
            AddPart(p, key, new Part(p, tris, verts, tris.Length));
        }
    }

    readonly Dictionary<Key, List<int>> cut = new();
    int[] map = Array.Empty<int>();

    Key Cell(Piece p, Vector3 at)
    {
        var (x, y, z) = CellOf(at);
        return new Key(p.Material!, p.Layer, p.CastShadows, p.Range, x, y, z);
    }

    (int X, int Y, int Z) CellOf(Vector3 at)
    {
        at /= CellSize;
        return ((int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), (int)MathF.Floor(at.Z));
    }

    void AddPart(Piece p, Key key, Part part)
    {
        int ahead = part.Triangles == null ? p.Renderer.GameObject.Runtime.PrebuiltRenderers(p.Mesh!) : 0;
        if (!groups.TryGetValue(key, out var g))
        {
            if (ahead > 0 && roomyGroups.TryPop(out g)) g.Key = key;
            else if (spareGroups.TryPop(out g)) g.Key = key;
            else g = new Group { Key = key };
            groups[key] = g;
        }
        // a group of a mesh built ahead has room for all its copies (cards settle a dozen at a time)
        if (ahead > g.Parts.Capacity) g.Parts.Capacity = ahead;
        g.Parts.Add(part);
        p.Groups.Add(g);
        g.Dirty = batchesChanged = true;
    }

    void Leave(Piece p)
    {
        foreach (var g in p.Groups)
        {
            // by hand: a predicate that names the piece was an object for every piece that moved, every frame
            var parts = g.Parts;
            int kept = 0;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i].Piece != p) parts[kept++] = parts[i];
            parts.RemoveRange(kept, parts.Count - kept);
            g.Dirty = batchesChanged = true;
        }
        p.Groups.Clear();
        p.Chunked = false;
    }

    void Rebuild()
    {
        batchesChanged = false;
        emptied.Clear();
        foreach (var g in groups.Values)
        {
            if (!g.Dirty) continue;
            g.Dirty = false;
            // a whole piece alone in its group draws as itself; the parts of a cut piece always need a mesh
            if (g.Parts.Count > 1 || (g.Parts.Count == 1 && g.Parts[0].Triangles != null)) { Build(g); continue; }
            foreach (var b in g.Batches) LetGo(b);
            g.Batches.Clear();
            if (g.Parts.Count == 0) emptied.Add(g.Key);
        }
        foreach (var k in emptied)
            if (groups.Remove(k, out var g))
            {
                g.Parts.Clear();
                g.Batches.Clear();
                g.Dirty = false;
                g.Builds = 0;
                (roomyParts > 0 && g.Parts.Capacity >= roomyParts ? roomyGroups : spareGroups).Push(g);
            }
        batches.Clear();
        foreach (var g in groups.Values) batches.AddRange(g.Batches);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Build(Group g)
    {
        int start = 0, k = 0;
        var list = g.Parts;
        var previous = g.Previous;
        previous.Clear();
        previous.AddRange(g.Batches);
        g.Batches.Clear();
        // A group built before changes again (cards landing one after another): its meshes get room to grow and
        // are written over in place, so a landing card costs no new arrays once the room is there.
        bool rebuilt = g.Builds++ > 0;
        // pieces of meshes the scene built copies of ahead (cards) gather in chunks from a stock made for them all
        bool chunked = Provision(g);
        int limitVerts = chunked ? ChunkVertices : MaxVertices, limitTris = chunked ? ChunkIndices : int.MaxValue;
        while (start < list.Count)
        {
            int end = start, verts = 0, tris = 0;
            bool colours = false;
            while (end < list.Count && verts + list[end].Vertices <= MaxVertices
                && (end == start || (verts + list[end].Vertices <= limitVerts && tris + list[end].Indices <= limitTris)))
            {
                verts += list[end].Vertices;
                tris += list[end].Indices;
                colours |= list[end].Piece.Mesh!.Colors != null;
                end++;
            }
            var reuse = k < previous.Count && (Fits(previous[k].Mesh, verts, tris, colours) || Shrunk(previous[k].Mesh, verts, tris, colours))
                ? previous[k] : null;
            Mesh mesh;
            if (reuse != null) mesh = reuse.Mesh;
            else
            {
                bool chunk = chunked && verts <= ChunkVertices && tris <= ChunkIndices;
                bool grows = rebuilt || chunked;
                reuse = chunk ? TakeSpare(verts, tris, colours) : null;
                if (k < previous.Count) LetGo(previous[k]);
                if (reuse != null)
                {
                    mesh = reuse.Mesh;
                    if (reuse.Material != g.Key.Material) mesh.Name = "batch:" + g.Key.Material.Name;
                    reuse.Regroup(g.Key.Material, g.Key.Layer, g.Key.CastShadows, g.Key.Range, end - start);
                }
                else if (chunk) mesh = (reuse = NewChunk(g)).Mesh;
                else
                {
                    int vcap = grows ? Math.Min(MaxVertices, (int)BitOperations.RoundUpToPowerOf2((uint)verts)) : verts;
                    int tcap = grows ? (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, tris / 3)) * 3 : tris;
                    mesh = NewMesh(g, vcap, tcap, colours, grows);
                }
            }
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var uv = mesh.Uvs;
            var col = mesh.Colors;
            var t = mesh.Triangles;
            int vo = 0, to = 0;
            for (int i = start; i < end; i++)
            {
                var part = list[i];
                if (part.Triangles == null) MeshMerge.Append(part.Piece.Mesh!, part.Piece.Pose, v, n, uv, col, t, ref vo, ref to);
                else
                {
                    int need = part.Piece.Mesh!.Vertices.Length;
                    if (map.Length < need) map = new int[need];
                    MeshMerge.AppendSome(part.Piece.Mesh!, part.Piece.Pose, part.Triangles, map, v, n, uv, col, t, ref vo, ref to);
                }
            }
            // the room left over: copies of the first corner, never named, and triangles that have no area and are
            // not drawn
            if (vo < v.Length)
            {
                Array.Fill(v, v[0], vo, v.Length - vo);
                Array.Fill(n, Vector3.UnitY, vo, n.Length - vo);
                Array.Fill(uv, Vector2.Zero, vo, uv.Length - vo);
                if (col != null) Array.Fill(col, Color.White, vo, col.Length - vo);
            }
            if (to < t.Length) Array.Fill(t, 0, to, t.Length - to);
            mesh.DrawnTriangles = to / 3;
            mesh.MarkChanged();
            if (reuse != null) reuse.Refresh(end - start);
            else reuse = new StaticBatch(mesh, g.Key.Material, g.Key.Layer, g.Key.CastShadows, g.Key.Range, end - start);
            g.Batches.Add(reuse);
            Builds++;
            start = end;
            k++;
        }
        for (; k < previous.Count; k++) LetGo(previous[k]);
        previous.Clear();
    }

    static Mesh NewMesh(Group g, int vcap, int tcap, bool colours, bool grows) => new("batch:" + g.Key.Material.Name)
    {
        Vertices = new Vector3[vcap], Normals = new Vector3[vcap], Uvs = new Vector2[vcap],
        Colors = colours ? new Color[vcap] : null, Triangles = new int[tcap], Dynamic = grows,
    };

    StaticBatch NewChunk(Group g)
    {
        chunks++;
        return new StaticBatch(NewMesh(g, ChunkVertices, ChunkIndices, true, true), g.Key.Material, g.Key.Layer, g.Key.CastShadows, g.Key.Range, 0) { Chunk = true };
    }

    /// <summary>
    /// Whether the group holds whole pieces of meshes the scene built copies of ahead; if so, the stock of spare
    /// chunks is made up to what all those copies fill, so they never build a mesh while they come and go.
    /// </summary>
    bool Provision(Group g)
    {
        copies.Clear();
        foreach (var part in g.Parts)
        {
            if (part.Triangles != null) continue;
            var mesh = part.Piece.Mesh!;
            int ahead = part.Piece.Renderer.GameObject.Runtime.PrebuiltRenderers(mesh);
            if (ahead > 0) copies[mesh] = ahead;
        }
        if (copies.Count == 0) return false;
        int need = 0;
        foreach (var (mesh, ahead) in copies)
        {
            int each = Math.Min(ChunkVertices / Math.Max(1, mesh.Vertices.Length), ChunkIndices / Math.Max(1, mesh.Triangles.Length / 3 * 3));
            if (each > 0) need += (ahead + each - 1) / each;
        }
        // each group it is spread over leaves one chunk part full
        chunkStock = need + Math.Min(need, 4);
        foreach (var (_, ahead) in copies) roomyParts = Math.Max(roomyParts, ahead);
        for (; roomyMade < RoomyGroups; roomyMade++)
        {
            var spot = new Group { Key = g.Key };
            spot.Parts.Capacity = roomyParts;
            roomyGroups.Push(spot);
        }
        while (chunks < chunkStock)
        {
            var c = NewChunk(g);
            c.Spared = frame;
            spare.Add(c);
        }
        return true;
    }

    /// <summary>A spare chunk that holds what is asked, the one let go last (its GPU copy is likeliest kept).</summary>
    StaticBatch? TakeSpare(int verts, int tris, bool colours)
    {
        for (int i = spare.Count - 1; i >= 0; i--)
        {
            if (!Fits(spare[i].Mesh, verts, tris, colours)) continue;
            var taken = spare[i];
            spare.RemoveAt(i);
            return taken;
        }
        return null;
    }

    // a chunk is kept for the next group that needs one; any other batch goes, and its GPU copy with it
    void LetGo(StaticBatch b)
    {
        if (!b.Chunk) { retired.Add(b.Mesh); return; }
        b.Spared = frame;
        spare.Add(b);
    }

    // A mesh built to size keeps what is left when pieces go (a target struck from the scenery around it); one
    // whose pieces come back to fill it is a group that changes again and again, and gets room to grow.
    static bool Shrunk(Mesh m, int verts, int tris, bool colours) =>
        !m.Dynamic && verts < m.Vertices.Length && tris <= m.Triangles.Length && (m.Colors != null || !colours);

    static bool Fits(Mesh m, int verts, int tris, bool colours) =>
        m.Dynamic && m.Vertices.Length >= verts && m.Triangles.Length >= tris && (m.Colors != null || !colours);
}
