/*
 * Builds an axis-aligned box around the origin from six separate quads; each has its own four
 * vertices, so normals stay flat and every side shows the whole texture.
 */
namespace CardRelay.Content;

/// <summary>A box mesh for the first scenes, until the full primitive set lands.</summary>
internal static class SimpleMeshes
{
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            var c = n * h;
            var du = u * h; var dv = v * h;
            verts.Add(c - du - dv); verts.Add(c - du + dv); verts.Add(c + du + dv); verts.Add(c + du - dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 1)); uvs.Add(new(0, 0)); uvs.Add(new(1, 0)); uvs.Add(new(1, 1));
            // Cross(b - a, c - a) must point along n
            var cr = Vector3.Cross(verts[b + 1] - verts[b], verts[b + 2] - verts[b]);
            // Opposite faces pass the same u and v, so the cross product points along n for one of
            // them and against it for the other. The second branch swaps two corners of each
            // triangle to turn it round. A zero product, from a box with no extent along u or v,
            // takes the first branch.
            if (Vector3.Dot(cr, n) >= 0) tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            else tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vec.Up, Vec.Right, Vec.Forward); Face(-Vec.Up, Vec.Right, Vec.Forward);
        Face(Vec.Right, Vec.Forward, Vec.Up); Face(-Vec.Right, Vec.Forward, Vec.Up);
        Face(Vec.Forward, Vec.Right, Vec.Up); Face(-Vec.Forward, Vec.Right, Vec.Up);
        return new Mesh("box") { Vertices = verts.ToArray(), Normals = norms.ToArray(), Uvs = uvs.ToArray(), Triangles = tris.ToArray() };
    }
}
