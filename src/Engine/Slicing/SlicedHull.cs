namespace CardRelay.Engine;

/// <summary>
/// The two halves of a cut, in the sliced mesh's local space. Each half has its outer surface (drawn with the
/// original material) and its cap (the cross-section, drawn with a material of its own), plus both merged into
/// one closed mesh for colliders and measurements.
/// </summary>
public sealed class SlicedHull
{
    Mesh? lowerMesh, upperMesh;

    internal SlicedHull(Mesh lowerSurface, Mesh lowerCap, Mesh upperSurface, Mesh upperCap, Vector3 planePoint, Vector3 planeNormal)
    {
        LowerSurface = lowerSurface; LowerCap = lowerCap;
        UpperSurface = upperSurface; UpperCap = upperCap;
        PlanePoint = planePoint; PlaneNormal = planeNormal;
    }

    /// <summary>The cut plane in the mesh's local space; the normal is unit length and points to the upper half.</summary>
    public Vector3 PlanePoint { get; }
    public Vector3 PlaneNormal { get; }

    public Mesh LowerSurface { get; }
    /// <summary>The cross-section closing the lower half; faces along <see cref="PlaneNormal"/>. Empty for an open mesh.</summary>
    public Mesh LowerCap { get; }
    public Mesh UpperSurface { get; }
    /// <summary>The cross-section closing the upper half; faces against <see cref="PlaneNormal"/>.</summary>
    public Mesh UpperCap { get; }

    /// <summary>Lower surface and cap as one mesh (closed when the sliced mesh was).</summary>
    public Mesh LowerMesh => lowerMesh ??= Join(LowerSurface, LowerCap);
    public Mesh UpperMesh => upperMesh ??= Join(UpperSurface, UpperCap);

    /// <summary>
    /// A new root object "&lt;name&gt;_lower" at <paramref name="original"/>'s world pose and scale, drawing the
    /// original material outside and <paramref name="capMaterial"/> (or the original one) on the cut in a child
    /// "&lt;name&gt;_lower_cap". The pose is exact unless a parent's uneven scale skews the original, which a
    /// root object cannot reproduce. A convex collider may take either the surface mesh (its outline on the cut
    /// already spans the hull) or <see cref="LowerMesh"/>.
    /// </summary>
    public GameObject CreateLowerHull(GameObject original, Material? capMaterial) =>
        CreateHull(original, capMaterial, "_lower", LowerSurface, LowerCap);

    public GameObject CreateUpperHull(GameObject original, Material? capMaterial) =>
        CreateHull(original, capMaterial, "_upper", UpperSurface, UpperCap);

    static GameObject CreateHull(GameObject original, Material? capMaterial, string suffix, Mesh surface, Mesh cap)
    {
        var source = original.GetComponent<MeshRenderer>();
        var runtime = original.Runtime;
        using var batch = runtime.Batch();
        var hull = new GameObject(runtime, original.Name + suffix);
        var from = original.Transform;
        hull.Transform.Position = from.Position;
        hull.Transform.WorldRotation = from.WorldRotation;
        hull.Transform.LocalScale = from.LossyScale;
        var body = hull.AddComponent<MeshRenderer>();
        body.Mesh = surface;
        body.Material = source?.Material;
        body.CastShadows = source?.CastShadows ?? true;
        if (cap.TriangleCount > 0)
        {
            var capObject = new GameObject(runtime, hull.Name + "_cap");
            capObject.Transform.SetParent(hull.Transform, false);
            var face = capObject.AddComponent<MeshRenderer>();
            face.Mesh = cap;
            face.Material = capMaterial ?? source?.Material;
            face.CastShadows = body.CastShadows;
        }
        return hull;
    }

    static Mesh Join(Mesh surface, Mesh cap)
    {
        int offset = surface.Vertices.Length;
        var triangles = new int[surface.Triangles.Length + cap.Triangles.Length];
        surface.Triangles.CopyTo(triangles, 0);
        for (int i = 0; i < cap.Triangles.Length; i++) triangles[surface.Triangles.Length + i] = cap.Triangles[i] + offset;
        return new Mesh(surface.Name)
        {
            Vertices = [.. surface.Vertices, .. cap.Vertices],
            Normals = [.. surface.Normals, .. cap.Normals],
            Uvs = [.. surface.Uvs, .. cap.Uvs],
            Colors = surface.Colors != null && cap.Colors != null ? [.. surface.Colors, .. cap.Colors] : null,
            Triangles = triangles,
        };
    }
}
