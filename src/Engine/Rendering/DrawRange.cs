namespace CardRelay.Engine;

/// <summary>
/// The camera distances a mesh draws at: from <see cref="From"/> up to, not including, <see cref="To"/>,
/// measured from the eye to the nearest point of the mesh's world box. A detailed copy drawn up to some distance
/// and a plain copy drawn from that distance on, both with the same box, take turns: exactly one of them draws.
/// </summary>
public readonly record struct DrawRange(float From, float To)
{
    /// <summary>Every distance: the range of a mesh with no other copy.</summary>
    public static readonly DrawRange Always = new(0f, float.PositiveInfinity);

    public static DrawRange Within(float distance) => new(0f, distance);
    public static DrawRange Beyond(float distance) => new(distance, float.PositiveInfinity);

    public bool IsAlways => From <= 0f && float.IsPositiveInfinity(To);

    /// <summary>Whether a mesh whose world box is <paramref name="box"/> draws for an eye at <paramref name="eye"/>.</summary>
    public bool Includes(Vector3 eye, in Bounds box)
    {
        if (IsAlways) return true;
        // squared distances: the same comparison for the near and the far copy, with no rounding between them
        var d = Vector3.Max(Vector3.Max(box.Min - eye, eye - box.Max), Vector3.Zero);
        float dd = d.LengthSquared();
        return dd >= From * From && dd < To * To;
    }
}
