using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CardRelay.Engine;

/// <summary>
/// Finds which collider pairs touch in a step and reports the new ones. Jitter2 has no sensors, so the
/// narrow-phase filter records trigger pairs and drops their response. Colliders that moved this step are also
/// swept from their previous pose, so a fast card cannot skip a thin trigger between two steps.
/// A pair that Jitter2 did not test (sleeping, or no dynamic body) still touches while neither side moves.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter
{
    /// <summary>Solid contacts a hair apart (the speculative margin) already count as touching.</summary>
    const float CollisionSlop = 0.005f;

    readonly PhysicsSystem sys;
    readonly TriangleEdgeCollisionFilter edges = new();
    // Room for a volley's worth of touches from the start (the two swap every step).
    Dictionary<(long, long), Pair> now = new(256);
    Dictionary<(long, long), Pair> prev = new(256);
    List<Pair> enters = new();
    List<Pair> delivering = new();
    // Pairs are made afresh every step for every touch: the ones let go are kept for the next.
    readonly Stack<Pair> spare = new();
    // Snapshots of a receiver's components, one for each call still running.
    readonly Stack<List<Component>> receivers = new();
    readonly List<IDynamicTreeProxy> candidates = new();

    sealed class Pair
    {
        public Collider A = null!, B = null!;   // A has the lower id
        public bool Trigger, TriggerA, TriggerB;
        public bool AtEnd;                       // still touching at the end of the step, not only on the way
        public GameObject? BodyObjA, BodyObjB;   // the bodies' objects when the pair was found
        public Vector3 Point, VelA, VelB;
    }

    public ContactTracker(PhysicsSystem sys) => this.sys = sys;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = sys.ColliderOf(shapeA);
        var b = sys.ColliderOf(shapeB);
        if (a == null || b == null) return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        if (a.BuiltKey.Trigger || b.BuiltKey.Trigger)
        {
            if (penetration >= 0f && TriggerAllowed(a, b)) Record(a, b, true, ((pointA + pointB) * 0.5f).ToN());
            return false;
        }
        if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (penetration >= -CollisionSlop && CollisionAllowed(a, b)) Record(a, b, false, ((pointA + pointB) * 0.5f).ToN());
        return true;
    }

    // Trigger messages need a body on at least one side; collisions need a dynamic one.
    static bool TriggerAllowed(Collider a, Collider b) => !a.Body!.IsStatic || !b.Body!.IsStatic;
    static bool CollisionAllowed(Collider a, Collider b) => a.Body!.IsDynamic || b.Body!.IsDynamic;

    void Record(Collider a, Collider b, bool trigger, Vector3 point, bool atEnd = true)
    {
        if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
        var key = (a.PhysicsId, b.PhysicsId);
        if (now.TryGetValue(key, out var known)) { known.AtEnd |= atEnd; return; }
        var p = spare.Count > 0 ? spare.Pop() : new Pair();
        p.A = a; p.B = b; p.Trigger = trigger; p.Point = point; p.AtEnd = atEnd;
        p.TriggerA = a.BuiltKey.Trigger; p.TriggerB = b.BuiltKey.Trigger;
        p.BodyObjA = a.Body!.Rb?.GameObject; p.BodyObjB = b.Body!.Rb?.GameObject;
        p.VelA = a.Body!.J.Velocity.ToN(); p.VelB = b.Body!.J.Velocity.ToN();
        now[key] = p;
    }

    /// <summary>Completes this step's set of touching pairs and finds the ones that began.</summary>
    public void AfterStep(List<PhysicsBody> bodies)
    {
        foreach (var b in bodies)
            if (b.Shapes.Count > 0 && Moved(b)) Sweep(b);
        foreach (var (key, p) in prev)
        {
            if (now.ContainsKey(key)) continue;
            var ba = p.A.Body;
            var bb = p.B.Body;
            if (ba == null || bb == null || !p.A.IsLive || !p.B.IsLive) continue;
            // Jitter2 tests neither sleeping pairs nor pairs without a dynamic body; moved bodies were swept.
            if (p.AtEnd && !Moved(ba) && !Moved(bb)) now[key] = p;
        }
        enters.Clear();
        foreach (var (key, p) in now) if (!prev.ContainsKey(key)) enters.Add(p);
        enters.Sort(static (x, y) => x.A.PhysicsId != y.A.PhysicsId
            ? x.A.PhysicsId.CompareTo(y.A.PhysicsId) : x.B.PhysicsId.CompareTo(y.B.PhysicsId));
        (prev, now) = (now, prev);
        // What was touching a step ago and is not carried on is free again.
        foreach (var (key, p) in now)
            if (!prev.TryGetValue(key, out var kept) || kept != p) Recycle(p);
        now.Clear();
    }

    static bool Moved(PhysicsBody b) => b.Teleported || b.J.Position != b.SweepFromPos || b.J.Orientation != b.SweepFromRot;

    // Sweeps each shape of a moved body from its previous pose against triggers (or, if it is a trigger, against
    // everything) and records the pairs it met on the way.
    void Sweep(PhysicsBody b)
    {
        if (sys.TriggerShapes.Count == 0) return;
        var from = b.Teleported ? b.J.Position : b.SweepFromPos;   // a jump is only tested where it lands
        var rot = b.J.Orientation;
        var motion = b.J.Position - from;
        foreach (var s in b.Shapes)
        {
            var c = sys.ColliderOf(s);
            if (c == null || !c.IsLive) continue;
            s.CalculateBoundingBox(rot, from, out var box0);
            var box = JBoundingBox.CreateMerged(box0, s.WorldBoundingBox);
            candidates.Clear();
            if (c.BuiltKey.Trigger) sys.World.DynamicTree.Query(candidates, box);
            else foreach (var t in sys.TriggerShapes) if (!JBoundingBox.Disjoint(t.WorldBoundingBox, box)) candidates.Add(t);
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape o || o.RigidBody == b.J || o.RigidBody?.Tag is not PhysicsBody ob) continue;
                var oc = sys.ColliderOf(o);
                if (oc == null || !oc.IsLive || !(c.BuiltKey.Trigger || oc.BuiltKey.Trigger) || !TriggerAllowed(c, oc)) continue;
                if (now.TryGetValue(c.PhysicsId < oc.PhysicsId ? (c.PhysicsId, oc.PhysicsId) : (oc.PhysicsId, c.PhysicsId), out var seen)
                    && seen.AtEnd) continue;
                // The other side may have moved too: sweep in its frame of motion.
                bool otherMoves = !ob.Teleported && ob.J.Position != ob.SweepFromPos;
                var oFrom = otherMoves ? ob.SweepFromPos : ob.J.Position;
                var oMotion = otherMoves ? ob.J.Position - ob.SweepFromPos : JVector.Zero;
                var oRot = ob.J.Orientation;
                if (NarrowPhase.Sweep(s, o, rot, oRot, from, oFrom, motion, oMotion,
                        out var pa, out _, out _, out float lambda) && lambda <= 1f)
                {
                    var end = b.J.Position;
                    var oEnd = ob.J.Position;
                    bool atEnd = NarrowPhase.Overlap(s, o, rot, oRot, end, oEnd);
                    Record(c, oc, true, (pa + motion * lambda).ToN(), atEnd);
                }
            }
        }
    }

    /// <summary>Calls the enter callbacks of this step's new pairs, in collider creation order.</summary>
    public void Deliver()
    {
        if (enters.Count == 0) return;
        // The callbacks may change the world; the pairs of this step are handed out from a list of their own.
        (delivering, enters) = (enters, delivering);
        enters.Clear();
        foreach (var p in delivering)
        {
            if (p.Trigger)
            {
                TriggerSide(p.A, p.TriggerA, p.BodyObjA, p.B);
                TriggerSide(p.B, p.TriggerB, p.BodyObjB, p.A);
            }
            else
            {
                CollisionSide(p.BodyObjA ?? p.A.GameObject, p.B, p.Point, p.VelB - p.VelA);
                CollisionSide(p.BodyObjB ?? p.B.GameObject, p.A, p.Point, p.VelA - p.VelB);
            }
        }
        delivering.Clear();
    }

    void Recycle(Pair p)
    {
        p.A = p.B = null!;
        p.BodyObjA = p.BodyObjB = null;
        spare.Push(p);
    }

    // A receiver's components as they were when the call began: a callback may add or remove some.
    List<Component> Receivers(GameObject go)
    {
        var list = receivers.Count > 0 ? receivers.Pop() : new List<Component>();
        list.AddRange(go.Components);
        return list;
    }

    void Done(List<Component> list)
    {
        list.Clear();
        receivers.Push(list);
    }

    // The trigger's own object and its body's object hear about the other; a plain collider's side is told
    // on its body's object, or its own object when it has no body.
    void TriggerSide(Collider self, bool isTrigger, GameObject? rbo, Collider other)
    {
        if (isTrigger)
        {
            SendTrigger(self.GameObject, other);
            if (rbo != null && rbo != self.GameObject) SendTrigger(rbo, other);
        }
        else SendTrigger(rbo ?? self.GameObject, other);
    }

    void SendTrigger(GameObject go, Collider other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = Receivers(go);
        foreach (var comp in comps)
            if (comp is ITriggerListener l && !comp.IsDestroyed)
            {
                try { l.OnTriggerEnter(other); }
                catch (Exception e) { go.Runtime.LogException(e); }
            }
        Done(comps);
    }

    // The other side's velocity relative to the receiver, taken before the contact was resolved.
    void CollisionSide(GameObject go, Collider other, Vector3 point, Vector3 relativeVelocity)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        Collision? info = null;
        var comps = Receivers(go);
        foreach (var comp in comps)
            if (comp is ICollisionListener l && !comp.IsDestroyed)
            {
                info ??= new Collision(other, point, relativeVelocity);
                try { l.OnCollisionEnter(info); }
                catch (Exception e) { go.Runtime.LogException(e); }
            }
        Done(comps);
    }
}
