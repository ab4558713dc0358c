namespace CardRelay.Engine;

/// <summary>
/// A shape that takes part in contacts and queries. A trigger reports contacts but never pushes.
/// A collider moves with the nearest <see cref="Rigidbody"/> on its object or a parent (several colliders
/// under one body make a compound); without one it is static, but still follows its transform when moved.
/// Disabled colliders and colliders on inactive objects neither touch anything nor show up in queries.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Changed(); } }

    /// <summary>The body this collider moves with: its own object's, or the nearest parent's.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    // Bookkeeping of the physics system (one per runtime).
    internal long PhysicsId;
    internal PhysicsBody? Body;
    internal Jitter2.Collision.Shapes.RigidBodyShape? Shape;
    internal List<Jitter2.Collision.Shapes.RigidBodyShape>? ExtraShapes;
    internal ColliderKey BuiltKey;
    internal Rigidbody? BuiltOwner;
    /// <summary>Pose relative to the owning body when its shape was built.</summary>
    internal Matrix4x4 BuiltRelative;
    // The Jitter2 shapes of a box, kept for the next rebuild (a formation in flight is placed again every step).
    internal Jitter2.Collision.Shapes.BoxShape? KeptBox;
    internal Jitter2.Collision.Shapes.TransformedShape? KeptPlaced;

    /// <summary>Everything the built shape depends on; a change rebuilds it at the next sync.</summary>
    internal abstract ColliderKey Key(Vector3 scale);

    protected override void Awake() => PhysicsSystem.Of(GameObject.Runtime).Register(this);
    protected override void OnEnable() => PhysicsSystem.Of(GameObject.Runtime).Register(this);
    protected override void OnDisable() => GameObject.Runtime.GetSystem<PhysicsSystem>()?.MarkDirty();

    private protected void Changed()
    {
        if (!IsDestroyed && awakeCalled) GameObject.Runtime.GetSystem<PhysicsSystem>()?.MarkDirty();
    }

    /// <summary>Live in the physics world: enabled, on an active object, not destroyed.</summary>
    internal bool IsLive => !IsDestroyed && Enabled && GameObject.ActiveInHierarchy;
}

/// <summary>What a collider's built shape was made from (size, scale, trigger flag, mesh version).</summary>
internal readonly record struct ColliderKey(Vector3 A, Vector3 B, Vector3 Scale, bool Trigger, object? Mesh, int Version);

public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    /// <summary>Full extents in local units, multiplied by the object's lossy scale.</summary>
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override ColliderKey Key(Vector3 scale) => new(center, size, scale, IsTrigger, null, 0);
}

public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    /// <summary>Radius in local units, multiplied by the largest axis of the lossy scale.</summary>
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override ColliderKey Key(Vector3 scale) => new(center, new Vector3(radius, 0, 0), scale, IsTrigger, null, 0);
}

/// <summary>
/// A collider from a mesh. Convex ones use the hull of the mesh's vertices. A non-convex one is built from the
/// mesh's triangles when it is static; on a body (which needs a volume) it is treated as convex.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? sharedMesh;
    bool convex;

    public Mesh? SharedMesh { get => sharedMesh; set { sharedMesh = value; Changed(); } }
    public bool Convex { get => convex; set { convex = value; Changed(); } }

    /// <summary>Picks the object's renderer mesh when none is set, as a freshly added mesh collider does.</summary>
    protected override void Awake()
    {
        sharedMesh ??= GetComponent<MeshRenderer>()?.Mesh;
        base.Awake();
    }

    internal override ColliderKey Key(Vector3 scale) =>
        new(Vector3.Zero, Vector3.Zero, scale, IsTrigger, sharedMesh, (sharedMesh?.Version ?? 0) * 2 + (convex ? 1 : 0));

    /// <summary>The mesh was edited in place since the shape was built from it.</summary>
    internal bool MeshVersionChanged => BuiltKey.Version != (sharedMesh?.Version ?? 0) * 2 + (convex ? 1 : 0);
}
