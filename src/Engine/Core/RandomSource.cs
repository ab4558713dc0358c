namespace CardRelay.Engine;

/// <summary>
/// The game's one seedable random source (xorshift128). Integer ranges exclude the upper bound,
/// float ranges include both ends; reversed bounds are swapped.
/// </summary>
public sealed class RandomSource
{
    uint x, y, z, w;

    public RandomSource(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // Spread the seed over the state with splitmix so nearby seeds give unrelated streams.
        ulong s = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        x = (uint)Next64(ref s); y = (uint)Next64(ref s); z = (uint)Next64(ref s); w = (uint)Next64(ref s);
        if ((x | y | z | w) == 0) w = 1;
    }

    static ulong Next64(ref ulong s)
    {
        ulong r = s += 0x9E3779B97F4A7C15UL;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>Uniform in [min, max); min when they are equal.</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (min > max) { (min, max) = (max, min); return min + 1 + (int)(NextUInt() % (uint)(max - min)); }
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        return min + (max - min) * Value;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0xFFFFFF) / (float)0xFFFFFF;
}

/// <summary>Static access to the current runtime's random source.</summary>
public static class Random
{
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float Value => Runtime.Current.Random.Value;
    public static void InitState(int seed) => Runtime.Current.Random.InitState(seed);
}
