using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first draw and again when their Version moves.
/// Entries not drawn for <see cref="IdleFrames"/> frames are freed (that is how copies of destroyed or
/// forgotten objects go away); a later draw simply uploads again.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    // a struct held in the table: a copy made again (a batch of cards that came back) costs no object
    struct GpuMesh
    {
        public RMesh Mesh;
        public int Version;
        public int VertexCapacity, TriangleCapacity, TriangleCount;
        public bool Dynamic;
        public long LastUsed;
    }

    sealed class GpuTexture
    {
        public RTexture Texture;
        public int Version;
        public TextureFilter Filter;
        public long LastUsed;
    }

    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Mesh> tooBig = new(ReferenceEqualityComparer.Instance);
    readonly Action<string> log;
    long frame;

    public GpuCache(Action<string> log)
    {
        this.log = log;
        // The first texture freed costs the managed side a few bytes, once (binding the call): pay it here rather
        // than in the frame of the first sweep that frees one.
        var img = GenImageColor(1, 1, Raylib_cs.Color.White);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        UnloadTexture(tex);
    }

    public const int IdleFrames = 300;
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    /// <summary>The GPU mesh to draw, or false for meshes that cannot be drawn (empty, too many vertices).</summary>
    public bool TryGetMesh(Mesh mesh, out RMesh gpu)
    {
        gpu = default;
        if (mesh.Vertices.Length == 0 || mesh.DrawnTriangles < 1) return false;
        if (mesh.Vertices.Length > ushort.MaxValue && !meshes.ContainsKey(mesh))
        {
            if (tooBig.Add(mesh)) log($"mesh {mesh.Name} has {mesh.Vertices.Length} vertices, more than 65535: not drawn");
            return false;
        }
        ref var g = ref CollectionsMarshal.GetValueRefOrAddDefault(meshes, mesh, out bool had);
        if (!had) Upload(mesh, ref g, false);
        else if (g.Version != mesh.Version)
        {
            if (mesh.Vertices.Length > ushort.MaxValue) return false;
            Upload(mesh, ref g, true);
        }
        g.LastUsed = frame;
        gpu = g.Mesh;
        gpu.TriangleCount = g.TriangleCount; // dynamic buffers may be larger than what is in use
        return true;
    }

    unsafe void Upload(Mesh mesh, ref GpuMesh old, bool had)
    {
        int vc = mesh.Vertices.Length, tc = mesh.DrawnTriangles;
        if (had && old.Dynamic && mesh.Dynamic && vc <= old.VertexCapacity && tc <= old.TriangleCapacity)
        {
            var m = old.Mesh;
            Fill(ref m, mesh, old.TriangleCapacity);
            UpdateMeshBuffer(m, RMesh.VboIdIndexVertices, m.VerticesAs<float>(), 0);
            UpdateMeshBuffer(m, RMesh.VboIdIndexTexCoords, m.TexCoordsAs<float>(), 0);
            UpdateMeshBuffer(m, RMesh.VboIdIndexNormals, m.NormalsAs<float>(), 0);
            UpdateMeshBuffer(m, RMesh.VboIdIndexColors, m.ColorsAs<byte>(), 0);
            UpdateMeshBuffer(m, RMesh.VboIdIndexIndices, m.IndicesAs<ushort>(), 0);
            old.Version = mesh.Version;
            old.TriangleCount = tc;
            return;
        }
        if (had) UnloadMesh(old.Mesh);
        // Dynamic meshes get room to grow so most changes update in place.
        int vcap = mesh.Dynamic ? Math.Min(ushort.MaxValue, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(vc, 16))) : vc;
        // a mesh kept with room (a static batch) draws fewer triangles than it holds: the buffer takes them all
        int tcap = mesh.Dynamic ? (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(Math.Max(tc, mesh.TriangleCount), 16)) : tc;
        var rm = new RMesh(vcap, tcap);
        rm.AllocVertices(); rm.AllocTexCoords(); rm.AllocNormals(); rm.AllocColors(); rm.AllocIndices();
        Fill(ref rm, mesh, tcap);
        UploadMesh(ref rm, mesh.Dynamic);
        old = new GpuMesh
        {
            Mesh = rm, Version = mesh.Version, VertexCapacity = vcap, TriangleCapacity = tcap, TriangleCount = tc,
            Dynamic = mesh.Dynamic, LastUsed = frame,
        };
    }

    /// <summary>
    /// Copies the engine mesh into raylib's arrays: uv v flipped (engine v = 0 is the bottom of the texture,
    /// GL's first row is the top), triangles rewound for the mirrored frame, missing data filled with defaults.
    /// </summary>
    static void Fill(ref RMesh rm, Mesh mesh, int tcap)
    {
        var v = rm.VerticesAs<Vector3>();
        var n = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var col = rm.ColorsAs<Raylib_cs.Color>();
        var ix = rm.IndicesAs<ushort>();
        var src = mesh.Vertices;
        var nrm = mesh.Normals;
        var uvs = mesh.Uvs;
        var cols = mesh.Colors;
        for (int i = 0; i < src.Length; i++)
        {
            v[i] = src[i];
            n[i] = i < nrm.Length ? nrm[i] : Vector3.UnitY;
            uv[i] = i < uvs.Length ? new Vector2(uvs[i].X, 1f - uvs[i].Y) : Vector2.Zero;
            col[i] = cols != null && i < cols.Length ? RaylibBridge.ToRl(cols[i]) : Raylib_cs.Color.White;
        }
        var t = mesh.Triangles;
        int used = mesh.DrawnTriangles * 3;
        int last = src.Length - 1;
        for (int i = 0; i < used; i += 3)
        {
            ix[i] = (ushort)Math.Clamp(t[i], 0, last);
            ix[i + 1] = (ushort)Math.Clamp(t[i + 2], 0, last);
            ix[i + 2] = (ushort)Math.Clamp(t[i + 1], 0, last);
        }
        for (int i = used; i < tcap * 3; i++) ix[i] = 0;
    }

    public RTexture GetTexture(Texture2D? tex)
    {
        if (tex == null) return RaylibBridge.DefaultTexture;
        if (!textures.TryGetValue(tex, out var g))
        {
            g = new GpuTexture { Texture = UploadTexture(tex), Version = tex.Version, Filter = tex.Filter };
            textures[tex] = g;
        }
        else if (g.Version != tex.Version)
        {
            UpdateTexture(g.Texture, tex.Pixels);
            g.Version = tex.Version;
        }
        if (g.Filter != tex.Filter)
        {
            SetTextureFilter(g.Texture, RaylibBridge.ToRl(tex.Filter));
            g.Filter = tex.Filter;
        }
        g.LastUsed = frame;
        return g.Texture;
    }

    static unsafe RTexture UploadTexture(Texture2D tex)
    {
        fixed (byte* p = tex.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = LoadTextureFromImage(img); // copies the pixels to the GPU; the image stays ours
            SetTextureFilter(t, RaylibBridge.ToRl(tex.Filter));
            return t;
        }
    }

    /// <summary>Frees a mesh's GPU copy now (a mesh that will not be drawn again).</summary>
    public void Forget(Mesh mesh)
    {
        if (!meshes.Remove(mesh, out var g)) return;
        UnloadMesh(g.Mesh);
    }

    /// <summary>Once a frame after drawing: frees what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        deadMeshes.Clear();
        foreach (var (m, g) in meshes)
            if (frame - g.LastUsed > IdleFrames) deadMeshes.Add(m);
        foreach (var m in deadMeshes) { UnloadMesh(meshes[m].Mesh); meshes.Remove(m); }
        deadMeshes.Clear();
        deadTextures.Clear();
        foreach (var (t, g) in textures)
            if (frame - g.LastUsed > IdleFrames) deadTextures.Add(t);
        foreach (var t in deadTextures) { UnloadTexture(textures[t].Texture); textures.Remove(t); }
        deadTextures.Clear();
        tooBig.Clear();
    }

    // what the sweep above frees, in lists kept from sweep to sweep
    readonly List<Mesh> deadMeshes = new(64);
    readonly List<Texture2D> deadTextures = new(16);

    public void Dispose()
    {
        foreach (var g in meshes.Values) UnloadMesh(g.Mesh);
        foreach (var g in textures.Values) UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
