namespace CardRelay.Content;

/// <summary>
/// The six sound effects, synthesised once at start: short, bright and soft at the edges so they sit well
/// when a volley fires many at once. Indexed like the sound player's ids.
/// </summary>
public static class Sounds
{
    const int Rate = SoundSynth.DefaultRate;

    static readonly Lazy<AudioClip[]> all = new(() => [Click(), BoxHit(), TargetHit(), Whoosh(), Thud(), Refuse()]);
    static Task? warming;

    /// <summary>0 click, 1 gold box hit, 2 target hit, 3 card thrown (whoosh), 4 other hit (thud), 5 refusal.</summary>
    public static IReadOnlyList<AudioClip> All => all.Value;

    /// <summary>Synthesises the sounds on a worker while the loading bar fills, so the game scene finds them made.</summary>
    public static Task WarmInBackground()
    {
        lock (all) return warming ??= Task.Run(() => all.Value);
    }

    /// <summary>"Uh-uh": two short, dull buzzes, the second lower, for a tap that cannot be granted.</summary>
    static AudioClip Refuse()
    {
        var first = SoundSynth.Mix(
            SoundSynth.Tone(330f, 0.09f, attack: 0.004f, decay: 0.05f, wave: Wave.Square, volume: 0.35f),
            SoundSynth.Tone(165f, 0.09f, attack: 0.004f, decay: 0.05f, wave: Wave.Triangle, volume: 0.6f));
        var second = SoundSynth.Mix(
            SoundSynth.Tone(247f, 0.13f, attack: 0.004f, decay: 0.09f, wave: Wave.Square, volume: 0.35f),
            SoundSynth.Tone(123.5f, 0.13f, attack: 0.004f, decay: 0.09f, wave: Wave.Triangle, volume: 0.6f));
        var s = SoundSynth.MixAt(first, second, 0.12f, 1f, Rate);
        return SoundSynth.ToClip("refuse", SoundSynth.Normalize(s, 0.6f), Rate);
    }

    /// <summary>A dry tick with a little high sparkle.</summary>
    static AudioClip Click()
    {
        var s = SoundSynth.Mix(
            SoundSynth.Tone(1760f, 0.06f, attack: 0.001f, decay: 0.035f, volume: 0.7f),
            SoundSynth.Tone(2640f, 0.04f, attack: 0.001f, decay: 0.02f, wave: Wave.Triangle, volume: 0.3f),
            SoundSynth.Noise(0.02f, lowPassHz: 9000f, highPassHz: 3000f, attack: 0.0005f, decay: 0.012f, volume: 0.35f, seed: 11));
        return SoundSynth.ToClip("click", SoundSynth.Normalize(s, 0.55f), Rate);
    }

    /// <summary>A coin-like ching: two bell tones a fifth apart over a short wooden knock.</summary>
    static AudioClip BoxHit()
    {
        var knock = SoundSynth.Noise(0.05f, lowPassHz: 1400f, highPassHz: 200f, attack: 0.001f, decay: 0.035f, volume: 0.6f, seed: 23);
        var bell1 = SoundSynth.Mix(
            SoundSynth.Tone(1318.5f, 0.26f, attack: 0.002f, decay: 0.2f, volume: 0.55f),
            SoundSynth.Tone(2637f, 0.12f, attack: 0.002f, decay: 0.08f, volume: 0.18f));
        var bell2 = SoundSynth.Mix(
            SoundSynth.Tone(1975.5f, 0.3f, attack: 0.002f, decay: 0.24f, volume: 0.5f),
            SoundSynth.Tone(3951f, 0.1f, attack: 0.002f, decay: 0.06f, volume: 0.15f));
        var s = SoundSynth.MixAt(SoundSynth.Mix(knock, bell1), bell2, 0.055f, 1f, Rate);
        return SoundSynth.ToClip("box_hit", SoundSynth.Normalize(s, 0.75f), Rate);
    }

    /// <summary>A rising pop with a light chime on top: a catch that feels like a success.</summary>
    static AudioClip TargetHit()
    {
        var pop = SoundSynth.Sweep(420f, 900f, 0.14f, attack: 0.002f, decay: 0.11f, volume: 0.7f);
        var body = SoundSynth.Noise(0.04f, lowPassHz: 2500f, highPassHz: 300f, attack: 0.001f, decay: 0.025f, volume: 0.35f, seed: 37);
        var chime = SoundSynth.Mix(
            SoundSynth.Tone(1046.5f, 0.22f, attack: 0.003f, decay: 0.16f, wave: Wave.Triangle, volume: 0.45f),
            SoundSynth.Tone(1568f, 0.18f, attack: 0.003f, decay: 0.12f, volume: 0.25f));
        var s = SoundSynth.MixAt(SoundSynth.Mix(pop, body), chime, 0.06f, 1f, Rate);
        return SoundSynth.ToClip("target_hit", SoundSynth.Normalize(s, 0.8f), Rate);
    }

    /// <summary>Air swept past: band-limited noise that swells and fades, with a faint falling tone.</summary>
    static AudioClip Whoosh()
    {
        var air = SoundSynth.Noise(0.26f, lowPassHz: 2800f, highPassHz: 500f, attack: 0.07f, decay: 0.16f, volume: 0.8f, seed: 41);
        var hiss = SoundSynth.Noise(0.2f, lowPassHz: 7000f, highPassHz: 2500f, attack: 0.05f, decay: 0.1f, volume: 0.25f, seed: 43);
        var tone = SoundSynth.Sweep(700f, 380f, 0.22f, attack: 0.06f, decay: 0.14f, volume: 0.12f);
        var s = SoundSynth.Mix(air, hiss, tone);
        return SoundSynth.ToClip("whoosh", SoundSynth.Normalize(s, 0.6f), Rate);
    }

    /// <summary>A soft, round bump: low filtered noise over a dropping sine.</summary>
    static AudioClip Thud()
    {
        var body = SoundSynth.Sweep(170f, 70f, 0.17f, attack: 0.001f, decay: 0.12f, volume: 0.8f);
        var knock = SoundSynth.Noise(0.09f, lowPassHz: 420f, attack: 0.001f, decay: 0.06f, volume: 0.6f, seed: 53);
        var tick = SoundSynth.Noise(0.015f, lowPassHz: 3000f, highPassHz: 800f, attack: 0.0005f, decay: 0.008f, volume: 0.2f, seed: 59);
        var s = SoundSynth.Mix(body, knock, tick);
        return SoundSynth.ToClip("thud", SoundSynth.Normalize(s, 0.8f), Rate);
    }
}
