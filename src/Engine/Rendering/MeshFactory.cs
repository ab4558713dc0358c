namespace CardRelay.Engine;

/// <summary>
/// Builders for the low-poly primitives the content is made of. Every mesh is centred on the origin, winds its
/// front faces outwards (Cross(b − a, c − a) points out) and has normals and UVs. UV (0, 0) is the top-left of
/// the texture (its first pixel row), so a card image reads upright on <see cref="Quad"/>.
/// </summary>
public static partial class MeshFactory
{
    /// <summary>A cube of edge <paramref name="size"/>, 24 vertices, one flat normal per face.</summary>
    public static Mesh Cube(float size = 1f) => Cube(new Vector3(size));

    public static Mesh Cube(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        b.Face(new Vector3(h.X, 0, 0), Vec.Right, Vec.Up, h.Z, h.Y);
        b.Face(new Vector3(-h.X, 0, 0), -Vec.Right, Vec.Up, h.Z, h.Y);
        b.Face(new Vector3(0, 0, h.Z), Vec.Forward, Vec.Up, h.X, h.Y);
        b.Face(new Vector3(0, 0, -h.Z), -Vec.Forward, Vec.Up, h.X, h.Y);
        b.Face(new Vector3(0, h.Y, 0), Vec.Up, Vec.Forward, h.X, h.Z);
        b.Face(new Vector3(0, -h.Y, 0), -Vec.Up, -Vec.Forward, h.X, h.Z);
        return b.Build("cube");
    }

    /// <summary>
    /// A box whose edges are cut off by a 45° chamfer of width <paramref name="bevel"/> (flat-shaded, 96 vertices);
    /// a bevel of 0 gives the plain cube.
    /// </summary>
    public static Mesh Box(Vector3 size, float bevel = 0f)
    {
        var h = size * 0.5f;
        bevel = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        if (!(bevel > 0f)) return Cube(size);
        var b = new Builder();
        var inner = h - new Vector3(bevel);
        // A point of the chamfered box: corner signs s, pushed fully out along the axes in "full".
        Vector3 P(Vector3 s, bool fx, bool fy, bool fz) =>
            s * new Vector3(fx ? h.X : inner.X, fy ? h.Y : inner.Y, fz ? h.Z : inner.Z);
        foreach (var axis in new[] { 0, 1, 2 })
            foreach (var sign in new[] { -1f, 1f })
            {
                var pts = new List<Vector3>();
                foreach (var s1 in new[] { -1f, 1f })
                    foreach (var s2 in new[] { -1f, 1f })
                    {
                        var s = Axis3(axis, sign, s1, s2);
                        pts.Add(P(s, axis == 0, axis == 1, axis == 2));
                    }
                b.ConvexPolygon(pts, Axis3(axis, sign, 0, 0), size);
            }
        for (int a1 = 0; a1 < 3; a1++)
            for (int a2 = a1 + 1; a2 < 3; a2++)
                foreach (var s1 in new[] { -1f, 1f })
                    foreach (var s2 in new[] { -1f, 1f })
                    {
                        int a3 = 3 - a1 - a2;
                        var pts = new List<Vector3>();
                        foreach (var s3 in new[] { -1f, 1f })
                        {
                            var s = Signs(a1, s1, a2, s2, a3, s3);
                            pts.Add(P(s, a1 == 0, a1 == 1, a1 == 2));
                            pts.Add(P(s, a2 == 0, a2 == 1, a2 == 2));
                        }
                        b.ConvexPolygon(pts, Signs(a1, s1, a2, s2, a3, 0), size);
                    }
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
                foreach (var sz in new[] { -1f, 1f })
                {
                    var s = new Vector3(sx, sy, sz);
                    b.ConvexPolygon(new List<Vector3> { P(s, true, false, false), P(s, false, true, false), P(s, false, false, true) }, s, size);
                }
        return b.Build("box");
    }

