/*
 * Answers ray and sphere questions about the colliders of one runtime through the Jitter2 world's
 * dynamic tree. Each query rejects unusable input, calls SyncTransforms so that pending component
 * and transform changes reach the world, then searches the tree. Accept turns the tree's proxies
 * back into colliders and applies the layer mask for both queries. Sphere queries share one hit
 * list, so they must not overlap on one system. The static Physics class forwards to the current
 * runtime's system.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CardRelay.Engine;

public sealed partial class PhysicsSystem
{
    readonly List<IDynamicTreeProxy> queryHits = new();

    /// <summary>
    /// The collider in c is meaningful only on true: it is null when the shape has no owner, yet
    /// set when the layer or liveness test fails.
    /// </summary>
    bool Accept(IDynamicTreeProxy proxy, int layerMask, out Collider c)
    {
        c = null!;
        if (proxy is not RigidBodyShape s || ColliderOf(s) is not { } found) return false;
        c = found;
        // Layer 3 gives the bit 1 << 3 = 8, so a mask of 12 accepts it and a mask of 4 does not.
        return found.IsLive && (layerMask & (1 << (found.GameObject.Layer & 31))) != 0;
    }

    /// <summary>
    /// The nearest collider along the ray within maxDistance on the masked layers, triggers included.
    /// Colliders that contain the ray's origin are not hit. Sees the transforms as they are now.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        var dir = Vec.Normalized(ray.Direction);
        // The negated comparison also turns away a NaN distance, which "maxDistance <= 0f" would
        // let through.
        if (dir == Vector3.Zero || !Mathf.IsFinite(ray.Origin) || !(maxDistance > 0f)) return false;
        SyncTransforms();
        var tree = World.DynamicTree;
        DynamicTree.RayCastFilterPre pre = p => Accept(p, layerMask, out _);
        // Dropping zero-distance hits lets the ray go on to what lies beyond a collider it starts
        // in.
        DynamicTree.RayCastFilterPost post = r => r.Lambda > 0f;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(ray.Origin.ToJ(), dir.ToJ(), pre, post, out var proxy, out var normal, out float lambda)
            : tree.RayCast(ray.Origin.ToJ(), dir.ToJ(), maxDistance, pre, post, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape s || ColliderOf(s) is not { } c) return false;
        // Lambda counts lengths of dir, which is normalized, so it is also the world distance:
        // direction (0, 0, 2) with lambda 5 hits 5 units away.
        hit = new RaycastHit
        {
            Point = ray.Origin + dir * lambda, Normal = normal.ToN(), Distance = lambda, Collider = c,
        };
        return true;
    }

    /// <summary>Every collider on the masked layers touching or inside the sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers)
    {
        if (!Mathf.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return Array.Empty<Collider>();
        SyncTransforms();
        queryHits.Clear();
        var jc = center.ToJ();
        var box = new JBoundingBox(jc - new JVector(radius), jc + new JVector(radius));
        // The box only preselects: with radius 1, a point at offset (0.9, 0.9, 0.9) is inside it
        // but about 1.56 from the centre, so Overlap decides below.
        World.DynamicTree.Query(queryHits, box);
        var found = new List<Collider>();
        var qi = JQuaternion.Identity;
        foreach (var p in queryHits)
        {
            // A mesh collider can own many triangle shapes; once one touches, the rest are
            // skipped.
            if (!Accept(p, layerMask, out var c) || found.Contains(c)) continue;
            var s = (RigidBodyShape)p;
            var body = s.RigidBody!;
            var bo = body.Orientation;
            var bp = body.Position;
            bool touch = radius > 0f
                ? NarrowPhase.Overlap(SupportPrimitives.CreateSphere(radius), s, qi, bo, jc, bp)
                : NarrowPhase.Overlap(SupportPrimitives.CreatePoint(), s, qi, bo, jc, bp);
            if (touch) found.Add(c);
        }
        // PhysicsId comes from a rising counter at registration, which makes the result
        // independent of tree order.
        found.Sort(static (a, b) => a.PhysicsId.CompareTo(b.PhysicsId));
        return found.ToArray();
    }
}

/// <summary>Queries and settings of the current runtime's physics.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up at each use; even reading Gravity creates the system if the runtime has none.
    /// </summary>
    static PhysicsSystem System => PhysicsSystem.Of(Runtime.Current);

    public static Vector3 Gravity { get => System.Gravity; set => System.Gravity = value; }

    /// <inheritdoc cref="PhysicsSystem.Raycast"/>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers) => System.Raycast(ray, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsSystem.OverlapSphere"/>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers) =>
        System.OverlapSphere(center, radius, layerMask);

    /// <summary>Pushes moved transforms into the physics now, rather than at the next step or query.</summary>
    public static void SyncTransforms() => System.SyncTransforms();
}
