using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CardRelay.Engine;

/// <summary>
/// Turns colliders into Jitter2 shapes placed in their body's frame (the owner transform without scale;
/// scale is baked into the sizes). Parts are made first so the body can find its centre of mass, then
/// finished with that centre moved to the body origin.
/// </summary>
internal static class ShapeBuilder
{
    /// <summary>Hulls with more points than this are sampled down; support maps scan every point.</summary>
    const int MaxHullPoints = 256;
    /// <summary>Non-convex static meshes above this size fall back to their bounds box.</summary>
    const int MaxStaticTriangles = 4096;
    const float MinExtent = 1e-3f;

    internal struct Part
    {
        public RigidBodyShape Raw;
        public Vector3 Offset;       // where the raw shape's origin sits in the body frame
        public Quaternion Rotation;  // its rotation in the body frame
        public float Volume;
        public Vector3 Com;          // in the body frame
        public bool Baked;           // points already in the body frame: shift only
        public bool Solid;
        public BoxCollider? Owner;
    }

    public static void BuildParts(Collider c, Vector3 framePos, Quaternion frameRot, bool staticBody, List<Part> parts)
    {
        var inv = Quaternion.Conjugate(frameRot);
        var t = c.Transform;
        var relRot = Quaternion.Normalize(inv * t.WorldRotation);
        var relPos = Vector3.Transform(t.Position - framePos, inv);
        var scale = t.LossyScale;
        var abs = Vector3.Abs(scale);
        bool solid = !c.IsTrigger;
        switch (c)
        {
            case BoxCollider b:
            {
                var size = Vector3.Max(Vector3.Abs(b.Size) * abs, new Vector3(MinExtent));
                var off = relPos + Vector3.Transform(b.Center * scale, relRot);
                var raw = b.KeptBox;
                if (raw == null || raw.RigidBody != null) raw = b.KeptBox = new BoxShape(size.ToJ());
                else raw.Size = size.ToJ();
                parts.Add(new Part
                {
                    Raw = raw, Offset = off, Rotation = relRot,
                    Volume = size.X * size.Y * size.Z, Com = off, Solid = solid, Owner = b,
                });
                break;
            }
            case SphereCollider s:
            {
                float r = MathF.Max(MathF.Abs(s.Radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z)), MinExtent);
                var off = relPos + Vector3.Transform(s.Center * scale, relRot);
                parts.Add(new Part
                {
                    Raw = new SphereShape(r), Offset = off, Rotation = Quaternion.Identity,
                    Volume = 4f / 3f * MathF.PI * r * r * r, Com = off, Solid = solid,
                });
                break;
            }
            case MeshCollider m when m.SharedMesh is { Vertices.Length: > 0 } mesh:
                if (!m.Convex && staticBody) AddTriangles(mesh, scale, relPos, relRot, solid, parts);
                else AddHull(mesh, scale, relPos, relRot, solid, parts);
                break;
        }
    }

    static void AddHull(Mesh mesh, Vector3 scale, Vector3 relPos, Quaternion relRot, bool solid, List<Part> parts)
    {
        var seen = new HashSet<Vector3>();
        var pts = new List<JVector>();
        foreach (var v in mesh.Vertices)
        {
            var p = relPos + Vector3.Transform(v * scale, relRot);
            if (Mathf.IsFinite(p) && seen.Add(p)) pts.Add(p.ToJ());
        }
        if (pts.Count == 0) return;
        if (pts.Count > MaxHullPoints) pts = new List<JVector>(ShapeHelper.SampleHull(pts, 3));
        PointCloudShape shape;
        try { shape = new PointCloudShape(pts); }
        catch (InvalidOperationException)
        {
            // Points in one plane or on one line (a sliver a cut left behind) have no volume: give them a hair of it.
            var c = Centroid(pts).ToJ();
            pts.Add(c + new JVector(0.01f, 0, 0));
            pts.Add(c + new JVector(0, 0.01f, 0));
            pts.Add(c + new JVector(0, 0, 0.01f));
            shape = new PointCloudShape(pts);
        }
        float volume = 0f;
        var com = Vector3.Zero;
        try
        {
            shape.CalculateMassInertia(out _, out var jc, out volume);
            com = jc.ToN();
        }
        catch (Exception) { volume = 0f; }
        if (!(volume > 1e-9f) || !Mathf.IsFinite(com)) { volume = 0f; com = Centroid(pts); }
        parts.Add(new Part { Raw = shape, Volume = volume, Com = com, Baked = true, Rotation = Quaternion.Identity, Solid = solid });
    }

    static void AddTriangles(Mesh mesh, Vector3 scale, Vector3 relPos, Quaternion relRot, bool solid, List<Part> parts)
    {
        var tris = mesh.Triangles;
        var verts = mesh.Vertices;
        if (tris.Length >= 3 && tris.Length / 3 <= MaxStaticTriangles)
        {
            var baked = new JVector[verts.Length];
            for (int i = 0; i < verts.Length; i++) baked[i] = (relPos + Vector3.Transform(verts[i] * scale, relRot)).ToJ();
            try
            {
                var tm = new TriangleMesh(baked, tris, true);
                var made = new List<Part>();
                foreach (var ts in TriangleShape.CreateAllShapes(tm))
                    made.Add(new Part { Raw = ts, Baked = true, Rotation = Quaternion.Identity, Solid = solid });
                if (made.Count > 0) { parts.AddRange(made); return; }
            }
            catch (Exception) { }
        }
        // Too big or broken for triangles: its bounds box.
        var bounds = mesh.Bounds;
        var size = Vector3.Max(bounds.Size * Vector3.Abs(scale), new Vector3(MinExtent));
        var off = relPos + Vector3.Transform(bounds.Center * scale, relRot);
        parts.Add(new Part { Raw = new BoxShape(size.ToJ()), Offset = off, Rotation = relRot, Volume = size.X * size.Y * size.Z, Com = off, Solid = solid });
    }

    static Vector3 Centroid(List<JVector> pts)
    {
        var s = Vector3.Zero;
        foreach (var p in pts) s += p.ToN();
        return s / pts.Count;
    }

    /// <summary>The shape to add, with the body's centre of mass moved to the origin.</summary>
    public static RigidBodyShape Finish(in Part p, Vector3 com)
    {
        if (p.Baked)
        {
            if (com != Vector3.Zero)
            {
                if (p.Raw is PointCloudShape pc) pc.Shift = (-com).ToJ();
                else return new TransformedShape(p.Raw, (-com).ToJ());
            }
            return p.Raw;
        }
        var off = p.Offset - com;
        bool rotated = MathF.Abs(p.Rotation.W) < 0.999999f;
        if (!rotated && off.LengthSquared() < 1e-12f) return p.Raw;
        if (p.Owner is { KeptPlaced: { } kept } && kept.OriginalShape == p.Raw && kept.RigidBody == null)
        {
            kept.Translation = off.ToJ();
            kept.Transformation = rotated ? p.Rotation.ToJMatrix() : JMatrix.Identity;
            return kept;
        }
        var placed = rotated
            ? new TransformedShape(p.Raw, off.ToJ(), p.Rotation.ToJMatrix())
            : new TransformedShape(p.Raw, off.ToJ());
        if (p.Owner != null) p.Owner.KeptPlaced = placed;
        return placed;
    }
}
