namespace CardRelay.Engine;

/// <summary>A value drawn uniformly between two bounds for each new particle; one number converts to a fixed value.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);
}

public enum ParticleShapeKind : byte { Sphere, Cone, Box }

/// <summary>
/// Where particles are born and which way they leave, in the emitter's own axes: a sphere throws them outward
/// from inside its volume; a cone sprays them along the emitter's up axis from a disc, spreading up to
/// <see cref="Angle"/> degrees; a box lets them start anywhere inside and leave along up.
/// </summary>
public readonly record struct ParticleShape(ParticleShapeKind Kind, float Radius, float Angle, Vector3 Size)
{
    public static ParticleShape Sphere(float radius) => new(ParticleShapeKind.Sphere, radius, 0f, Vector3.Zero);
    public static ParticleShape Cone(float angle, float radius) => new(ParticleShapeKind.Cone, radius, angle, Vector3.Zero);
    public static ParticleShape Box(Vector3 size) => new(ParticleShapeKind.Box, 0f, 0f, size);
}

/// <summary>A number of particles at once, at a time of each cycle (from 0 up to, not including, the duration).</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// The emitter of a <see cref="ParticleSystem"/>. Switching it off stops new particles at once; the live
/// ones finish their lives.
/// </summary>
public sealed class ParticleEmission
{
    public bool Enabled { get; set; } = true;
    /// <summary>New particles per second of playback.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleEmission AddBurst(float time, int count)
    {
        Bursts.Add(new ParticleBurst(time, count));
        return this;
    }
}

