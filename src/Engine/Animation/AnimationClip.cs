namespace CardRelay.Engine;

/// <summary>
/// A timed pose change of a rig: one track per joint (a child path such as "ArmR/ForearmR" below the
/// animated object, "" for the object itself) with keyframes of local position, rotation and scale, plus
/// events that call a method by name at a moment of the clip. Built in code:
/// <code>clip.Track("ArmR").Euler(0f, new(0, 0, 0)).Euler(0.3f, new(-120, 0, 0));
/// clip.AddEvent(0.3f, "Fire_ani_eve");</code>
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    /// <summary>A looping clip starts over at its end; a one-shot clip holds its last pose.</summary>
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The track of a joint, made on first use.</summary>
    public AnimationTrack Track(string path)
    {
        foreach (var t in tracks) if (t.Path == path) return t;
        var track = new AnimationTrack(path, this);
        tracks.Add(track);
        return track;
    }

    public AnimationClip AddEvent(float time, string method) => AddEvent(new AnimationEvent(time, method));
    public AnimationClip AddEvent(float time, string method, int value) => AddEvent(new AnimationEvent(time, method) { IntParameter = value });
    public AnimationClip AddEvent(float time, string method, float value) => AddEvent(new AnimationEvent(time, method) { FloatParameter = value });
    public AnimationClip AddEvent(float time, string method, string value) => AddEvent(new AnimationEvent(time, method) { StringParameter = value });

    public AnimationClip AddEvent(AnimationEvent e)
    {
        e.Time = Mathf.Clamp(e.Time, 0f, Length);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A method call at a moment of a clip. The receiver's single parameter, if any, picks the argument:
/// int, float, string, or the event itself.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; internal set; }
    public string FunctionName { get; }
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
    public string StringParameter { get; init; } = "";
}

/// <summary>Keyframes of one joint. Values between keys follow a smooth curve unless <see cref="Linear"/> is set.</summary>
public sealed class AnimationTrack
{
    readonly AnimationClip clip;

    internal AnimationTrack(string path, AnimationClip clip)
    {
        Path = path;
        this.clip = clip;
    }

    /// <summary>Child names from the animated object, separated by '/'; "" is the object itself.</summary>
    public string Path { get; }
    /// <summary>Straight lines between keys instead of the smooth curve.</summary>
    public bool Linear { get; set; }

    internal readonly KeyList PositionKeys = new();
    internal readonly KeyList RotationKeys = new();
    internal readonly KeyList ScaleKeys = new();

    public bool HasPosition => PositionKeys.Count > 0;
    public bool HasRotation => RotationKeys.Count > 0;
    public bool HasScale => ScaleKeys.Count > 0;

    public AnimationTrack Position(float time, Vector3 localPosition) { PositionKeys.Add(time, new Vector4(localPosition, 0f)); return this; }
    /// <summary>A rotation key as Euler angles in degrees (z, then x, then y).</summary>
    public AnimationTrack Euler(float time, Vector3 degrees) => Rotation(time, Engine.Rotation.Euler(degrees));
    public AnimationTrack Rotation(float time, Quaternion localRotation)
    {
        var q = Quaternion.Normalize(localRotation);
        RotationKeys.Add(time, new Vector4(q.X, q.Y, q.Z, q.W));
        return this;
    }
    public AnimationTrack Scale(float time, Vector3 localScale) { ScaleKeys.Add(time, new Vector4(localScale, 0f)); return this; }
    public AnimationTrack Scale(float time, float uniform) => Scale(time, new Vector3(uniform));

    internal Vector3 SamplePosition(float t) => Curves.SampleVector(PositionKeys, t, Linear, clip);
    internal Vector3 SampleScale(float t) => Curves.SampleVector(ScaleKeys, t, Linear, clip);
    internal Quaternion SampleRotation(float t) => Curves.SampleRotation(RotationKeys, t, Linear, clip);
}

