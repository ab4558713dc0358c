namespace CardRelay.Engine;

/// <summary>
/// What a perspective camera can see, for skipping renderers that cannot reach the picture. Tests are
/// conservative: a sphere around the renderer's bounds against the near, far and four side planes.
/// </summary>
public readonly struct ViewCone
{
    readonly Vector3 eye;
    readonly Quaternion toLocal;
    readonly float near, far, tanW, tanH, invW, invH;

    public ViewCone(Camera camera, float aspect)
    {
        var t = camera.Transform;
        eye = t.Position;
        toLocal = Quaternion.Inverse(t.WorldRotation);
        near = camera.NearClip;
        far = camera.FarClip;
        tanH = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        tanW = tanH * MathF.Max(1e-3f, aspect);
        invW = 1f / MathF.Sqrt(1f + tanW * tanW);
        invH = 1f / MathF.Sqrt(1f + tanH * tanH);
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var l = Rotation.Rotate(toLocal, centre - eye);
        if (l.Z < near - radius || l.Z > far + radius) return false;
        // distance outside the nearer side plane, left/right and top/bottom alike
        if ((MathF.Abs(l.X) - l.Z * tanW) * invW > radius) return false;
        if ((MathF.Abs(l.Y) - l.Z * tanH) * invH > radius) return false;
        return true;
    }

    /// <summary>
    /// Whether a sphere swept from <paramref name="centre"/> along <paramref name="direction"/> (unit) for
    /// <paramref name="length"/> reaches into the view: the only casters whose shadows can fall on what is seen.
    /// Conservative like <see cref="Sees"/>: it is out only when both ends lie beyond the same plane.
    /// </summary>
    public bool SeesSweep(Vector3 centre, float radius, Vector3 direction, float length)
    {
        var a = Rotation.Rotate(toLocal, centre - eye);
        var b = Rotation.Rotate(toLocal, centre + direction * length - eye);
        if (near - a.Z > radius && near - b.Z > radius) return false;
        if (a.Z - far > radius && b.Z - far > radius) return false;
        if (Beyond(a.X, a.Z, tanW, invW, radius) && Beyond(b.X, b.Z, tanW, invW, radius)) return false;
        if (Beyond(-a.X, a.Z, tanW, invW, radius) && Beyond(-b.X, b.Z, tanW, invW, radius)) return false;
        if (Beyond(a.Y, a.Z, tanH, invH, radius) && Beyond(b.Y, b.Z, tanH, invH, radius)) return false;
        if (Beyond(-a.Y, a.Z, tanH, invH, radius) && Beyond(-b.Y, b.Z, tanH, invH, radius)) return false;
        return true;
    }

    static bool Beyond(float across, float ahead, float tan, float inv, float radius) => (across - ahead * tan) * inv > radius;

    /// <summary>A world-space sphere around a renderer's mesh bounds; false when there is nothing to draw.</summary>
    public static bool BoundingSphere(MeshRenderer r, out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        if (r.Mesh == null) return false;
        var m = r.Transform.LocalToWorld;
        var b = r.Mesh.Bounds;
        centre = Vector3.Transform(b.Center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        radius = b.Extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return true;
    }
}
