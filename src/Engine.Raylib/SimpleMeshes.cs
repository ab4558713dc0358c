/*
 * Builds two small meshes from computed corners. Each face has four corners and two triangles,
 * ordered so that Cross(second - first, third - first) points along the face normal.
 */
namespace CardRelay.Engine.Raylib;

/// <summary>A unit cube and a plane for the benchmark and the window tests (the game builds its own meshes).</summary>
internal static class SimpleMeshes
{
    /// <summary>
    /// Makes a cube of side 1 centred on the origin, with 24 vertices and 36 indices; corners are
    /// repeated per face so each keeps a flat normal.
    /// </summary>
    public static Mesh Cube(Color? color = null)
    {
        var verts = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        Vector3[] faces = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faces)
        {
            // v must not be parallel to n, or the cross product is zero and the face collapses.
            // For n = +x, v is +y and u is +z.
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(n, v); // Cross(v, u) = n, so the quad below faces outward
            var c = n * 0.5f;
            int b = verts.Count;
            verts.AddRange(new[] { c - u * 0.5f - v * 0.5f, c - u * 0.5f + v * 0.5f, c + u * 0.5f + v * 0.5f, c + u * 0.5f - v * 0.5f });
            for (int i = 0; i < 4; i++) normals.Add(n);
            uvs.AddRange(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var m = new Mesh("cube") { Vertices = verts.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray(), Triangles = tris.ToArray() };
        // Colours are per vertex, and stay unset when no colour is given.
        if (color is Color col) m.Colors = Enumerable.Repeat(col, verts.Count).ToArray();
        return m;
    }

    /// <summary>A square in the xz plane facing +y.</summary>
    public static Mesh Plane(float size)
    {
        // size is the full side: 10 spans -5 to 5.
        float h = size * 0.5f;
        return new Mesh("plane")
        {
            Vertices = new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Uvs = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }
}
