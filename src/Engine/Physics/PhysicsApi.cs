namespace CardRelay.Engine;

// The physics surface the game uses. Bodies and colliders are components; the physics system (on Jitter2)
// steps in the fixed loop and delivers contacts after each step.

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Receives the start of a trigger contact. Called by the physics system after the step.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Receives the start of a physical collision. Called by the physics system after the step.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>What a collision listener learns about the other side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The body's transform when the other side has one, else the collider's.</summary>
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Collider.Transform;
    public Vector3 Point { get; }
    public Vector3 RelativeVelocity { get; }
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public Transform Transform => Collider.AttachedRigidbody != null ? Collider.AttachedRigidbody.Transform : Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
