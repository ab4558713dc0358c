/*
 * Checks synthesized sound as plain float arrays, then checks how an audio source drives its
 * device. The synth tests call the generators and measure length, peak and sign changes, the last
 * as a measure of pitch, so no audio hardware is needed. The source tests put a counting fake into
 * the static device slot, which the whole process shares, and put the former device back on
 * disposal. That slot is why they sit in a collection that does not run in parallel.
 */
namespace CardRelay.Engine.Tests;

public sealed class AudioSynthTests
{
    const int Rate = SoundSynth.DefaultRate;

    /// <summary>
    /// The names must match the arms of Make; "mix" has no arm of its own and lands in the default,
    /// as would a misspelt name.
    /// </summary>
    public static TheoryData<string, float> Generators() => new()
    {
        { "tone", 0.2f }, { "square", 0.15f }, { "sweep", 0.3f }, { "noise", 0.25f }, { "band", 0.4f }, { "mix", 0.3f },
    };

    static float[] Make(string kind, float seconds) => kind switch
    {
        "tone" => SoundSynth.Tone(880f, seconds, attack: 0.002f, decay: 0.1f),
        "square" => SoundSynth.Tone(220f, seconds, wave: Wave.Square, volume: 1f),
        "sweep" => SoundSynth.Sweep(300f, 1200f, seconds, decay: 0.25f, wave: Wave.Triangle),
        "noise" => SoundSynth.Noise(seconds, lowPassHz: 400f, decay: 0.2f, seed: 5),
        "band" => SoundSynth.Noise(seconds, lowPassHz: 3000f, highPassHz: 600f, attack: 0.1f, volume: 1f, seed: 9),
        _ => SoundSynth.Mix(SoundSynth.Tone(200f, seconds, volume: 1f), SoundSynth.Noise(seconds, 2000f, volume: 1f)),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Samples_are_finite_bounded_the_right_length_and_repeatable(string kind, float seconds)
    {
        var s = Make(kind, seconds);
        Assert.Equal((int)MathF.Round(seconds * Rate), s.Length);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f));
        // Silence would satisfy the length, range and repeat checks, so some sample has to exceed
        // 0.1.
        Assert.Contains(s, v => MathF.Abs(v) > 0.1f);
        Assert.Equal(s, Make(kind, seconds));
        Assert.Equal(0f, s[^1], 3); // no click at the end
    }

    /// <summary>
    /// Zero counts as positive here. A steady tone crosses twice per cycle, so 440 Hz for one
    /// second gives about 880.
    /// </summary>
    static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    [Fact]
    public void Tone_has_its_pitch_and_sweep_glides()
    {
        var tone = SoundSynth.Tone(440f, 1f);
        Assert.InRange(Crossings(tone), 870, 890);
        var sweep = SoundSynth.Sweep(200f, 800f, 1f);
        // A tenth of a second holds 0.2 crossings per hertz, so 36 to 50 means 180 to 250 Hz and
        // 140 to 165 means 700 to 825 Hz.
        int early = Crossings(sweep.AsSpan(0, Rate / 10)), late = Crossings(sweep.AsSpan(Rate * 9 / 10));
        Assert.InRange(early, 36, 50);
        Assert.InRange(late, 140, 165);
    }

    [Fact]
    public void Decay_fades_and_attack_rises()
    {
        var s = SoundSynth.Tone(500f, 0.5f, attack: 0.05f, decay: 0.2f, volume: 1f);
        static float Peak(ReadOnlySpan<float> x) { float m = 0f; foreach (var v in x) m = MathF.Max(m, MathF.Abs(v)); return m; }
        Assert.True(Peak(s.AsSpan(0, 200)) < 0.15f);
        Assert.True(Peak(s.AsSpan(Rate * 5 / 100, 1000)) > 0.9f);
        Assert.True(Peak(s.AsSpan(Rate * 30 / 100, 1000)) < 0.1f);
    }

    [Fact]
    public void Noise_seed_and_filter_shape_the_burst()
    {
        Assert.NotEqual(SoundSynth.Noise(0.1f, 1000f, seed: 1), SoundSynth.Noise(0.1f, 1000f, seed: 2));
        // A low cut-off leaves far fewer sign changes than a high one.
        Assert.True(Crossings(SoundSynth.Noise(0.5f, 200f)) * 4 < Crossings(SoundSynth.Noise(0.5f, 8000f)));
    }

    [Fact]
    public void Mixing_chaining_and_levelling()
    {
        var a = SoundSynth.Tone(300f, 0.1f, volume: 0.5f);
        var b = SoundSynth.Tone(300f, 0.2f, volume: 0.5f);
        Assert.Equal(b.Length, SoundSynth.Mix(a, b).Length);
        Assert.Equal(a.Length + b.Length, SoundSynth.Concat(a, b).Length);
        // Tone a ends at 0.1 s and b enters at 0.15 s, so ten samples past a falls in the silent
        // gap.
        var late = SoundSynth.MixAt(a, b, 0.15f);
        Assert.Equal(SoundSynth.SampleCount(0.15f) + b.Length, late.Length);
        Assert.Equal(0f, late[a.Length + 10]);

        // Two identical full-volume tones would add up to peaks near 2, so Mix has to hold the sum
        // within range.
        var loud = SoundSynth.Mix(SoundSynth.Tone(300f, 0.1f, volume: 1f), SoundSynth.Tone(300f, 0.1f, volume: 1f));
        Assert.All(loud, v => Assert.InRange(v, -1f, 1f));
        var levelled = SoundSynth.Normalize(SoundSynth.Tone(300f, 0.1f, volume: 0.2f), 0.9f);
        Assert.Equal(0.9f, levelled.Max(MathF.Abs), 3);
        // An all-zero input has no peak to scale by; it must come back as zeros, not NaN.
        Assert.All(SoundSynth.Normalize(new float[10]), v => Assert.Equal(0f, v));
    }
}

