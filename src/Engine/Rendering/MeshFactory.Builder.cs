/*
 * Collects positions, normals, UVs and triangle indices for one mesh under construction. The shape
 * methods append to the same lists, so a single builder can hold several pieces, such as a
 * cylinder's side and its two caps. They take the index of their first new vertex before adding
 * triangles, because indices count from the start of the builder and not of the piece. Build comes
 * last and turns the lists into a Mesh.
 */
namespace CardRelay.Engine;

// The vertex and triangle lists the primitive builders fill.
public static partial class MeshFactory
{
    /// <summary>One row of a surface of revolution: radius, height, outward normal (radial, y) and texture v.</summary>
    readonly record struct Ring(float Radius, float Y, float NormalRadial, float NormalY, float V);

    sealed class Builder
    {
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> triangles = new();

        public int Count => positions.Count;

        /// <summary>
        /// The three lists grow together, so one index addresses a vertex's position, normal and
        /// UV. The returned index is what Triangle expects.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p); normals.Add(n); uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>
        /// Corner order decides the visible side: Cross(b − a, c − a) must point out of the
        /// surface. Indices are not checked here.
        /// </summary>
        public void Triangle(int a, int b, int c) { triangles.Add(a); triangles.Add(b); triangles.Add(c); }

        /// <summary>A rectangle around <paramref name="centre"/>; texture up is <paramref name="up"/>, faces along <paramref name="normal"/>.</summary>
        public void Face(Vector3 centre, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
        {
            // right = normal × up makes Cross(up, right) = normal, so (bottom-left, top-left, bottom-right) faces out
            var right = Vector3.Cross(normal, up) * halfWidth;
            var top = up * halfHeight;
            int bl = Vertex(centre - right - top, normal, new Vector2(0, 1));
            int tl = Vertex(centre - right + top, normal, new Vector2(0, 0));
            int tr = Vertex(centre + right + top, normal, new Vector2(1, 0));
            int br = Vertex(centre + right - top, normal, new Vector2(1, 1));
            Triangle(bl, tl, br);
            Triangle(tl, tr, br);
        }

        /// <summary>A flat convex polygon from unordered points, wound to face <paramref name="outward"/>; UVs by box projection.</summary>
        public void ConvexPolygon(List<Vector3> pts, Vector3 outward, Vector3 size)
        {
            var n = Vector3.Normalize(outward);
            var centre = Vector3.Zero;
            foreach (var p in pts) centre += p;
            centre /= pts.Count;
            // Cross(up, n) shrinks to zero as n nears the y axis and could not be normalised, so
            // steep normals use the right axis instead.
            var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vec.Up : Vec.Right, n));
            var w = Vector3.Cross(n, u);
            // Sorting by angle around the centre turns the unordered points into an outline. It
            // reorders the caller's list in place.
            pts.Sort((a, b) => MathF.Atan2(Vector3.Dot(a - centre, w), Vector3.Dot(a - centre, u))
                .CompareTo(MathF.Atan2(Vector3.Dot(b - centre, w), Vector3.Dot(b - centre, u))));
            int start = Count;
            var abs = Vector3.Abs(n);
            foreach (var p in pts)
            {
                // Maps a box centred on the origin to 0..1: with size 2, −1 gives 0 and 1 gives 1.
                // A zero size component would divide by zero.
                var q = (p + size * 0.5f) / size;
                var uv = abs.X >= abs.Y && abs.X >= abs.Z ? new Vector2(q.Z, 1 - q.Y)
                    : abs.Y >= abs.Z ? new Vector2(q.X, 1 - q.Z) : new Vector2(q.X, 1 - q.Y);
                Vertex(p, n, uv);
            }
            // A fan from the first point, valid because the polygon is convex: four points give
            // (0, 1, 2) and (0, 2, 3).
            for (int i = 1; i + 1 < pts.Count; i++)
            {
                var cr = Vector3.Cross(pts[i] - pts[0], pts[i + 1] - pts[0]);
                if (Vector3.Dot(cr, n) >= 0) Triangle(start, start + i, start + i + 1);
                else Triangle(start, start + i + 1, start + i);
            }
        }

        /// <summary>Revolves a profile (rows top to bottom) around +y; rows of radius 0 close a pole.</summary>
        public void Lathe(List<Ring> rows, int segments)
        {
            int first = Count;
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                // a pole vertex sits at its triangle's middle angle so its normal and u fit that triangle
                float shift = r.Radius != 0 ? 0f : i == 0 ? -0.5f : 0.5f;
                // The inclusive end repeats the first direction, so u can reach 1 at the seam
                // instead of jumping back to 0.
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2 * MathF.PI * (j + shift) / segments;
                    var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                    var n = Vec.Normalized(dir * r.NormalRadial + Vec.Up * r.NormalY);
                    Vertex(dir * r.Radius + Vec.Up * r.Y, n, new Vector2((j + shift) / segments, r.V));
                }
            }
            int row = segments + 1;
            for (int i = 0; i + 1 < rows.Count; i++)
                for (int j = 0; j < segments; j++)
                {
                    // Vertex a is in the upper row and c directly below it. With 12 segments a row
                    // holds 13 vertices, so c = a + 13.
                    int a = first + i * row + j, c = a + row;
                    // At a pole, one triangle of the quad would have two corners at the same
                    // point, so it is left out. Rows listed bottom to top would turn the winding
                    // inwards.
                    if (rows[i].Radius != 0) Triangle(a, a + 1, c);
                    if (rows[i + 1].Radius != 0) Triangle(a + 1, c + 1, c);
                }
        }

        public void Disc(float y, float radius, int segments, bool up)
        {
            var n = up ? Vec.Up : -Vec.Up;
            int centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            for (int j = 0; j < segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                Vertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f - s * 0.5f));
            }
            for (int j = 0; j < segments; j++)
            {
                // The modulo closes the circle: with 12 segments, j = 11 joins the last rim vertex
                // to the first. No seam copy is needed, as the UVs are a flat projection.
                int a = centre + 1 + j, b = centre + 1 + (j + 1) % segments;
                if (up) Triangle(centre, b, a);
                else Triangle(centre, a, b);
            }
        }

        /// <summary>
        /// Assigning Vertices also computes the mesh bounds. Colours stay unset; Merge and Flatten
        /// add them afterwards, in vertex order.
        /// </summary>
        public Mesh Build(string name) => new(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }
}
