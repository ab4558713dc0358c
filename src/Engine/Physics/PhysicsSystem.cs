using Jitter2;
using Jitter2.Collision.Shapes;

namespace CardRelay.Engine;

/// <summary>
/// The physics of one runtime, on one Jitter2 world (deterministic solver, single-threaded steps). Added by the
/// first collider or body that wakes. Each fixed step: colliders and bodies that appeared, vanished or changed
/// are rebuilt; transforms are pushed in (moved static colliders follow, kinematic bodies are driven there);
/// the world steps; dynamic bodies write their poses back; then trigger-enter and collision-enter callbacks run.
/// World changes happen only between steps, so callbacks may add, remove or switch anything.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem, IDisposable
{
    internal readonly World World;
    readonly ContactTracker contacts;
    readonly PairTableTrim pairTable;
    readonly List<Collider> colliders = new();
    readonly List<MeshCollider> meshColliders = new();
    long reconciledVersion = -1;
    readonly List<Rigidbody> rigidbodies = new();
    readonly List<PhysicsBody> bodies = new();
    readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
    internal readonly List<RigidBodyShape> TriggerShapes = new();
    long nextId;
    bool dirty = true;
    float stepDt = 0.02f;

    public PhysicsSystem()
    {
        World = new World { SolveMode = SolveMode.Deterministic };
        contacts = new ContactTracker(this);
        World.NarrowPhaseFilter = contacts;
        pairTable = new PairTableTrim(World);
    }

    /// <summary>The runtime's physics, created on first use.</summary>
    public static PhysicsSystem Of(Runtime runtime) => runtime.GetSystem<PhysicsSystem>() ?? runtime.AddSystem(new PhysicsSystem());

    /// <summary>Runs after every other fixed-step service (animators that move colliders come first).</summary>
    public override int Order => 1000;

    public Vector3 Gravity { get => World.Gravity.ToN(); set => World.Gravity = value.ToJ(); }

    /// <summary>A move longer than this within one step is a jump: no trigger sweep along it.</summary>
    public float TeleportDistance { get; set; } = 20f;

    /// <summary>Bodies in the world (static colliders included), for diagnostics.</summary>
    public int BodyCount => bodies.Count;

    internal void MarkDirty() => dirty = true;

    internal void Register(Collider c)
    {
        if (c.PhysicsId == 0)
        {
            c.PhysicsId = ++nextId;
            colliders.Add(c);
            if (c is MeshCollider mc) meshColliders.Add(mc);
        }
        dirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (!rigidbodies.Contains(rb)) rigidbodies.Add(rb);
        dirty = true;
    }

    public override void ComponentActivated(Component c) { if (c is Collider or Rigidbody) dirty = true; }
    public override void ComponentDeactivated(Component c) { if (c is Collider or Rigidbody) dirty = true; }

    internal Collider? ColliderOf(RigidBodyShape s) => shapeOwner.TryGetValue(s, out var c) ? c : null;

    internal void MapShape(RigidBodyShape s, Collider c)
    {
        shapeOwner[s] = c;
        if (c.IsTrigger) TriggerShapes.Add(s);
    }

    internal void ForgetShape(RigidBodyShape s)
    {
        if (shapeOwner.Remove(s, out var c) && c.IsTrigger) TriggerShapes.Remove(s);
    }

    public override void FixedStep(float dt)
    {
        if (dt <= 0f) return;
        stepDt = dt;
        Reconcile();
        foreach (var b in bodies) b.PushPose(true, dt);
        pairTable.Run();
        World.Step(dt, false);
        foreach (var b in bodies) b.PullPose();
        contacts.AfterStep(bodies);
        foreach (var b in bodies) b.MarkSweepStart();
        contacts.Deliver();
    }

    /// <summary>Brings the world up to date with the transforms and components, as before a query.</summary>
    public void SyncTransforms()
    {
        if (dirty) Reconcile();
        foreach (var b in bodies) b.PushPose(false, stepDt);
    }

    // Colliders are looked at again when flagged, or when something was reparented or scaled (a collider then may
    // change owner or size without any callback of its own). A mesh edited in place is caught by its version.
    void Reconcile()
    {
        long version = Runtime.HierarchyVersion;
        if (!dirty && version == reconciledVersion)
        {
            bool meshEdited = false;
            foreach (var c in meshColliders)
                if (c.Body != null && c.MeshVersionChanged) { meshEdited = true; break; }
            if (!meshEdited)
            {
                RebuildMovedShapes();
                return;
            }
        }
        reconciledVersion = version;
        dirty = false;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.IsDestroyed) { rigidbodies.RemoveAt(i--); if (rb.Body != null) RemoveBody(rb.Body); continue; }
            if (!rb.IsLive) { if (rb.Body != null) RemoveBody(rb.Body); continue; }
            if (rb.Body == null) AddRigidbody(rb);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed) { colliders.RemoveAt(i--); if (c is MeshCollider mc) meshColliders.Remove(mc); Detach(c); continue; }
            if (!c.IsLive) { Detach(c); continue; }
            var rb = c.AttachedRigidbody;
            if (rb != null && rb.Body == null) AddRigidbody(rb);
            var key = c.Key(c.Transform.LossyScale);
            if (c.Body != null && c.BuiltOwner == rb && key == c.BuiltKey) continue;
            Detach(c);
            c.BuiltKey = key;
            c.BuiltOwner = rb;
            if (rb != null)
            {
                c.Body = rb.Body;
                rb.Body!.Colliders.Add(c);
                rb.Body.ShapesDirty = true;
            }
            else
            {
                var b = new PhysicsBody(this, c.PhysicsId, null, c);
                c.Body = b;
                bodies.Add(b);
            }
        }
        RebuildMovedShapes();
    }

    void RebuildMovedShapes()
    {
        foreach (var b in bodies) if (b.ShapesDirty || b.ChildPosesMoved()) b.RebuildShapes();
    }

    void AddRigidbody(Rigidbody rb)
    {
        var b = new PhysicsBody(this, ++nextId, rb, null);
        rb.Body = b;
        bodies.Add(b);
        var (v, w) = rb.TakeInitialVelocity();
        b.SetVelocity(v);
        b.SetAngularVelocity(w);
    }

    void Detach(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        c.Body = null;
        c.Shape = null;
        b.Colliders.Remove(c);
        if (b.IsStatic) RemoveBody(b);
        else b.ShapesDirty = true;
    }

    void RemoveBody(PhysicsBody b)
    {
        foreach (var s in b.Shapes) ForgetShape(s);
        b.Shapes.Clear();
        if (b.J.IsValid) World.Remove(b.J);
        bodies.Remove(b);
        foreach (var c in b.Colliders) { c.Body = null; c.Shape = null; }
        b.Colliders.Clear();
        if (b.Rb != null) b.Rb.Body = null;
    }

    public void Dispose() => World.Dispose();
}
