using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CardRelay.Engine;

/// <summary>
/// One Jitter2 body: either a <see cref="Rigidbody"/> with the colliders it owns, or a single static collider.
/// The Jitter2 body sits at the centre of mass (the owner transform plus <see cref="Com"/> in its axes).
/// </summary>
internal sealed class PhysicsBody
{
    readonly PhysicsSystem sys;
    public readonly JBody J;
    public readonly Rigidbody? Rb;
    public readonly List<Collider> Colliders = new();
    public readonly List<RigidBodyShape> Shapes = new();
    public readonly long Id;
    public Vector3 Com;
    public bool ShapesDirty = true;
    bool massDirty = true;
    public bool HasTrigger;
    /// <summary>The owner transform's pose as last pushed into or read back from the simulation.</summary>
    Vector3 lastPos;
    Quaternion lastRot;
    /// <summary>Pose at the end of the previous step; trigger sweeps run from here to the new pose.</summary>
    public JVector SweepFromPos;
    public JQuaternion SweepFromRot;
    /// <summary>Jumped further than a sweep should cover this step (a reset, not a motion).</summary>
    public bool Teleported;
    bool drivenByTarget;

    public PhysicsBody(PhysicsSystem sys, long id, Rigidbody? rb, Collider? staticCollider)
    {
        this.sys = sys;
        Id = id;
        Rb = rb;
        J = sys.World.CreateRigidBody();
        J.Tag = this;
        if (staticCollider != null) Colliders.Add(staticCollider);
        var t = Owner;
        lastPos = t.Position;
        lastRot = t.WorldRotation;
        if (rb == null) J.MotionType = MotionType.Static;
        else
        {
            J.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            J.Damping = (0f, 0f);
        }
        J.Position = lastPos.ToJ();
        J.Orientation = lastRot.ToJ();
        SweepFromPos = J.Position;
        SweepFromRot = J.Orientation;
        Teleported = true;
    }

    public Transform Owner => Rb != null ? Rb.Transform : Colliders[0].Transform;
    public bool IsStatic => Rb == null;
    public bool IsKinematic => Rb != null && J.MotionType == MotionType.Kinematic;
    public bool IsDynamic => Rb != null && J.MotionType == MotionType.Dynamic;
    public bool IsSleeping => !J.IsActive;
    public Vector3 Velocity => J.Velocity.ToN();
    public Vector3 AngularVelocity => J.AngularVelocity.ToN();
    public Vector3 CenterOfMass => J.Position.ToN();

    public void MarkMass() => massDirty = true;
    public void SetVelocity(Vector3 v) { if (IsDynamic && Mathf.IsFinite(v)) J.Velocity = v.ToJ(); }
    public void SetAngularVelocity(Vector3 w) { if (IsDynamic && Mathf.IsFinite(w)) J.AngularVelocity = w.ToJ(); }

    // Scratch lists of a rebuild, kept: a formation in flight rebuilds every step.
    readonly List<ShapeBuilder.Part> parts = new();
    readonly List<Collider> owners = new();

