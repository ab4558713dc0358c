namespace CardRelay.Game;

/// <summary>
/// A pickup's cards on their way into a formation. Child 0 belongs to the pickup and stays; children 1 and up
/// are the cards. Once touched, the formation calls <see cref="Move"/> every frame; later cards pull faster.
/// </summary>
public class Ball_move : Component
{
    public List<Transform> bb = new();
    public float speed = 3.0f;

    /// <summary>Cards closer than this to the holder's centre join it.</summary>
    const float ArriveDistance = 0.1f;

    protected override void Start()
    {
        for (int i = 1; i < Transform.ChildCount; i++) bb.Add(Transform.GetChild(i));
    }

    /// <summary>One step of every remaining card toward <paramref name="target"/>; arrivals become its last children.</summary>
    public void Move(Transform target)
    {
        var goal = target.Position;
        float dt = Time.DeltaTime;
        for (int i = 0; i < bb.Count; i++)
        {
            var c = bb[i];
            if (c.GameObject.IsDestroyed) { bb.RemoveAt(i); continue; }
            var p = Vec.Lerp(c.Position, goal, (speed + i) * dt);
            c.Position = p;
            if (Vector3.Distance(p, goal) < ArriveDistance)
            {
                c.SetParent(target, true);
                // The card that slides into this slot waits for the next frame.
                bb.RemoveAt(i);
            }
        }
    }
}