    /// <summary>A UV sphere with <paramref name="segments"/> around and half as many rings.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, bool flat = false)
    {
        segments = Math.Max(3, segments);
        int rings = Math.Max(2, segments / 2);
        var profile = new List<Ring>();
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * i / rings;
            float s = i == 0 || i == rings ? 0f : MathF.Sin(t);
            float c = i == 0 ? 1f : i == rings ? -1f : MathF.Cos(t);
            profile.Add(new Ring(s * radius, c * radius, s, c, (float)i / rings));
        }
        var b = new Builder();
        b.Lathe(profile, segments);
        return Finish(b, "sphere", flat);
    }

    /// <summary>An upright cylinder (axis y) with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, bool flat = false)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        b.Lathe(new List<Ring> { new(radius, height / 2, 1, 0, 0), new(radius, -height / 2, 1, 0, 1) }, segments);
        b.Disc(height / 2, radius, segments, up: true);
        b.Disc(-height / 2, radius, segments, up: false);
        return Finish(b, "cylinder", flat);
    }

    /// <summary>An upright cone: base disc at −height/2, apex at +height/2. Flat-shaded by default.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, bool flat = true)
    {
        segments = Math.Max(3, segments);
        var slant = Vector2.Normalize(new Vector2(height, radius));
        var b = new Builder();
        b.Lathe(new List<Ring> { new(0, height / 2, slant.X, slant.Y, 0), new(radius, -height / 2, slant.X, slant.Y, 1) }, segments);
        b.Disc(-height / 2, radius, segments, up: false);
        return Finish(b, "cone", flat);
    }

    /// <summary>An upright capsule of total <paramref name="height"/> (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12)
    {
        segments = Math.Max(4, segments / 2 * 2);
        int half = segments / 4 < 2 ? 2 : segments / 4;
        float body = MathF.Max(0f, height - 2f * radius) / 2f;
        float total = body * 2f + radius * 2f;
        var profile = new List<Ring>();
        for (int top = 1; top >= 0; top--)
            for (int i = 0; i <= half; i++)
            {
                // top hemisphere pole to equator, then bottom hemisphere equator to pole
                float t = MathF.PI / 2 * (top == 1 ? i : half + i) / half;
                float s = (top == 1 && i == 0) || (top == 0 && i == half) ? 0f : MathF.Sin(t);
                float c = top == 1 && i == 0 ? 1f : top == 0 && i == half ? -1f : MathF.Cos(t);
                float y = c * radius + (top == 1 ? body : -body);
                profile.Add(new Ring(s * radius, y, s, c, (total / 2 - y) / total));
            }
        var b = new Builder();
        b.Lathe(profile, segments);
        return b.Build("capsule");
    }

    /// <summary>A flat ring in the xz plane around +y.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 16, int minorSegments = 8, bool flat = false)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var b = new Builder();
        for (int i = 0; i <= majorSegments; i++)
        {
            float phi = 2 * MathF.PI * i / majorSegments;
            var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            for (int k = 0; k <= minorSegments; k++)
            {
                float theta = 2 * MathF.PI * k / minorSegments;
                var d = radial * MathF.Cos(theta) + Vec.Up * MathF.Sin(theta);
                b.Vertex(radial * majorRadius + d * minorRadius, d, new Vector2((float)i / majorSegments, (float)k / minorSegments));
            }
        }
        int row = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int k = 0; k < minorSegments; k++)
            {
                int a = i * row + k, c = (i + 1) * row + k;
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
        return Finish(b, "torus", flat);
    }

    /// <summary>A grid in the xz plane facing +y; UVs span 0..1 with v = 0 at the far (+z) edge.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        var b = new Builder();
        for (int i = 0; i <= n; i++)
            for (int k = 0; k <= n; k++)
            {
                float u = (float)i / n, w = (float)k / n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (w - 0.5f) * depth), Vec.Up, new Vector2(u, 1 - w));
            }
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++)
            {
                int a = i * (n + 1) + k, c = a + n + 1;
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
        return b.Build("plane");
    }

    /// <summary>A rectangle in the xy plane facing −z (towards a camera looking along +z), UVs 0..1, (0, 0) top-left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vec.Forward, Vec.Up, width / 2, height / 2);
        return b.Build("quad");
    }

    /// <summary>
    /// A card: a thin slab in the xy plane, <paramref name="thickness"/> along z, with rounded corners. The front
    /// (−z) and back (+z) faces each map the whole texture so it reads upright from either side.
    /// </summary>
    public static Mesh RoundedBox(float width = 0.63f, float height = 0.88f, float thickness = 0.02f, float cornerRadius = 0.05f, int cornerSegments = 4)
    {
        cornerSegments = Math.Max(1, cornerSegments);
        // a tiny radius rather than none keeps one normal per rim side at sharp corners
        float r = Mathf.Clamp(cornerRadius, MathF.Min(width, height) * 1e-3f, MathF.Min(width, height) / 2f);
        var outline = new List<(Vector2 P, Vector2 N)>();
        var centres = new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, -1), new Vector2(1, -1) };
        for (int q = 0; q < 4; q++)
        {
            var c = centres[q] * new Vector2(width / 2 - r, height / 2 - r);
            for (int s = 0; s <= cornerSegments; s++)
            {
                float a = MathF.PI / 2 * (q + (float)s / cornerSegments);
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = c + n * r;
                if (outline.Count > 0 && Vector2.DistanceSquared(outline[^1].P, p) < 1e-12f) continue;
                outline.Add((p, n));
            }
        }
        if (outline.Count > 1 && Vector2.DistanceSquared(outline[0].P, outline[^1].P) < 1e-12f) outline.RemoveAt(outline.Count - 1);

        var b = new Builder();
        int m = outline.Count;
        float zf = -thickness / 2, zb = thickness / 2;
        Vector2 FaceUv(Vector2 p, bool mirror) =>
            new((mirror ? width / 2 - p.X : p.X + width / 2) / width, (height / 2 - p.Y) / height);
        int front = b.Vertex(new Vector3(0, 0, zf), -Vec.Forward, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < m; i++) b.Vertex(new Vector3(outline[i].P, zf), -Vec.Forward, FaceUv(outline[i].P, false));
        for (int i = 0; i < m; i++) b.Triangle(front, front + 1 + (i + 1) % m, front + 1 + i);
        int back = b.Vertex(new Vector3(0, 0, zb), Vec.Forward, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < m; i++) b.Vertex(new Vector3(outline[i].P, zb), Vec.Forward, FaceUv(outline[i].P, true));
        for (int i = 0; i < m; i++) b.Triangle(back, back + 1 + i, back + 1 + (i + 1) % m);
        int rim = b.Count;
        for (int i = 0; i <= m; i++)
        {
            var (p, n) = outline[i % m];
            b.Vertex(new Vector3(p, zf), new Vector3(n, 0), new Vector2((float)i / m, 0));
            b.Vertex(new Vector3(p, zb), new Vector3(n, 0), new Vector2((float)i / m, 1));
        }
        for (int i = 0; i < m; i++)
        {
            int f0 = rim + 2 * i, f1 = f0 + 2;
            b.Triangle(f0, f1, f0 + 1);
            b.Triangle(f1, f1 + 1, f0 + 1);
        }
        return b.Build("card");
    }

    /// <summary>Combines parts, each placed by its (row-vector) transform, into one mesh. Mirrors keep faces outward.</summary>
    public static Mesh Merge(params (Mesh Mesh, Matrix4x4 Transform)[] parts) => Merge((IEnumerable<(Mesh, Matrix4x4)>)parts);

    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "merged")
    {
        var list = parts.ToList();
        bool colours = list.Exists(p => p.Mesh.Colors != null);
        var b = new Builder();
        var cols = new List<Color>();
        foreach (var (mesh, m) in list)
        {
            var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : Normals(mesh);
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            bool mirrored = m.GetDeterminant() < 0;
            int start = b.Count;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                b.Vertex(Vector3.Transform(mesh.Vertices[i], m), Vec.Normalized(Vector3.TransformNormal(normals[i], nm)), uv);
                if (colours) cols.Add(mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] : Color.White);
            }
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
                if (mirrored) b.Triangle(start + t[i], start + t[i + 2], start + t[i + 1]);
                else b.Triangle(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
        var result = b.Build(name);
        if (colours) result.Colors = cols.ToArray();
        return result;
    }

    /// <summary>The row-vector matrix that scales, then rotates, then moves (as a transform places its object).</summary>
    public static Matrix4x4 Placement(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Placement(Vector3 position) => Matrix4x4.CreateTranslation(position);

    /// <summary>A faceted copy: every triangle gets its own three vertices with the face normal.</summary>
    public static Mesh Flatten(Mesh mesh)
    {
        var v = mesh.Vertices; var t = mesh.Triangles;
        var b = new Builder();
        var cols = mesh.Colors != null ? new List<Color>() : null;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vec.Normalized(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (int k = 0; k < 3; k++)
            {
                int s = t[i + k];
                b.Vertex(v[s], n, s < mesh.Uvs.Length ? mesh.Uvs[s] : Vector2.Zero);
                cols?.Add(s < mesh.Colors!.Length ? mesh.Colors[s] : Color.White);
            }
            b.Triangle(i, i + 1, i + 2);
        }
        var result = b.Build(mesh.Name);
        if (cols != null) result.Colors = cols.ToArray();
        return result;
    }

    static Mesh Finish(Builder b, string name, bool flat)
    {
        var m = b.Build(name);
        return flat ? Flatten(m) : m;
    }

    static Vector3[] Normals(Mesh mesh)
    {
        var c = mesh.Clone();
        c.RecalculateNormals();
        return c.Normals;
    }

    static Vector3 Axis3(int axis, float sign, float a, float b) => axis switch
    {
        0 => new Vector3(sign, a, b),
        1 => new Vector3(a, sign, b),
        _ => new Vector3(a, b, sign),
    };

    static Vector3 Signs(int a1, float s1, int a2, float s2, int a3, float s3)
    {
        Span<float> s = stackalloc float[3];
        s[a1] = s1; s[a2] = s2; s[a3] = s3;
        return new Vector3(s[0], s[1], s[2]);
    }
}
