/*
 * Holds each game object's local pose and its place in the tree, and derives the world pose from
 * them on demand. A change to the local pose or the parent only marks the node and its descendants
 * dirty; the next world read runs Refresh, which climbs the parent chain as far as needed and
 * caches the result. World setters convert their value into the parent's space and store it as
 * local, so the local fields are the source and the world fields a cache. The runtime keeps the
 * list of parentless objects, and SetParent moves an object between that list and a parent's
 * children.
 */
namespace CardRelay.Engine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a game object within its parent. World values are derived from the
/// parent chain and cached until something above changes. Non-finite positions are ignored: a NaN
/// would poison every child and the physics.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    /// <summary>
    /// List order is sibling order. An object sits either here, in its parent's list, or among the
    /// runtime's roots.
    /// </summary>
    internal readonly List<Transform> children = new();

    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;

    /// <summary>Makes room for this many children, for an object that will be handed them while the game plays.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), "Transform child out of bounds");
        return children[index];
    }

    /// <summary>A snapshot of the direct children, safe to iterate while reparenting.</summary>
    public Transform[] Children() => children.ToArray();

    public Vector3 LocalPosition { get => localPosition; set { if (!Mathf.IsFinite(value)) return; localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalising keeps rounding errors from building up when Rotate multiplies onto the stored
    /// value again and again.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    /// <summary>
    /// Scale also advances the runtime's HierarchyVersion, as reparenting does; the position and
    /// rotation setters leave it alone.
    /// </summary>
    public Vector3 LocalScale { get => localScale; set { localScale = value; GameObject.Runtime.HierarchyVersion++; MarkDirty(); } }

    public Vector3 LocalEulerAngles { get => Rotation.ToEuler(localRotation); set => LocalRotation = Rotation.Euler(value); }
    public Vector3 EulerAngles { get => Rotation.ToEuler(WorldRotation); set => WorldRotation = Rotation.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (!Mathf.IsFinite(value)) return;
            if (parent == null) localPosition = value;
            else localPosition = parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion WorldRotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            value = Quaternion.Normalize(value);
            // World is parent times local, so local is the parent's inverse times world: under a
            // parent turned 90 degrees about Y, a world turn of 120 is stored as 30.
            localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.WorldRotation) * value);
            MarkDirty();
        }
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            // Multiplies axis by axis up the chain, without regard to rotations between levels,
            // and is worked out anew on each read.
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Vector3 Forward => Rotation.Rotate(WorldRotation, Vec.Forward);
    public Vector3 Right => Rotation.Rotate(WorldRotation, Vec.Right);
    public Vector3 Up => Rotation.Rotate(WorldRotation, Vec.Up);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(p, inv);
    }

    /// <summary>
    /// Only rotation applies, so the length of the direction is kept whatever the scale or
    /// position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Rotation.Rotate(WorldRotation, d);
    public Vector3 InverseTransformDirection(Vector3 d) => Rotation.Rotate(Quaternion.Inverse(WorldRotation), d);

    /// <summary>Moves by a vector, in local axes (Self) or world axes.</summary>
    public void Translate(Vector3 v, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(v) : v;

    /// <summary>Turns about an axis; Self uses the object's own axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // The right-hand factor acts first: a turn placed on the right is about the object's own
        // axes, one placed on the left is about the world's.
        if (space == Space.Self) LocalRotation = localRotation * Rotation.AngleAxis(degrees, axis);
        else WorldRotation = Rotation.AngleAxis(degrees, axis) * WorldRotation;
    }

    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = Rotation.Euler(eulers);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else WorldRotation = q * WorldRotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vec.Up);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        if (!Mathf.IsFinite(d)) return;
        WorldRotation = Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The setters work separately: a non-finite position is skipped, yet the rotation is still
        // applied.
        Position = position;
        WorldRotation = rotation;
    }

    /// <summary>Reparents; with worldPositionStays the world pose is kept and the local pose recomputed.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new InvalidOperationException("A transform cannot be its own parent.");
        // A cycle would make the walks up the parent chain endless. Both checks come before any
        // change, so a throw leaves the tree as it was.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under its own child.");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Must be read before the links change, because all three are worked out through the old
        // parent.
        if (worldPositionStays) { wp = Position; wr = WorldRotation; ws = LossyScale; }

        var runtime = GameObject.Runtime;
        // Removing and then adding puts the object last among its siblings, even when the parent
        // stays the same.
        if (parent != null) parent.children.Remove(this);
        else runtime.RemoveRoot(GameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else runtime.AddRoot(GameObject);

        if (worldPositionStays)
        {
            // Fields are written directly, so the subtree is marked dirty once, at the end,
            // instead of once per setter.
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.WorldRotation) * wr);
                var ps = parent.LossyScale;
                // World scale 2 under a parent of scale 4 becomes local 0.5.
                localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        runtime.HierarchyVersion++;
        MarkDirty();
        // Comes last, when links, local pose and dirty marks are already settled.
        GameObject.OnHierarchyChanged();
    }

    /// <summary>
    /// A parent axis scaled to nearly zero has no usable quotient, so the undivided world scale is
    /// kept.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public void DetachChildren()
    {
        // Walks a copy, since SetParent takes each child out of this list. The children keep their
        // world pose.
        foreach (var c in children.ToArray()) c.SetParent(null);
    }

    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : GameObject.Runtime.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : null;
        if (list == null) { GameObject.Runtime.SetRootIndex(GameObject, index); return; }
        list.Remove(this);
        // The index counts positions after removal: moving A to 2 in A, B, C leaves B, C and gives
        // B, C, A. Larger values, such as int.MaxValue, clamp to the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string childName)
    {
        // Looks at direct children only; the first in sibling order wins when names repeat.
        foreach (var c in children) if (c.Name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at the object itself, so a transform counts as its own child here.
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        // Stopping at a dirty node saves walking the same subtree again when several setters run
        // between two reads.
        if (worldDirty) { PropagateIfNeeded(); return; }
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    // A node already dirty may have clean children (they were refreshed through a different path).
    void PropagateIfNeeded()
    {
        foreach (var c in children) if (!c.worldDirty) c.MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // Vectors are rows here, so the leftmost matrix acts first: with scale 2 and translation
        // 5, a local x of 1 lands at 7.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, so a clean node is never
            // built on a stale ancestor.
            localToWorld = local * parent.LocalToWorld;
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRotation = Quaternion.Normalize(parent.WorldRotation * localRotation);
        }
        worldDirty = false;
    }
}
