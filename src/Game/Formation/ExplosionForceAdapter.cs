namespace CardRelay.Game;

/// <summary>
/// Stand-in for the physics body's own explosion force until the physics system is in: the blast as one step of
/// force at the body's centre, falling off linearly to nothing at the radius. The body's own method, once it
/// exists, takes precedence over this one at every call site.
/// </summary>
internal static class ExplosionForceAdapter
{
    public static void AddExplosionForce(this Rigidbody body, float force, Vector3 centre, float radius)
    {
        if (body.IsKinematic || !float.IsFinite(force)) return;
        var away = body.Transform.Position - centre;
        float d = away.Length();
        if (radius > 0f && d > radius) return;
        float strength = radius > 0f ? force * (1f - d / radius) : force;
        var dir = d > 1e-6f ? away / d : Vector3.UnitY;
        body.Velocity += dir * (strength * body.GameObject.Runtime.Time.FixedDeltaTime / body.Mass);
    }
}