/// <summary>
/// Cheap particles simulated on the CPU in world space. Each plays for <see cref="Duration"/> (again and again
/// when looping), emitting at a rate and in bursts; every particle flies with gravity and drag, spins, and
/// changes size and colour over its life. Its randomness is its own, so effects never change the game's draws.
/// Playback: <see cref="Play"/> starts (also on activation with <see cref="PlayOnAwake"/>), <see cref="Stop"/>
/// ends emission and lets the live particles finish, <see cref="Clear"/> removes them. A one-shot system
/// stops by itself once its duration is over and its last particle is gone.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] particles = [];
    int count;
    bool playing;
    bool alive;
    float time;
    float rateCarry;
    uint rng;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMax StartLifetime { get; set; } = new(1f, 1f);
    public MinMax StartSpeed { get; set; } = new(2f, 2f);
    public MinMax StartSize { get; set; } = new(0.2f, 0.2f);
    /// <summary>Each particle takes a colour between these two.</summary>
    public Color StartColorA { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;
    public Color StartColor { set { StartColorA = value; StartColorB = value; } }
    /// <summary>Multiple of the world's gravity (9.81 downward).</summary>
    public float Gravity { get; set; }
    /// <summary>Share of speed lost per second (roughly): 0 none, 2 a quick stop.</summary>
    public float Drag { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere(0.1f);
    /// <summary>Colour multiplier at birth and at death, blended over the life; the alpha fades the particle.</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Size multiplier at birth and at death.</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;
    /// <summary>Turning speed of each particle, degrees per second.</summary>
    public MinMax Spin { get; set; } = new(0f, 0f);
    public ParticleLook Look { get; set; } = ParticleLook.Glow;
    /// <summary>Drawn adding light (sparks, glows) instead of covering what is behind.</summary>
    public bool Additive { get; set; }
    public int MaxParticles { get; set; } = 200;
    /// <summary>Destroy the object once the system has finished.</summary>
    public bool DestroyOnFinish { get; set; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UnscaledTime { get; set; }
    public ParticleEmission Emission { get; } = new();
    /// <summary>Seed of this system's own random stream; given from a runtime-wide counter when it wakes.</summary>
    public uint Seed { get => seed; set { seed = value; rng = Scramble(value); } }
    uint seed;

    /// <summary>From Play until Stop or until a one-shot has finished.</summary>
    public bool IsPlaying => playing;
    /// <summary>Playing and still within its duration (any time, when looping).</summary>
    public bool IsEmitting => playing && (Loop || time < Duration);
    /// <summary>Playing or still showing particles.</summary>
    public bool IsLive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => time;
    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    internal int SystemIndex = -1;

    /// <summary>Plays a one-shot effect template at a pose, reusing an instance whose effect is over.</summary>
    public static GameObject PlayEffect(Template template, Vector3 position, Quaternion rotation) =>
        ParticleUpdateSystem.For(Runtime.Current).PlayEffect(template, position, rotation);

    protected override void Awake()
    {
        var system = ParticleUpdateSystem.For(GameObject.Runtime);
        if (seed == 0) Seed = system.NextSeed();
    }

    protected override void OnEnable()
    {
        ParticleUpdateSystem.For(GameObject.Runtime).Register(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        GameObject.Runtime.GetSystem<ParticleUpdateSystem>()?.Unregister(this);
        playing = false;
        alive = false;
        count = 0;
    }

    // A hit effect is made for every hit: once it is over or gone, its buffer goes back for the next one.
    protected override void OnDestroy() => ReleaseBuffer();

    void ReleaseBuffer()
    {
        count = 0;
        GameObject.Runtime.GetSystem<ParticleUpdateSystem>()?.ReturnBuffer(particles);
        particles = [];
    }

    /// <summary>Starts from the top of the cycle; a system already playing goes on undisturbed.</summary>
    public void Play()
    {
        if (playing) return;
        playing = true;
        alive = true;
        time = 0f;
        rateCarry = 0f;
    }

    /// <summary>No new particles; the live ones finish.</summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Makes particles now, whatever the emission settings (used for one-off puffs).</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        var t = Transform;
        Vector3 origin = t.Position;
        Quaternion rotation = t.WorldRotation;
        Vector3 scale = t.LossyScale;
        for (int i = 0; i < n && count < particles.Length; i++) Spawn(origin, rotation, scale);
    }

    /// <summary>One step of dt seconds: live particles move and age, then the emitter makes new ones.</summary>
    internal void Simulate(float scaledDt, float unscaledDt)
    {
        float dt = UnscaledTime ? unscaledDt : scaledDt;
        if (dt > 0f) Advance(dt);

        if (playing && dt > 0f)
        {
            float from = time;
            float to = time + dt;
            if (Emission.Enabled)
            {
                int n = BurstsBetween(from, to);
                float rate = Emission.RateOverTime;
                if (rate > 0f && (Loop || from < Duration))
                {
                    float span = Loop ? dt : MathF.Min(to, Duration) - from;
                    rateCarry += rate * span;
                    int k = (int)rateCarry;
                    rateCarry -= k;
                    n += k;
                }
                if (n > 0) Emit(n);
            }
            time = Loop && Duration > 0f ? Repeat(to, Duration) : MathF.Min(to, Duration);
            if (!Loop && time >= Duration && count == 0) playing = false;
        }

        if (alive && !playing && count == 0)
        {
            alive = false;
            // Nothing to draw until it plays again: its buffer serves the next effect meanwhile.
            ReleaseBuffer();
            if (DestroyOnFinish) Destroy(GameObject);
        }
    }

    static float Repeat(float t, float length) { t %= length; return t < 0f ? t + length : t; }

    // Bursts whose time falls in [from, to) of the cycle, with the wrap of a looping cycle.
    int BurstsBetween(float from, float to)
    {
        var bursts = Emission.Bursts;
        if (bursts.Count == 0 || Duration <= 0f) return 0;
        int n = 0;
        if (!Loop)
        {
            if (from >= Duration) return 0;
            to = MathF.Min(to, Duration);
            for (int i = 0; i < bursts.Count; i++)
                if (bursts[i].Time >= from && bursts[i].Time < to) n += bursts[i].Count;
            return n;
        }
        int cycles = 0;
        while (to > from && cycles++ < 16)
        {
            float end = MathF.Min(to, Duration);
            for (int i = 0; i < bursts.Count; i++)
                if (bursts[i].Time >= from && bursts[i].Time < end) n += bursts[i].Count;
            if (to < Duration) break;
            from = 0f;
            to -= Duration;
        }
        return n;
    }

    void Advance(float dt)
    {
        float fall = -9.81f * Gravity * dt;
        float keep = Drag > 0f ? 1f / (1f + Drag * dt) : 1f;
        Color c0 = ColorOverLifeStart, c1 = ColorOverLifeEnd;
        float s0 = SizeOverLifeStart, s1 = SizeOverLifeEnd;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            // Average of the old and new velocity: a thrown arc lands where it should at any frame rate.
            var before = p.Velocity;
            p.Velocity.Y += fall;
            p.Velocity *= keep;
            p.Position += (before + p.Velocity) * (0.5f * dt);
            p.Rotation += p.Spin * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (s0 + (s1 - s0) * life);
            p.Color = p.StartColor * Color.Lerp(c0, c1, life);
        }
    }

    void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (particles.Length == max) return;
        var buffers = ParticleUpdateSystem.For(GameObject.Runtime);
        var next = buffers.RentBuffer(max);
        count = Math.Min(count, max);
        Array.Copy(particles, next, count);
        buffers.ReturnBuffer(particles);
        particles = next;
    }

    void Spawn(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        var shape = Shape;
        Vector3 offset, dir;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Cone:
            {
                float phi = NextFloat() * MathF.Tau;
                float spread = shape.Angle * Mathf.Deg2Rad * NextFloat();
                float r = shape.Radius * MathF.Sqrt(NextFloat());
                float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                offset = new Vector3(r * cos, 0f, r * sin);
                dir = new Vector3(MathF.Sin(spread) * cos, MathF.Cos(spread), MathF.Sin(spread) * sin);
                break;
            }
            case ParticleShapeKind.Box:
                offset = new Vector3((NextFloat() - 0.5f) * shape.Size.X, (NextFloat() - 0.5f) * shape.Size.Y, (NextFloat() - 0.5f) * shape.Size.Z);
                dir = Vec.Up;
                break;
            default:
                dir = UnitVector();
                offset = dir * (shape.Radius * MathF.Cbrt(NextFloat()));
                break;
        }

        ref var p = ref particles[count++];
        p.Position = origin + Rotation.Rotate(rotation, offset * scale);
        p.Velocity = Rotation.Rotate(rotation, dir) * Pick(StartSpeed);
        p.Lifetime = MathF.Max(1e-3f, Pick(StartLifetime));
        p.Age = 0f;
        p.StartSize = Pick(StartSize);
        p.Size = p.StartSize * SizeOverLifeStart;
        p.StartColor = Color.Lerp(StartColorA, StartColorB, NextFloat());
        p.Color = p.StartColor * ColorOverLifeStart;
        p.Rotation = NextFloat() * 360f;
        p.Spin = Pick(Spin);
    }

    Vector3 UnitVector()
    {
        float z = NextFloat() * 2f - 1f;
        float phi = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    float Pick(MinMax m) => m.Min + (m.Max - m.Min) * NextFloat();

    // xorshift32: small, fast, and separate from the game's random source.
    float NextFloat()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    static uint Scramble(uint s)
    {
        s = (s ^ 61u) ^ (s >> 16);
        s *= 9u;
        s ^= s >> 4;
        s *= 0x27D4EB2Du;
        s ^= s >> 15;
        return s == 0 ? 0x9E3779B9u : s;
    }
}