/// <summary>Keys in time order (vectors with w = 0, rotations as x, y, z, w); a key at an existing time replaces it.</summary>
internal sealed class KeyList
{
    public readonly List<float> Times = new();
    public readonly List<Vector4> Values = new();
    public int Count => Times.Count;

    public void Add(float time, Vector4 value)
    {
        time = MathF.Max(0f, time);
        int i = Times.Count;
        while (i > 0 && Times[i - 1] > time) i--;
        if (i > 0 && Times[i - 1] == time) { Values[i - 1] = value; return; }
        Times.Insert(i, time);
        Values.Insert(i, value);
    }
}

/// <summary>
/// Cubic Hermite curves through the keys, tangents from the neighbouring keys (flat at the ends of a one-shot
/// clip so it eases in and out; wrapped round for a looping clip whose keys span the whole pass).
/// Rotations are curved as 4-vectors on one hemisphere and normalised.
/// </summary>
internal static class Curves
{
    public static Vector3 SampleVector(KeyList k, float t, bool linear, AnimationClip clip)
    {
        var v = Sample4(k.Times, k.Count, k.Values, t, linear, clip, false);
        return new Vector3(v.X, v.Y, v.Z);
    }

    public static Quaternion SampleRotation(KeyList k, float t, bool linear, AnimationClip clip)
    {
        var v = Sample4(k.Times, k.Count, k.Values, t, linear, clip, true);
        float len = v.Length();
        return len > 1e-6f ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : Quaternion.Identity;
    }

    static Vector4 Sample4(List<float> times, int n, List<Vector4> value, float t, bool linear, AnimationClip clip, bool hemisphere)
    {
        if (n == 1 || t <= times[0]) return value[0];
        if (t >= times[n - 1]) return value[n - 1];
        int i = times.BinarySearch(t);
        if (i < 0) i = ~i - 1;
        if (i >= n - 1) i = n - 2;

        float t0 = times[i], t1 = times[i + 1], h = t1 - t0;
        Vector4 p0 = value[i], p1 = value[i + 1];
        if (hemisphere && Vector4.Dot(p0, p1) < 0f) p1 = -p1;
        float u = h > 1e-6f ? (t - t0) / h : 1f;
        if (linear) return p0 + (p1 - p0) * u;

        Vector4 m0 = Tangent(times, n, value, i, clip, hemisphere, p0);
        Vector4 m1 = Tangent(times, n, value, i + 1, clip, hemisphere, p1);
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f, h10 = u3 - 2f * u2 + u, h01 = -2f * u3 + 3f * u2, h11 = u3 - u2;
        return p0 * h00 + m0 * (h10 * h) + p1 * h01 + m1 * (h11 * h);
    }

    // Slope per second at key k; its neighbours are brought onto the hemisphere of "at".
    static Vector4 Tangent(List<float> times, int n, List<Vector4> value, int k, AnimationClip clip, bool hemisphere, Vector4 at)
    {
        int prev = k - 1, next = k + 1;
        float tPrev, tNext;
        if (k == 0 || k == n - 1)
        {
            bool wraps = clip.Loop && n > 2 && times[0] <= 1e-4f && MathF.Abs(times[n - 1] - clip.Length) <= 1e-4f;
            if (!wraps) return Vector4.Zero;
            if (k == 0) { prev = n - 2; tPrev = times[prev] - clip.Length; tNext = times[next]; }
            else { next = 1; tPrev = times[prev]; tNext = times[next] + clip.Length; }
        }
        else { tPrev = times[prev]; tNext = times[next]; }
        Vector4 a = value[prev], b = value[next];
        if (hemisphere)
        {
            if (Vector4.Dot(a, at) < 0f) a = -a;
            if (Vector4.Dot(b, at) < 0f) b = -b;
        }
        float dt = tNext - tPrev;
        return dt > 1e-6f ? (b - a) / dt : Vector4.Zero;
    }
}
