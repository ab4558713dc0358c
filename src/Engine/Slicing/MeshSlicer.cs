namespace CardRelay.Engine;

/// <summary>
/// Cuts a mesh in two by a plane and closes both halves with a flat cap. The lower half lies on the side the
/// normal points away from.
/// </summary>
public static class MeshSlicer
{
    /// <summary>
    /// Cuts the mesh of <paramref name="obj"/>'s MeshRenderer by a plane given in world space. Null when the object
    /// has no mesh or the plane leaves every vertex on one side (including a plane that only touches it).
    /// </summary>
    public static SlicedHull? Slice(GameObject obj, Vector3 planePoint, Vector3 planeNormal)
    {
        var mesh = obj.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null) return null;
        var toWorld = obj.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return null;
        // a plane normal maps back to local space by the transpose of the linear part (right under any scale)
        return Slice(mesh, Vector3.Transform(planePoint, toLocal), Vector3.TransformNormal(planeNormal, Matrix4x4.Transpose(toWorld)));
    }

    /// <summary>Cuts a mesh by a plane in the mesh's own space; null when the plane misses it.</summary>
    public static SlicedHull? Slice(Mesh mesh, Vector3 localPoint, Vector3 localNormal)
    {
        if (!Mathf.IsFinite(localPoint) || !Mathf.IsFinite(localNormal) || localNormal.LengthSquared() < 1e-20f) return null;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        if (tris.Length < 3 || v.Length < 3) return null;
        var n = Vector3.Normalize(localNormal);

        var min = v[0]; var max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float size = MathF.Max((max - min).Length(), 1e-6f);
        float onPlane = size * 1e-5f;

        var d = new float[v.Length];
        var side = new sbyte[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            d[i] = Vector3.Dot(v[i] - localPoint, n);
            side[i] = (sbyte)(d[i] > onPlane ? 1 : d[i] < -onPlane ? -1 : 0);
        }
        bool above = false, below = false;
        foreach (int i in tris) { above |= side[i] > 0; below |= side[i] < 0; }
        if (!above || !below) return null;

        var cut = new Cutter(mesh, d, side);
        for (int i = 0; i + 2 < tris.Length; i += 3) cut.Triangle(tris[i], tris[i + 1], tris[i + 2]);
        if (cut.Lower.TriangleCount == 0 || cut.Upper.TriangleCount == 0) return null;

        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vec.Up : Vec.Right, n));
        var w = Vector3.Cross(n, u); // Cross(u, w) = n
        float weld = size * 1e-6f;
        var lowerCap = cut.Lower.Cap(u, w, n, u, w, weld, mesh.Name + "_lower_cap");
        var upperCap = cut.Upper.Cap(w, u, -n, u, w, weld, mesh.Name + "_upper_cap");
        return new SlicedHull(cut.Lower.Build(mesh.Name + "_lower"), lowerCap, cut.Upper.Build(mesh.Name + "_upper"), upperCap, localPoint, n);
    }

    /// <summary>Splits triangles into the two halves and records where each half is open along the plane.</summary>
    sealed class Cutter
    {
        readonly Mesh source;
        readonly float[] d;
        readonly sbyte[] side;
        readonly Vector3[] normals;
        readonly bool hasUv;
        readonly Dictionary<long, (int Lower, int Upper)> cuts = new();

        public Cutter(Mesh source, float[] d, sbyte[] side)
        {
            this.source = source; this.d = d; this.side = side;
            int count = source.Vertices.Length;
            if (source.Normals.Length == count) normals = source.Normals;
            else { var c = source.Clone(); c.RecalculateNormals(); normals = c.Normals; }
            hasUv = source.Uvs.Length == count;
            bool colours = source.Colors != null && source.Colors.Length == count;
            Lower = new Half(count, source.TriangleCount, colours);
            Upper = new Half(count, source.TriangleCount, colours);
        }

        public Half Lower { get; }
        public Half Upper { get; }

        public void Triangle(int i0, int i1, int i2)
        {
            Span<int> idx = stackalloc int[] { i0, i1, i2 };
            int s0 = side[i0], s1 = side[i1], s2 = side[i2];
            if (s0 == 0 && s1 == 0 && s2 == 0) return; // lies in the plane: the caps cover it
            bool anyAbove = s0 > 0 || s1 > 0 || s2 > 0, anyBelow = s0 < 0 || s1 < 0 || s2 < 0;
            Span<int> lo = stackalloc int[4]; Span<bool> loOn = stackalloc bool[4];
            Span<int> up = stackalloc int[4]; Span<bool> upOn = stackalloc bool[4];
            int nl = 0, nu = 0;
            for (int k = 0; k < 3; k++)
            {
                int a = idx[k], b = idx[(k + 1) % 3];
                int sa = side[a], sb = side[b];
                if (sa <= 0 && anyBelow) { lo[nl] = Lower.Original(this, a); loOn[nl++] = sa == 0; }
                if (sa >= 0 && anyAbove) { up[nu] = Upper.Original(this, a); upOn[nu++] = sa == 0; }
                if (sa * sb < 0)
                {
                    var (l, h) = Cut(a, b);
                    lo[nl] = l; loOn[nl++] = true;
                    up[nu] = h; upOn[nu++] = true;
                }
            }
            if (!anyAbove) Lower.Polygon(lo[..nl], loOn[..nl]);
            else if (!anyBelow) Upper.Polygon(up[..nu], upOn[..nu]);
            else { Lower.Polygon(lo[..nl], loOn[..nl]); Upper.Polygon(up[..nu], upOn[..nu]); }
        }

        /// <summary>The point where edge a–b meets the plane, shared by every triangle on that edge.</summary>
        (int, int) Cut(int a, int b)
        {
            long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (cuts.TryGetValue(key, out var known)) return known;
            var v = source.Vertices;
            // order the ends by position so split vertices (same place, other normal) give the bit-identical point
            bool swap = Less(v[b], v[a]) || (v[a] == v[b] && b < a);
            int f = swap ? b : a, s = swap ? a : b;
            float t = d[f] / (d[f] - d[s]);
            var p = v[f] + (v[s] - v[f]) * t;
            var nrm = Vec.Normalized(Vector3.Lerp(normals[f], normals[s], t));
            var uv = hasUv ? Vector2.Lerp(source.Uvs[f], source.Uvs[s], t) : Vector2.Zero;
            var col = Lower.HasColours ? Color.Lerp(source.Colors![f], source.Colors[s], t) : Color.White;
            var r = (Lower.Add(p, nrm, uv, col), Upper.Add(p, nrm, uv, col));
            cuts[key] = r;
            return r;
        }

        static bool Less(Vector3 x, Vector3 y) =>
            x.X != y.X ? x.X < y.X : x.Y != y.Y ? x.Y < y.Y : x.Z < y.Z;

        public Vector3 Normal(int i) => normals[i];
        public Vector2 Uv(int i) => hasUv ? source.Uvs[i] : Vector2.Zero;
        public Vector3 Position(int i) => source.Vertices[i];
        public Color Colour(int i) => source.Colors![i];
    }

    /// <summary>One half under construction: its surface and the directed edges where it is open.</summary>
    sealed class Half
    {
        readonly int[] map;
        readonly List<Vector3> positions;
        readonly List<Vector3> normals;
        readonly List<Vector2> uvs;
        readonly List<Color>? colours;
        readonly List<int> triangles;
        readonly List<(int, int)> openEdges = new();

        public Half(int sourceCount, int triangleCount, bool withColours)
        {
            map = new int[sourceCount];
            Array.Fill(map, -1);
            // each half usually takes a little over half of the mesh
            int guess = sourceCount / 2 + 16;
            positions = new List<Vector3>(guess); normals = new List<Vector3>(guess); uvs = new List<Vector2>(guess);
            triangles = new List<int>(triangleCount * 2 + 24);
            if (withColours) colours = new List<Color>(guess);
        }

        public bool HasColours => colours != null;
        public int TriangleCount => triangles.Count / 3;

        public int Original(Cutter c, int i)
        {
            if (map[i] < 0) map[i] = Add(c.Position(i), c.Normal(i), c.Uv(i), HasColours ? c.Colour(i) : Color.White);
            return map[i];
        }

        public int Add(Vector3 p, Vector3 n, Vector2 uv, Color col)
        {
            positions.Add(p); normals.Add(n); uvs.Add(uv); colours?.Add(col);
            return positions.Count - 1;
        }

        /// <summary>Adds a convex piece (3 or 4 corners); its edges between two on-plane corners border the cap.</summary>
        public void Polygon(ReadOnlySpan<int> corners, ReadOnlySpan<bool> onPlane)
        {
            if (corners.Length < 3) return;
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                triangles.Add(corners[0]); triangles.Add(corners[i]); triangles.Add(corners[i + 1]);
            }
            for (int i = 0; i < corners.Length; i++)
            {
                int j = (i + 1) % corners.Length;
                // the cap meets this edge running the other way
                if (onPlane[i] && onPlane[j]) openEdges.Add((corners[j], corners[i]));
            }
        }

        /// <summary>
        /// The cap over this half's opening, facing <paramref name="normal"/> (= a × b). UVs are planar in the
        /// shared frame (uvX, uvY) so both caps of a cut carry the same pattern.
        /// </summary>
        public Mesh Cap(Vector3 a, Vector3 b, Vector3 normal, Vector3 uvX, Vector3 uvY, float weld, string name)
        {
            var nodes = new List<Vector3>();
            var tris = new List<int>();
            CapTriangulator.Build(positions, openEdges, a, b, weld, nodes, tris);
            var uv = new Vector2[nodes.Count];
            if (nodes.Count > 0)
            {
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                foreach (var p in nodes)
                {
                    float x = Vector3.Dot(p, uvX), y = Vector3.Dot(p, uvY);
                    minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
                }
                float span = MathF.Max(MathF.Max(maxX - minX, maxY - minY), 1e-6f);
                for (int i = 0; i < nodes.Count; i++)
                    uv[i] = new Vector2((Vector3.Dot(nodes[i], uvX) - minX) / span, (maxY - Vector3.Dot(nodes[i], uvY)) / span);
            }
            var normalsOut = new Vector3[nodes.Count];
            Array.Fill(normalsOut, normal);
            return new Mesh(name)
            {
                Vertices = nodes.ToArray(),
                Normals = normalsOut,
                Uvs = uv,
                Colors = HasColours ? Enumerable.Repeat(Color.White, nodes.Count).ToArray() : null,
                Triangles = tris.ToArray(),
            };
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colours?.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }
}
