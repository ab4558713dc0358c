using System.Runtime.CompilerServices;

namespace CardRelay.Engine;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}

/// <summary>
/// Triangle geometry in the object's local space. Front faces wind clockwise seen from the front, that is
/// Cross(b − a, c − a) points out of the surface (the renderer converts this for OpenGL).
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get => vertices; set { vertices = value; RecalculateBounds(); } }
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get; set; }
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Bounds Bounds { get; private set; }
    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer re-uploads.</summary>
    public int Version { get; private set; }
    public int TriangleCount => Triangles.Length / 3;
    /// <summary>
    /// Triangles drawn, from the first: a mesh kept with room to grow holds more than it draws (-1 draws all).
    /// </summary>
    public int DrawnTriangles { get => drawn < 0 ? TriangleCount : Math.Min(drawn, TriangleCount); set => drawn = value; }
    int drawn = -1;
    /// <summary>Meshes that change every frame (ribbons, particles) upload as dynamic buffers.</summary>
    public bool Dynamic { get; set; }

    public void MarkChanged() { RecalculateBounds(); Version++; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new Bounds(min, max);
    }

    /// <summary>Smooth normals from the triangles (faces weighted by area).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        var t = Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = vertices[t[i]]; var b = vertices[t[i + 1]]; var c = vertices[t[i + 2]];
            var f = Vector3.Cross(b - a, c - a);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec.Normalized(n[i]);
        Normals = n;
    }

    public Mesh Clone(string? name = null) => new(name ?? Name)
    {
        Vertices = (Vector3[])vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        Uvs = (Vector2[])Uvs.Clone(),
        Colors = (Color[]?)Colors?.Clone(),
        Triangles = (int[])Triangles.Clone(),
    };
}
