using System.Runtime.CompilerServices;

namespace CardRelay.Engine;

/// <summary>Copies pieces into one world-space mesh, as the GPU would have placed them one draw each.</summary>
internal static class MeshMerge
{
    /// <summary>
    /// Appends a mesh at a pose from vertex <paramref name="vo"/> and index <paramref name="to"/> on: positions by
    /// the pose, normals by its inverse transpose (left unnormalised, as the GPU has them), missing normals, uvs
    /// and colours filled as a single draw fills them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Append(Mesh m, Matrix4x4 pose, Vector3[] v, Vector3[] n, Vector2[] uv, Color[]? col, int[] t, ref int vo, ref int to)
    {
        var normalPose = Matrix4x4.Invert(pose, out var inv) ? Matrix4x4.Transpose(inv) : pose;
        var src = m.Vertices;
        var nrm = m.Normals;
        var uvs = m.Uvs;
        var cols = m.Colors;
        for (int k = 0; k < src.Length; k++)
        {
            v[vo + k] = Vector3.Transform(src[k], pose);
            n[vo + k] = Vector3.TransformNormal(k < nrm.Length ? nrm[k] : Vector3.UnitY, normalPose);
            uv[vo + k] = k < uvs.Length ? uvs[k] : Vector2.Zero;
            if (col != null) col[vo + k] = cols != null && k < cols.Length ? cols[k] : Color.White;
        }
        var tri = m.Triangles;
        int used = tri.Length / 3 * 3, last = src.Length - 1;
        for (int k = 0; k < used; k++) t[to + k] = vo + Math.Clamp(tri[k], 0, last);
        vo += src.Length;
        to += used;
    }

    /// <summary>
    /// The same for some of a mesh's triangles (corner indices into its vertices): only the vertices they use
    /// are copied. <paramref name="map"/> is scratch at least as long as the mesh's vertices.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendSome(Mesh m, Matrix4x4 pose, int[] corners, int[] map, Vector3[] v, Vector3[] n, Vector2[] uv, Color[]? col, int[] t, ref int vo, ref int to)
    {
        var normalPose = Matrix4x4.Invert(pose, out var inv) ? Matrix4x4.Transpose(inv) : pose;
        var src = m.Vertices;
        var nrm = m.Normals;
        var uvs = m.Uvs;
        var cols = m.Colors;
        Array.Fill(map, -1, 0, src.Length);
        for (int i = 0; i < corners.Length; i++)
        {
            int k = corners[i];
            int at = map[k];
            if (at < 0)
            {
                at = map[k] = vo++;
                v[at] = Vector3.Transform(src[k], pose);
                n[at] = Vector3.TransformNormal(k < nrm.Length ? nrm[k] : Vector3.UnitY, normalPose);
                uv[at] = k < uvs.Length ? uvs[k] : Vector2.Zero;
                if (col != null) col[at] = cols != null && k < cols.Length ? cols[k] : Color.White;
            }
            t[to++] = at;
        }
    }
}
