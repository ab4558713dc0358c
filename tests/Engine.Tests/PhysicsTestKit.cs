/*
 * Supplies the scene builders, the frame runner and the recording components shared by the physics
 * tests. Box, Ball and Floor create objects that are ready to collide, Run steps the runtime, and
 * the probes collect messages for later assertions. Objects get a Rigidbody only on request;
 * without one they serve as static scenery.
 */
using System.Numerics;
namespace CardRelay.Engine.Tests;

/// <summary>Small builders for physics scenes: boxes, balls, probes that record contacts.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// The kinematic flag has an effect only together with body, because it is set on the Rigidbody
    /// created here.
    /// </summary>
    public static GameObject Box(string name, Vector3 pos, Vector3 size, bool body = false, bool trigger = false,
        bool kinematic = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return go;
    }

    public static GameObject Ball(string name, Vector3 pos, float radius, bool body = false, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// Centred half its height below zero, so the top is at y = 0 and a unit box at rest has its
    /// centre at 0.5.
    /// </summary>
    public static GameObject Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// Rounds to whole frames of 1/60 s, so 0.1 s is 6 frames. Tests that check a single physics
    /// step call Frame with 1/50 s instead.
    /// </summary>
    public static void Run(Runtime rt, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
    }

    /// <summary>A closed unit cube centred on the origin, faces pointing out.</summary>
    public static Mesh Cube()
    {
        var m = new Mesh("cube");
        var v = new List<Vector3>();
        // Each bit of i picks a side on one axis: i = 5 is binary 101, which gives (0.5, -0.5,
        // 0.5).
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        m.Vertices = v.ToArray();
        // Two triangles per face, wound so that the cross product of the first two edges points
        // outwards. Changing the vertex numbering above would break this.
        m.Triangles = new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 };
        m.MarkChanged();
        return m;
    }
}

/// <summary>Records every trigger enter it hears, by the other collider's object name.</summary>
internal sealed class TriggerProbe : Component, ITriggerListener
{
    /// <summary>
    /// Holds the colliders themselves, in order and with repeats, so a double enter shows up as a
    /// second entry.
    /// </summary>
    public readonly List<Collider> Others = new();
    public void OnTriggerEnter(Collider other) => Others.Add(other);
}

/// <summary>
/// Stores each collision whole, so tests can look at its collider, body, transform and relative
/// velocity after the run.
/// </summary>
internal sealed class CollisionProbe : Component, ICollisionListener
{
    public readonly List<Collision> Hits = new();
    public void OnCollisionEnter(Collision collision) => Hits.Add(collision);
}

/// <summary>Moves its object by its transform every frame, like the thrown card.</summary>
internal sealed class TransformMover : Component
{
    public Vector3 Velocity { get; set; }
    /// <summary>
    /// Writes the position directly and leaves the Rigidbody's velocity alone; at 5 units per
    /// second and 60 frames this is about 0.083 per frame.
    /// </summary>
    protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}