    /// <summary>Replaces the Jitter2 shapes with ones made from the live colliders.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        foreach (var s in Shapes) sys.ForgetShape(s);
        // One at a time: clearing all at once makes a copy of the list every time.
        for (int i = Shapes.Count - 1; i >= 0; i--) J.RemoveShape(Shapes[i], MassInertiaUpdateMode.Preserve);
        Shapes.Clear();
        HasTrigger = false;
        var t = Owner;
        var pos = t.Position;
        var rot = t.WorldRotation;
        var parts = this.parts;
        var owners = this.owners;
        parts.Clear();
        owners.Clear();
        Colliders.Sort(static (a, b) => a.PhysicsId.CompareTo(b.PhysicsId));
        foreach (var c in Colliders)
        {
            int before = parts.Count;
            ShapeBuilder.BuildParts(c, pos, rot, IsStatic, parts);
            for (int i = before; i < parts.Count; i++) owners.Add(c);
        }
        Com = Vector3.Zero;
        if (!IsStatic)
        {
            float vol = 0f;
            var sum = Vector3.Zero;
            int solids = 0;
            foreach (var p in parts) if (p.Solid) { vol += p.Volume; sum += p.Com * p.Volume; solids++; }
            if (vol > 1e-9f) Com = sum / vol;
            else if (solids > 0) { foreach (var p in parts) if (p.Solid) Com += p.Com; Com /= solids; }
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var shape = ShapeBuilder.Finish(parts[i], Com);
            Shapes.Add(shape);
            sys.MapShape(shape, owners[i]);
            HasTrigger |= owners[i].IsTrigger;
        }
        foreach (var c in Colliders) { c.Shape = null; c.BuiltRelative = RelativePose(c); }
        for (int i = 0; i < Shapes.Count; i++) owners[i].Shape ??= Shapes[i];
        if (Shapes.Count > 0) AddShapesGuarded();
        massDirty = true;
        ApplyMass();
        J.Position = (pos + Vector3.Transform(Com, rot)).ToJ();
        J.Orientation = rot.ToJ();
        lastPos = pos;
        lastRot = rot;
    }

    Matrix4x4 RelativePose(Collider c)
    {
        if (c.Transform == Owner) return Matrix4x4.Identity;
        Matrix4x4.Invert(Owner.LocalToWorld, out var inv);
        return c.Transform.LocalToWorld * inv;
    }

    /// <summary>
    /// A collider on a child object that moved or turned within its body (a card swinging sideways under
    /// the thrower, a spinning model) needs its shape placed again.
    /// </summary>
    public bool ChildPosesMoved()
    {
        if (Rb == null) return false;
        foreach (var c in Colliders)
        {
            if (c.Transform == Owner) continue;
            var now = RelativePose(c);
            var was = c.BuiltRelative;
            if (MathF.Abs(now.M41 - was.M41) > 1e-5f || MathF.Abs(now.M42 - was.M42) > 1e-5f || MathF.Abs(now.M43 - was.M43) > 1e-5f
                || MathF.Abs(now.M11 - was.M11) > 1e-5f || MathF.Abs(now.M12 - was.M12) > 1e-5f || MathF.Abs(now.M13 - was.M13) > 1e-5f
                || MathF.Abs(now.M21 - was.M21) > 1e-5f || MathF.Abs(now.M22 - was.M22) > 1e-5f || MathF.Abs(now.M23 - was.M23) > 1e-5f)
                return true;
        }
        return false;
    }

    // A degenerate shape must not take the whole body (or the step) down: skip what Jitter2 refuses.
    void AddShapesGuarded()
    {
        try
        {
            if (Shapes.Count == 1) J.AddShape(Shapes[0], MassInertiaUpdateMode.Preserve);
            else J.AddShapes(Shapes, MassInertiaUpdateMode.Preserve);
            return;
        }
        catch (Exception) { if (Shapes.Count > 0 && J.Shapes.Count > 0) J.ClearShapes(MassInertiaUpdateMode.Preserve); }
        for (int i = 0; i < Shapes.Count; i++)
        {
            try { J.AddShape(Shapes[i], MassInertiaUpdateMode.Preserve); }
            catch (Exception) { sys.ForgetShape(Shapes[i]); Shapes.RemoveAt(i--); }
        }
    }

    void ApplyMass()
    {
        if (!massDirty) return;
        massDirty = false;
        if (Rb == null) return;
        float m = Rb.Mass;
        try { J.SetMassInertia(m); }
        catch (Exception)
        {
            // Flat or broken hulls have no volume: give them the inertia of a small ball.
            J.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * m * 0.01f), m, false);
        }
    }

    /// <summary>
    /// Pushes the owner's pose (and, for a step, its settings, forces and explosions) into the simulation.
    /// A query sync only moves bodies whose transform moved.
    /// </summary>
    public void PushPose(bool forStep, float dt)
    {
        var t = Owner;
        var pos = t.Position;
        var rot = t.WorldRotation;
        bool moved = pos != lastPos || rot != lastRot;
        // Kinematic bodies are driven by velocity in a step; everything else (and queries) jumps to the transform.
        if (moved && (!forStep || !IsKinematic) && Rb?.MoveTarget == null) Teleport(pos, rot);
        if (!forStep || Rb == null) return;

        var motion = Rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (J.MotionType != motion)
        {
            J.MotionType = motion;
            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
        }
        J.AffectedByGravity = Rb.UseGravity;
        J.Damping = (Math.Clamp(Rb.Drag * dt, 0f, 1f), Math.Clamp(Rb.AngularDrag * dt, 0f, 1f));
        ApplyMass();
        if (IsKinematic) DriveKinematic(pos, rot, dt);
        else
        {
            if (Rb.MoveTarget is { } mp) { J.Position = (mp + Vector3.Transform(Com, J.Orientation.ToN())).ToJ(); drivenByTarget = true; }
            if (Rb.RotateTarget is { } mr) { J.Orientation = mr.ToJ(); drivenByTarget = true; }
            if (Rb.SleepRequest) J.SetActivationState(false);
            if (Rb.WakeRequest) J.SetActivationState(true);
            ApplyForces(dt);
        }
        if (Rb.TeleportRequest) { Teleported = true; Rb.TeleportRequest = false; }
        Rb.MoveTarget = null;
        Rb.RotateTarget = null;
        Rb.SleepRequest = Rb.WakeRequest = false;
        Rb.PendingForces.Clear();
        Rb.PendingExplosions.Clear();
    }

    void Teleport(Vector3 pos, Quaternion rot)
    {
        var target = pos + Vector3.Transform(Com, rot);
        if (Vector3.Distance(target, SweepFromPos.ToN()) > sys.TeleportDistance) Teleported = true;
        J.Position = target.ToJ();
        J.Orientation = rot.ToJ();
        lastPos = pos;
        lastRot = rot;
    }

    // Kinematic bodies move by velocity so they push what they meet; big jumps and turns are set directly.
    void DriveKinematic(Vector3 pos, Quaternion rot, float dt)
    {
        drivenByTarget = Rb!.MoveTarget != null || Rb.RotateTarget != null;
        var targetRot = Rb.RotateTarget ?? rot;
        var target = (Rb.MoveTarget ?? pos) + Vector3.Transform(Com, targetRot);
        if (targetRot != J.Orientation.ToN()) J.Orientation = targetRot.ToJ();
        var delta = target - J.Position.ToN();
        if (Rb.TeleportRequest || Vector3.Distance(target, SweepFromPos.ToN()) > sys.TeleportDistance) { J.Position = target.ToJ(); J.Velocity = JVector.Zero; Teleported = true; }
        else
        {
            J.Velocity = (delta / dt).ToJ();
            if (delta != Vector3.Zero && !J.IsActive) J.SetActivationState(true);
        }
        J.AngularVelocity = JVector.Zero;
        if (!drivenByTarget) { lastPos = pos; lastRot = rot; }
    }

    void ApplyForces(float dt)
    {
        float m = Rb!.Mass;
        foreach (var (value, mode, point, torque) in Rb.PendingForces)
        {
            var imp = Impulse(value, mode, m, dt);
            if (torque) ApplyAngularImpulse(imp);
            else if (point is { } p) J.ApplyImpulse(imp.ToJ(), p.ToJ());
            else J.ApplyImpulse(imp.ToJ());
        }
        foreach (var (force, center, radius, up, mode) in Rb.PendingExplosions)
        {
            var p = ClosestSurfacePoint(center);
            float d = Vector3.Distance(p, center);
            if (radius > 0f && d > radius) continue;
            float mag = radius > 0f ? force * (1f - d / radius) : force;
            var dir = Vec.Normalized(p - (center - new Vector3(0f, up, 0f)));
            if (dir == Vector3.Zero || mag == 0f) continue;
            J.ApplyImpulse(Impulse(dir * mag, mode, m, dt).ToJ(), p.ToJ());
        }
    }

    // Two opposite pushes on either side of the centre: no linear change, exactly the wanted turn.
    void ApplyAngularImpulse(Vector3 l)
    {
        if (l.LengthSquared() < 1e-18f) return;
        var axis = Vector3.Normalize(l);
        var r = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vec.Up : Vec.Right)) * 0.5f;
        var f = Vector3.Cross(l, r) / (2f * r.LengthSquared());
        var c = J.Position.ToN();
        J.ApplyImpulse(f.ToJ(), (c + r).ToJ());
        J.ApplyImpulse((-f).ToJ(), (c - r).ToJ());
    }

    static Vector3 Impulse(Vector3 v, ForceMode mode, float m, float dt) => mode switch
    {
        ForceMode.Force => v * dt,
        ForceMode.Acceleration => v * (dt * m),
        ForceMode.Impulse => v,
        _ => v * m,
    };

    /// <summary>The point of the body's colliders nearest to c; the centre of mass when c is inside or there are none.</summary>
    public Vector3 ClosestSurfacePoint(Vector3 c)
    {
        var com = J.Position;
        var best = com.ToN();
        float bestD = float.PositiveInfinity;
        var point = SupportPrimitives.CreatePoint();
        var jc = c.ToJ();
        var q = J.Orientation;
        var qi = JQuaternion.Identity;
        foreach (var s in Shapes)
        {
            if (!NarrowPhase.Distance(s, point, q, qi, com, jc, out var pa, out _, out _, out float dist))
                return com.ToN(); // the centre is inside this shape
            if (dist < bestD) { bestD = dist; best = pa.ToN(); }
        }
        return best;
    }

    /// <summary>After a step: dynamic bodies (and kinematic ones moved by target) write their pose back.</summary>
    public void PullPose()
    {
        if (Rb != null && (IsDynamic ? J.IsActive || drivenByTarget : drivenByTarget))
        {
            var t = Owner;
            var rot = J.Orientation.ToN();
            t.SetPositionAndRotation(J.Position.ToN() - Vector3.Transform(Com, rot), rot);
            lastPos = t.Position;
            lastRot = t.WorldRotation;
        }
        drivenByTarget = false;
    }

    /// <summary>Marks the current pose as the start of the next step's sweep.</summary>
    public void MarkSweepStart()
    {
        SweepFromPos = J.Position;
        SweepFromRot = J.Orientation;
        Teleported = false;
    }
}
