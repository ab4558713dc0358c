namespace CardRelay.Engine;

/// <summary>
/// A simulated body. Kinematic bodies follow their transform (or <see cref="MovePosition"/>) and ignore forces.
/// Forces and explosions are gathered when called and applied at the body's next physics step, so a body added
/// this frame and pushed at once moves from its first step on.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f;
    bool useGravity = true, isKinematic;
    Vector3 velocity, angularVelocity;

    internal PhysicsBody? Body;
    internal readonly List<(Vector3 value, ForceMode mode, Vector3? point, bool torque)> PendingForces = new();
    internal readonly List<(float force, Vector3 center, float radius, float up, ForceMode mode)> PendingExplosions = new();
    internal Vector3? MoveTarget;
    internal bool TeleportRequest;
    internal Quaternion? RotateTarget;
    internal bool SleepRequest, WakeRequest;

    public float Mass { get => mass; set { if (value > 0f && float.IsFinite(value)) mass = value; Body?.MarkMass(); } }
    public bool UseGravity { get => useGravity; set => useGravity = value; }
    /// <summary>Switchable at run time; a body turned dynamic keeps no stale forces from its kinematic time.</summary>
    public bool IsKinematic { get => isKinematic; set => isKinematic = value; }
    /// <summary>Linear damping per second: each step the velocity loses Drag × step of itself.</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : velocity;
        set { velocity = value; Body?.SetVelocity(value); }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : angularVelocity;
        set { angularVelocity = value; Body?.SetAngularVelocity(value); }
    }

    /// <summary>World position of the body's centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.CenterOfMass : Transform.Position;

    public bool IsSleeping => Body != null && Body.IsSleeping;
    public void Sleep() { SleepRequest = true; WakeRequest = false; }
    public void WakeUp() { WakeRequest = true; SleepRequest = false; }

    /// <summary>Moves the body to a world position at the next step (kinematic bodies sweep there and push).</summary>
    public void MovePosition(Vector3 position) { if (Mathf.IsFinite(position)) MoveTarget = position; }
    public void MoveRotation(Quaternion rotation) => RotateTarget = Quaternion.Normalize(rotation);

    /// <summary>
    /// The transform was put somewhere new rather than moved there: at the next step the body jumps to it and
    /// meets only what is where it lands, not what lies on the way back.
    /// </summary>
    public void Teleport() => TeleportRequest = true;

    /// <summary>
    /// Velocity change at the next step, with DT the fixed step: Force f·DT/m, Acceleration f·DT, Impulse f/m,
    /// VelocityChange f. Ignored while kinematic.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Mathf.IsFinite(force)) return;
        PendingForces.Add((force, mode, null, false));
    }

    /// <summary>A force applied at a world point, which also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Mathf.IsFinite(force) || !Mathf.IsFinite(position)) return;
        PendingForces.Add((force, mode, position, false));
    }

    /// <summary>
    /// A torque about the world axes, through the body's inertia. The modes scale as for <see cref="AddForce"/>
    /// (Acceleration and VelocityChange by mass, not by inertia).
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Mathf.IsFinite(torque)) return;
        PendingForces.Add((torque, mode, null, true));
    }

    /// <summary>
    /// A blast from <paramref name="center"/>: it pushes at the point of the body's colliders closest to the
    /// centre (the centre of mass when the centre is inside or there is no collider), with strength
    /// force × (1 − distance / radius), nothing beyond the radius (radius 0: full strength everywhere). The
    /// direction runs from the centre lowered by <paramref name="upwardsModifier"/> to that point. The point is
    /// found at the next step, from the poses of that moment.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 center, float radius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(explosionForce) || !Mathf.IsFinite(center)) return;
        PendingExplosions.Add((explosionForce, center, radius, upwardsModifier, mode));
    }

    protected override void Awake() => PhysicsSystem.Of(GameObject.Runtime).Register(this);
    protected override void OnEnable() => PhysicsSystem.Of(GameObject.Runtime).Register(this);

    internal bool IsLive => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Values set before the body joined the world, handed over when it does.</summary>
    internal (Vector3 v, Vector3 w) TakeInitialVelocity() => (velocity, angularVelocity);
}
