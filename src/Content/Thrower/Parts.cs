namespace CardRelay.Content;

/// <summary>Small builders shared by the thrower content: coloured boxes and one-shot particle bursts.</summary>
internal static class Parts
{
    public static GameObject Box(string name, Transform parent, Vector3 localPos, Vector3 size, Color color, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPos;
        if (euler is Vector3 e) go.Transform.LocalEulerAngles = e;
        // one material a colour, shared, so still boxes of a colour can draw as one mesh
        go.AddComponent<MeshRenderer>().Set(MeshFactory.Cube(size), PropPalette.Lit(color));
        return go;
    }

    public static GameObject Child(string name, Transform parent, Vector3 localPos)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPos;
        return go;
    }

    /// <summary>A burst effect that plays once when it is made (or shown again).</summary>
    public static Template Burst(string name, ParticleLook look, Color a, Color b, int count, float speed, float life, float gravity = 0f)
    {
        return new Template(name, go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.Loop = false;
            ps.Duration = life;
            ps.Look = look;
            ps.StartColorA = a;
            ps.StartColorB = b;
            // Lifetimes run from 60% of life up to life, so a life of 0.5 gives 0.3 to 0.5.
            ps.StartLifetime = new MinMax(life * 0.6f, life);
            ps.StartSpeed = new MinMax(speed * 0.5f, speed);
            ps.StartSize = new MinMax(0.08f, 0.18f);
            ps.Gravity = gravity;
            // With no steady rate, the burst at time 0 emits the whole count.
            ps.Emission.RateOverTime = 0f;
            ps.Emission.AddBurst(0f, count);
        });
    }
}
