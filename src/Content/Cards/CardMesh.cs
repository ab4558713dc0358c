namespace CardRelay.Content;

/// <summary>
/// Geometry of a playing card. A card is a thin slab in its local x-y plane with rounded
/// corners. Its texture is an atlas: the face in the left half, the back in the right half. The face is on the
/// −z side, the back on +z; both read upright with +y up.
/// </summary>
public static class CardMesh
{
    public const float Width = 0.2f;
    public const float Height = 0.28f;
    public const float Thickness = 0.006f;
    public const float CornerRadius = 0.025f;

    /// <summary>Half the card's diagonal: how far a card reaches from its centre whichever way it is turned.</summary>
    public static float Reach => 0.5f * MathF.Sqrt(Width * Width + Height * Height);

    static Mesh? shared;

    /// <summary>The card mesh every formation card shares.</summary>
    public static Mesh Shared => shared ??= Create(Width, Height, Thickness, CornerRadius, 4);

    public static Mesh Create(float width, float height, float thickness, float cornerRadius, int cornerSegments)
    {
        var outline = Outline(width, height, cornerRadius, Math.Max(1, cornerSegments));
        int m = outline.Count;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        float zf = -thickness / 2, zb = thickness / 2;

        // The face: seen from −z, +x is to the right.
        int front = v.Count;
        Add(new Vector3(0, 0, zf), -Vector3.UnitZ, new Vector2(0.25f, 0.5f));
        foreach (var p in outline) Add(new Vector3(p.P, zf), -Vector3.UnitZ, FaceUv(p.P, false));
        for (int i = 0; i < m; i++) tris.AddRange([front, front + 1 + (i + 1) % m, front + 1 + i]);

        // The back: seen from +z, +x is to the left, so u runs the other way to keep the picture upright.
        int back = v.Count;
        Add(new Vector3(0, 0, zb), Vector3.UnitZ, new Vector2(0.75f, 0.5f));
        foreach (var p in outline) Add(new Vector3(p.P, zb), Vector3.UnitZ, FaceUv(p.P, true));
        for (int i = 0; i < m; i++) tris.AddRange([back, back + 1 + i, back + 1 + (i + 1) % m]);

        // The rim takes the border colour of the face.
        int rim = v.Count;
        var edge = new Vector2(0.006f, 0.5f);
        for (int i = 0; i < m; i++)
        {
            var (p, dir) = outline[i];
            Add(new Vector3(p, zf), new Vector3(dir, 0), edge);
            Add(new Vector3(p, zb), new Vector3(dir, 0), edge);
        }
        for (int i = 0; i < m; i++)
        {
            int a = rim + 2 * i, b = rim + 2 * ((i + 1) % m);
            tris.AddRange([a, b, a + 1]);
            tris.AddRange([b, b + 1, a + 1]);
        }

        return new Mesh("card") { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Triangles = tris.ToArray() };

        void Add(Vector3 pos, Vector3 normal, Vector2 tex) { v.Add(pos); n.Add(normal); uv.Add(tex); }
        Vector2 FaceUv(Vector2 p, bool mirror)
        {
            float u = (p.X + width / 2) / width;
            if (mirror) u = 1f - u;
            return new Vector2(mirror ? 0.5f + 0.5f * u : 0.5f * u, (height / 2 - p.Y) / height);
        }
    }

    /// <summary>Points around the rounded rectangle, counter-clockwise from the top-right corner, with outward directions.</summary>
    static List<(Vector2 P, Vector2 N)> Outline(float width, float height, float cornerRadius, int segments)
    {
        float r = Math.Clamp(cornerRadius, 0.0001f, MathF.Min(width, height) / 2f - 0.0001f);
        var centres = new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, -1), new Vector2(1, -1) };
        var outline = new List<(Vector2, Vector2)>();
        for (int q = 0; q < 4; q++)
        {
            var c = centres[q] * new Vector2(width / 2 - r, height / 2 - r);
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.PI / 2 * (q + (float)s / segments);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                outline.Add((c + dir * r, dir));
            }
        }
        return outline;
    }
}
