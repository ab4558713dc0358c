namespace CardRelay.Engine;

public enum Wave : byte { Sine, Square, Triangle, Saw }

/// <summary>
/// Small sound generators for effects made in code at start: tones and glides with an attack and a decay,
/// filtered noise bursts, and ways to layer, chain and level them. Every result is mono, finite and within
/// [-1, 1], and the same arguments always give the same samples.
/// </summary>
public static class SoundSynth
{
    public const int DefaultRate = 44100;
    // A few milliseconds of fade at the very end so a cut-off sound does not click.
    const float EndFade = 0.003f;

    public static int SampleCount(float seconds, int rate = DefaultRate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    public static float[] Silence(float seconds, int rate = DefaultRate) => new float[SampleCount(seconds, rate)];

    /// <summary>A steady pitch. The level rises over <paramref name="attack"/> seconds, then falls to about 1% over
    /// <paramref name="decay"/> seconds (0 = holds until the end).</summary>
    public static float[] Tone(float frequency, float seconds, float attack = 0.005f, float decay = 0f,
        Wave wave = Wave.Sine, float volume = 0.8f, int rate = DefaultRate) =>
        Sweep(frequency, frequency, seconds, attack, decay, wave, volume, rate);

    /// <summary>A pitch gliding evenly in musical steps from one frequency to another (a rising chirp, a falling drop).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, float attack = 0.005f, float decay = 0f,
        Wave wave = Wave.Sine, float volume = 0.8f, int rate = DefaultRate)
    {
        var s = new float[SampleCount(seconds, rate)];
        fromHz = MathF.Max(1f, fromHz);
        toHz = MathF.Max(1f, toHz);
        float ratio = toHz / fromHz;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = s.Length > 1 ? i / (float)(s.Length - 1) : 0f;
            float f = fromHz * MathF.Pow(ratio, u);
            s[i] = Shape(wave, (float)phase) * Envelope(i, s.Length, rate, attack, decay) * volume;
            phase += f / rate;
            phase -= Math.Floor(phase);
        }
        return Clamp(s);
    }

    /// <summary>
    /// White noise through a low-pass (and, if given, a high-pass) filter: a low cut-off gives a thud or rumble, a
    /// band gives a whoosh or hiss. Levelled to <paramref name="volume"/> before the envelope.
    /// </summary>
    public static float[] Noise(float seconds, float lowPassHz, float highPassHz = 0f, float attack = 0.002f, float decay = 0f,
        float volume = 0.8f, uint seed = 1, int rate = DefaultRate)
    {
        var s = new float[SampleCount(seconds, rate)];
        uint x = seed == 0 ? 0x9E3779B9u : seed;
        float low = OnePole(lowPassHz, rate), lowHp = OnePole(highPassHz, rate);
        float y = 0f, hp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x >> 8) * (2f / 16777216f) - 1f;
            y += low * (white - y);
            float v = y;
            if (highPassHz > 0f) { hp += lowHp * (v - hp); v -= hp; }
            s[i] = v;
        }
        Normalize(s, 1f);
        for (int i = 0; i < s.Length; i++) s[i] *= Envelope(i, s.Length, rate, attack, decay) * volume;
        return Clamp(s);
    }

    /// <summary>Layers sounds that start together; the result is as long as the longest and clipped to [-1, 1].</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return Clamp(s);
    }

    /// <summary>Adds a sound into another at an offset (seconds) and gain; the result grows to fit.</summary>
    public static float[] MixAt(float[] bed, float[] add, float offsetSeconds, float gain = 1f, int rate = DefaultRate)
    {
        int at = SampleCount(MathF.Max(0f, offsetSeconds), rate);
        var s = new float[Math.Max(bed.Length, at + add.Length)];
        bed.CopyTo(s, 0);
        for (int i = 0; i < add.Length; i++) s[at + i] += add[i] * gain;
        return Clamp(s);
    }

    /// <summary>Plays sounds one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(s, at); at += p.Length; }
        return s;
    }

    /// <summary>Scales in place so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in samples) if (float.IsFinite(v)) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return samples;
        float k = Mathf.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < samples.Length; i++) samples[i] = float.IsFinite(samples[i]) ? samples[i] * k : 0f;
        return samples;
    }

    /// <summary>Scales in place, clipped to [-1, 1].</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return Clamp(samples);
    }

    public static AudioClip ToClip(string name, float[] samples, int rate = DefaultRate) => new(name, samples, rate);

    static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Square => phase < 0.5f ? 1f : -1f,
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Saw => 2f * phase - 1f,
        _ => MathF.Sin(phase * MathF.Tau),
    };

    static float Envelope(int i, int n, int rate, float attack, float decay)
    {
        float t = i / (float)rate;
        float left = (n - 1 - i) / (float)rate;
        float level = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f && t > attack) level *= MathF.Exp(-(t - attack) * 4.6f / decay);
        if (left < EndFade) level *= MathF.Max(0f, left / EndFade);
        return level;
    }

    static float OnePole(float cutoffHz, int rate) =>
        cutoffHz <= 0f ? 1f : 1f - MathF.Exp(-MathF.Tau * MathF.Min(cutoffHz, rate * 0.45f) / rate);

    static float[] Clamp(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float v = s[i];
            s[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return s;
    }
}