[CollectionDefinition(nameof(AudioDeviceCollection), DisableParallelization = true)]
public sealed class AudioDeviceCollection;

/// <summary>Swaps the process-wide audio device, so it runs alone.</summary>
[Collection(nameof(AudioDeviceCollection))]
public sealed class AudioSourceTests : IDisposable
{
    readonly Runtime runtime = new();
    readonly IAudioDevice previous = AudioSource.Device;

    /// <summary>
    /// A source stays in the set until Stop or Release, so IsPlaying doesn't depend on clip length
    /// or elapsed time.
    /// </summary>
    sealed class CountingDevice : IAudioDevice
    {
        public int Starts, Stops, Releases;
        readonly HashSet<AudioSource> playing = new();
        public bool Ready => true;
        public void Play(AudioSource source) { Starts++; playing.Add(source); }
        public void Stop(AudioSource source) { Stops++; playing.Remove(source); }
        public bool IsPlaying(AudioSource source) => playing.Contains(source);
        public void Release(AudioSource source) { Releases++; playing.Remove(source); }
    }

    /// <summary>
    /// The former device goes back first, so tearing down the runtime no longer reaches the
    /// counting one.
    /// </summary>
    public void Dispose()
    {
        AudioSource.Device = previous;
        runtime.Dispose();
    }

    [Fact]
    public void Play_counts_and_restarts_a_playing_source()
    {
        var device = new CountingDevice();
        AudioSource.Device = device;
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Play();
        Assert.Equal(0, source.PlayCount); // no clip, nothing to hear
        source.Clip = SoundSynth.ToClip("click", SoundSynth.Tone(1000f, 0.05f));
        source.Play();
        Assert.True(source.IsPlaying);
        source.Play();
        Assert.Equal(2, source.PlayCount);
        Assert.Equal(2, device.Starts);
        source.Stop();
        Assert.False(source.IsPlaying);
        runtime.DestroyImmediate(source.GameObject);
        // Release is expected once even though the source was already stopped.
        Assert.Equal(1, device.Releases);
    }
}
