namespace CardRelay.Engine;

/// <summary>
/// Steps every particle system on an active object just before rendering, and hands out the seeds of their
/// random streams in wake order, so a run replays the same effects. Added by the first particle system.
/// </summary>
public sealed class ParticleUpdateSystem : EngineSystem
{
    readonly List<ParticleSystem> systems = new();
    uint seedCounter;

    public static ParticleUpdateSystem For(Runtime runtime) =>
        runtime.GetSystem<ParticleUpdateSystem>() ?? runtime.AddSystem(new ParticleUpdateSystem());

    /// <summary>Enabled particle systems on active objects: what the renderer draws.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    // Particle buffers of finished systems, by length, for the next system of the same size.
    readonly Dictionary<int, Stack<Particle[]>> spareBuffers = new();

    internal Particle[] RentBuffer(int length)
    {
        if (length == 0) return [];
        return spareBuffers.TryGetValue(length, out var spare) && spare.Count > 0 ? spare.Pop() : new Particle[length];
    }

    internal void ReturnBuffer(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!spareBuffers.TryGetValue(buffer.Length, out var spare)) spareBuffers[buffer.Length] = spare = new Stack<Particle[]>();
        // A burst of effects at once keeps a few; more than that would only hold memory.
        if (spare.Count < 16) spare.Push(buffer);
    }

    internal uint NextSeed() => ++seedCounter * 0x9E3779B9u + 0x7F4A7C15u;

    // One-shot effects made from a template, to be played again once over.
    readonly Dictionary<Template, List<ParticleSystem>> played = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Plays a one-shot effect template at a pose: an instance of it whose effect is over is moved there and
    /// played again, with the seed a new instance would draw now; otherwise a new instance is made and kept. A hit
    /// effect comes with every hit, and a new object each time was garbage in every flight. Templates other than
    /// a lone particle system on its root are always made anew.
    /// </summary>
    public GameObject PlayEffect(Template template, Vector3 position, Quaternion rotation)
    {
        if (played.TryGetValue(template, out var kept))
        {
            for (int i = 0; i < kept.Count; i++)
            {
                var ps = kept[i];
                if (ps.IsDestroyed) { kept[i] = kept[^1]; kept.RemoveAt(kept.Count - 1); i--; continue; }
                var go = ps.GameObject;
                if (ps.IsLive || !ps.Enabled || !go.ActiveInHierarchy || go.Transform.Parent != null) continue;
                go.Transform.SetPositionAndRotation(position, rotation);
                ps.Seed = NextSeed();
                ps.Play();
                return go;
            }
        }
        var made = Runtime.Instantiate(template, position, rotation, null);
        if (made.Transform.ChildCount == 0 && made.GetComponent<ParticleSystem>() is { Loop: false } one
            && made.Components.Count == 1)
        {
            if (kept == null) played[template] = kept = new List<ParticleSystem>();
            kept.Add(one);
        }
        return made;
    }

    /// <summary>
    /// Has at least count instances of a one-shot effect at hand, built now (see <see cref="Runtime.Prebuild"/>)
    /// rather than by the hits that play them: for a scene that knows how many may be playing at once.
    /// </summary>
    public void Prebuild(Template template, int count)
    {
        if (!played.TryGetValue(template, out var kept)) played[template] = kept = new List<ParticleSystem>(count);
        else if (kept.Capacity < count) kept.Capacity = count;
        int missing = count - kept.Count - Runtime.PrebuiltCount(template);
        if (missing > 0) Runtime.Prebuild(template, missing);
    }

    internal void Register(ParticleSystem p)
    {
        if (p.SystemIndex >= 0) return;
        p.SystemIndex = systems.Count;
        systems.Add(p);
    }

    internal void Unregister(ParticleSystem p)
    {
        int i = p.SystemIndex;
        if (i < 0) return;
        int last = systems.Count - 1;
        systems[i] = systems[last];
        systems[i].SystemIndex = i;
        systems.RemoveAt(last);
        p.SystemIndex = -1;
    }

    public override void PreRender(float dt)
    {
        float unscaled = Runtime.Time.UnscaledDeltaTime;
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (i >= systems.Count) continue;
            var p = systems[i];
            if (p.IsDestroyed) continue;
            p.Simulate(dt, unscaled);
        }
    }
}
