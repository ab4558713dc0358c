/*
 * Checks particle emission, motion, appearance, playback and memory use by stepping a runtime in
 * fixed 1/60 second frames. xUnit creates a new instance of the class for each test, so the seeded
 * runtime field is fresh every time and is disposed afterwards. Make configures an effect in
 * whichever runtime is current, and Step or a direct Frame call then simulates it. Run and Effects
 * build runtimes of their own, so a test that goes back to the field after them has to make it
 * current again.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public sealed class ParticleTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// The fixed seed makes random lifetimes, speeds and directions repeat from run to run.
    /// </summary>
    readonly Runtime runtime = new(seed: 3);

    public void Dispose() => runtime.Dispose();

    void Step(float seconds)
    {
        // Rounds instead of truncating, because a quotient such as 0.4 / Dt may land just below 24
        // and would lose a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) runtime.Frame(Dt);
    }

    /// <summary>
    /// Rate and speed default to zero, so unless a test asks for more, particles come only from its
    /// bursts and get no starting speed. The settings are applied after AddComponent and before the
    /// first frame simulates them.
    /// </summary>
    static ParticleSystem Make(Vector3 at, bool loop, float lifetime, float rate = 0f, float speed = 0f)
    {
        var go = new GameObject("fx");
        go.Transform.Position = at;
        var p = go.AddComponent<ParticleSystem>();
        p.Loop = loop;
        p.StartLifetime = lifetime;
        p.StartSpeed = speed;
        p.Emission.RateOverTime = rate;
        p.MaxParticles = 500;
        return p;
    }

    [Fact]
    public void Bursts_emit_their_count_at_their_time()
    {
        var p = Make(Vector3.Zero, loop: false, lifetime: 5f);
        p.Emission.AddBurst(0f, 25).AddBurst(0.5f, 10);
        runtime.Frame(Dt);
        Assert.Equal(25, p.ParticleCount);
        // 25 frames have now run, about 0.42 seconds, so the burst at 0.5 is still to come. The
        // next 12 frames bring the time to about 0.62 and add its 10 particles.
        Step(0.4f);
        Assert.Equal(25, p.ParticleCount);
        Step(0.2f);
        Assert.Equal(35, p.ParticleCount);
        Step(1f);
        // The effect does not loop, so neither burst fires again, and the lifetime of 5 seconds
        // keeps all 35 alive.
        Assert.Equal(35, p.ParticleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_each_cycle_and_respect_the_cap()
    {
        var p = Make(Vector3.Zero, loop: true, lifetime: 10f);
        p.Duration = 0.5f;
        p.Emission.AddBurst(0f, 5);
        Step(1.2f);
        // With a cycle of 0.5 seconds the burst fires at 0, 0.5 and 1.0, which gives 3 × 5 = 15
        // within 1.2 seconds.
        Assert.Equal(15, p.ParticleCount);
        p.MaxParticles = 12;
        Step(1f);
        // The cap was lowered below the 15 already alive. None of them has reached its 10 seconds,
        // so the count can fall to 12 only by dropping the excess.
        Assert.Equal(12, p.ParticleCount);
    }

    [Fact]
    public void Emission_off_stops_new_particles_and_lets_the_live_ones_finish()
    {
        var p = Make(Vector3.Zero, loop: true, lifetime: 0.5f, rate: 100f);
        Step(1f);
        // A steady stream holds rate × lifetime particles: 100 × 0.5 = 50, with some room for
        // frame rounding.
        Assert.InRange(p.ParticleCount, 45, 55);
        p.Emission.Enabled = false;
        int before = p.ParticleCount;
        Step(0.25f);
        // About half the lifetime has passed, so some particles have died and some are left. After
        // 0.55 seconds in total even the youngest is gone.
        Assert.InRange(p.ParticleCount, 1, before - 1);
        Step(0.3f);
        Assert.Equal(0, p.ParticleCount);
        // Switching emission off does not stop the system, which is why switching it on again
        // needs no call to Play.
        Assert.True(p.IsPlaying);
        p.Emission.Enabled = true;
        Step(0.2f);
        Assert.True(p.ParticleCount > 0);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Gravity_pulls_particles_down(float gravity)
    {
        var p = Make(new Vector3(0, 5, 0), loop: false, lifetime: 2f);
        // A radius of zero starts all particles at the same point, so a single expected height
        // fits all eight.
        p.Shape = ParticleShape.Sphere(0f);
        p.Gravity = gravity;
        p.Emission.AddBurst(0f, 8);
        runtime.Frame(Dt);
        Step(0.5f);
        Assert.Equal(8, p.ParticleCount);
        foreach (var q in p.Particles)
        {
            Assert.Equal(-9.81f * gravity * 0.5f, q.Velocity.Y, 1);
            // Free fall over 0.5 seconds: 5 − 0.5 × 9.81 × 0.25 ≈ 3.77 with a velocity of about
            // −4.9. With gravity 0 the height stays 5, which shows that nothing else moves the
            // particles.
            float expectedY = 5f - 0.5f * 9.81f * gravity * 0.25f;
            Assert.Equal(expectedY, q.Position.Y, 2);
        }
    }

    [Fact]
    public void Size_and_colour_follow_the_life()
    {
        var p = Make(Vector3.Zero, loop: false, lifetime: 1f);
        p.StartSize = 2f;
        p.StartColor = new Color(1f, 1f, 1f);
        p.SizeOverLifeStart = 1f;
        p.SizeOverLifeEnd = 0f;
        p.ColorOverLifeStart = Color.White;
        p.ColorOverLifeEnd = new Color(1f, 0f, 0f, 0f);
        p.Emission.AddBurst(0f, 3);
        runtime.Frame(Dt);
        Step(0.5f);
        foreach (var q in p.Particles)
        {
            // Uses the particle's own age instead of the test's clock, so the expected values do
            // not depend on when in the first frame it was emitted. At half its life the size is
            // 1, green and alpha are 0.5, and red stays 1.
            float life = q.Age / q.Lifetime;
            Assert.InRange(life, 0.45f, 0.55f);
            Assert.Equal(2f * (1f - life), q.Size, 3);
            Assert.Equal(1f, q.Color.R, 3);
            Assert.Equal(1f - life, q.Color.G, 3);
            Assert.Equal(1f - life, q.Color.A, 3);
        }
    }

    [Fact]
    public void One_shot_finishes_and_can_destroy_its_object()
    {
        var p = Make(Vector3.Zero, loop: false, lifetime: 0.3f);
        p.Duration = 0.2f;
        p.DestroyOnFinish = true;
        p.Emission.AddBurst(0f, 4);
        Step(0.25f);
        // The duration of 0.2 seconds is over, but the particles live for 0.3, and a one-shot
        // counts as playing until they are gone.
        Assert.True(p.IsPlaying);
        Assert.Equal(4, p.ParticleCount);
        Step(0.3f);
        runtime.EndFrame();
        Assert.False(p.IsPlaying);
        Assert.True(p.GameObject == null);
    }

    [Fact]
    public void Stop_ends_emission_and_play_restarts_it()
    {
        var p = Make(Vector3.Zero, loop: true, lifetime: 0.2f, rate: 50f);
        Step(0.5f);
        p.Stop();
        // Stop changes the state at once, yet the live particles play out; 0.3 seconds is longer
        // than their lifetime of 0.2.
        Assert.False(p.IsPlaying);
        Step(0.3f);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        Step(0.2f);
        Assert.True(p.ParticleCount > 0);
        p.Clear();
        // Clear removes the particles immediately, without waiting for a frame.
        Assert.Equal(0, p.ParticleCount);
    }

    /// <summary>
    /// Simulates one second in a runtime of its own and returns the particles' x positions along
    /// with the next number from that runtime's Random, drawn before it is disposed. The spread of
    /// speeds and the cone make the result depend on random draws.
    /// </summary>
    static (float[] xs, uint next) Run(int seed)
    {
        using var r = new Runtime(seed);
        var p = Make(Vector3.Zero, loop: true, lifetime: 3f, rate: 40f, speed: 3f);
        p.StartSpeed = new MinMax(1f, 4f);
        p.Shape = ParticleShape.Cone(30f, 0.2f);
        for (int i = 0; i < 60; i++) r.Frame(Dt);
        var xs = new float[p.ParticleCount];
        for (int i = 0; i < xs.Length; i++) xs[i] = p.Particles[i].Position.X;
        return (xs, r.Random.NextUInt());
    }

    [Fact]
    public void Particles_replay_the_same_and_leave_the_game_random_alone()
    {
        var a = Run(11);
        var b = Run(11);
        Assert.Equal(a.xs, b.xs);
        Assert.True(a.xs.Length > 30);
        // The first number of an untouched source with the same seed has to match, so the
        // particles took none from the game's random. The length check before it rules out two
        // empty runs passing as equal.
        Assert.Equal(new RandomSource(11).NextUInt(), a.next);
    }

    [Fact]
    public void Cone_sprays_upward_within_its_angle()
    {
        var p = Make(Vector3.Zero, loop: false, lifetime: 2f, speed: 2f);
        p.Shape = ParticleShape.Cone(20f, 0f);
        p.Emission.AddBurst(0f, 50);
        runtime.Frame(Dt);
        foreach (var q in p.Particles)
        {
            var d = Vector3.Normalize(q.Velocity);
            // The y part of a unit vector is the cosine of its angle to straight up, so staying
            // within 20° means at least cos 20° ≈ 0.94. The starting speed must not be zero, or
            // normalising would give NaN.
            Assert.True(d.Y >= MathF.Cos(20f * Mathf.Deg2Rad) - 1e-4f);
        }
    }

    [Fact]
    public void Steady_simulation_allocates_nothing()
    {
        var p = Make(Vector3.Zero, loop: true, lifetime: 0.5f, rate: 200f, speed: 2f);
        p.Emission.AddBurst(0.1f, 20);
        // Calls the system directly, so that allocations made elsewhere in a frame do not count
        // towards the measurement.
        var system = runtime.GetSystem<ParticleUpdateSystem>()!;
        // Two simulated seconds of warm-up let first-time costs happen before measuring, and the
        // population reaches its steady size.
        for (int i = 0; i < 120; i++) system.PreRender(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) system.PreRender(Dt);
        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it. The particle count checked below shows that the loop had real work.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(p.ParticleCount > 50);
    }

    [Fact]
    public void A_finished_effects_buffer_serves_the_next_effect_starting_empty_and_is_never_shared()
    {
        var first = Make(new Vector3(5, 0, 0), loop: false, lifetime: 5f);
        first.Emission.AddBurst(0f, 40);
        runtime.Frame(Dt);
        // Vector3 is a value type, so this copy stays valid after the effect and its particles are
        // gone.
        var firstSpot = first.Particles[0].Position;
        EngineObject.Destroy(first.GameObject);
        runtime.Frame(Dt);

        var second = Make(Vector3.Zero, loop: false, lifetime: 5f);
        // Two effects start after one has been released. At most one can inherit the old buffer,
        // and the separate counts and positions below would expose two effects sharing it.
        var third = Make(new Vector3(-5, 0, 0), loop: false, lifetime: 5f);
        second.Emission.AddBurst(0f, 3);
        third.Emission.AddBurst(0f, 7);
        runtime.Frame(Dt);
        Assert.Equal(3, second.ParticleCount); // nothing of the first effect's 40 is left
        Assert.Equal(7, third.ParticleCount);
        foreach (var p in second.Particles) Assert.True(p.Position.X < 1f && p.Position.X > -1f, "a particle of another effect");
        foreach (var p in third.Particles) Assert.True(p.Position.X < -4f);
        Assert.NotEqual(firstSpot.X, second.Particles[0].Position.X);
    }

    /// <summary>
    /// Lifetimes and speeds are drawn from ranges, so a replay that draws different random numbers
    /// would show different positions. An instance is over after at most 0.2 + 0.3 = 0.5 seconds.
    /// </summary>
    static Template Spark() => new("spark", go =>
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.Duration = 0.2f;
        p.StartLifetime = new MinMax(0.1f, 0.3f);
        p.StartSpeed = new MinMax(1f, 3f);
        p.Emission.RateOverTime = 0f;
        p.Emission.AddBurst(0f, 12);
    });

    // Three effects, the third made while the first is over: what a player sees of each.
    static List<Vector3[]> Effects(bool replayed, out int objects)
    {
        using var rt = new Runtime(seed: 5);
        var spark = Spark();
        var shown = new List<Vector3[]>();
        var spots = new[] { new Vector3(1, 0, 0), new Vector3(0, 2, 0), new Vector3(0, 0, 3) };
        for (int k = 0; k < spots.Length; k++)
        {
            var go = replayed ? ParticleSystem.PlayEffect(spark, spots[k], Quaternion.Identity)
                : EngineObject.Instantiate(spark, spots[k], Quaternion.Identity);
            var ps = go.GetComponent<ParticleSystem>()!;
            for (int f = 0; f < 3; f++) rt.Frame(Dt);
            // Copies the positions out, because later frames go on changing the effect's
            // particles.
            shown.Add(ps.Particles.ToArray().Select(p => p.Position).ToArray());
            // 40 frames are about 0.67 seconds, so the first two effects are over before the third
            // starts. The second began only 3 frames after the first and could not reuse it.
            if (k == 1) for (int f = 0; f < 40; f++) rt.Frame(Dt);
        }
        objects = rt.CountObjects();
        return shown;
    }

    [Fact]
    public void An_effect_played_again_looks_as_a_new_one_would_and_a_finished_one_holds_no_buffer()
    {
        var fresh = Effects(replayed: false, out int made);
        var again = Effects(replayed: true, out int kept);
        // Instantiate makes a new object for every effect and leaves finished ones in place, hence
        // three; replaying needs only two.
        Assert.Equal(3, made);
        Assert.Equal(2, kept); // the first was over when the third came: played again, not made anew
        for (int k = 0; k < fresh.Count; k++)
        {
            Assert.NotEmpty(fresh[k]);
            Assert.Equal(fresh[k], again[k]);
        }

        // Effects made its own runtimes current, so without this call the objects below would not
        // go into the runtime that Step drives.
        runtime.MakeCurrent();
        var p = Make(Vector3.Zero, loop: false, lifetime: 0.2f);
        p.Duration = 0.2f;
        p.Emission.AddBurst(0f, 5);
        Step(1f);
        Assert.False(p.IsLive);
        var spare = Make(Vector3.One, loop: false, lifetime: 1f);
        spare.Emission.AddBurst(0f, 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.Frame(Dt);
        Assert.Equal(5, spare.ParticleCount);
        // The small allowance covers incidental allocations of the frame; a newly made particle
        // buffer would exceed it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1000, "the finished effect's buffer was not handed on");
    }
}
