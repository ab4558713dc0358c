namespace CardRelay.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object's rig. The animation step (after Updates and
/// coroutines, in scaled time times <see cref="Speed"/>) checks transitions, advances the state, writes the pose
/// and then fires the clip events crossed, so a handler sees the pose of that moment. A disabled animator
/// holds its pose; deactivating the object rewinds to the default state with default parameters and puts the
/// rig back in the pose it had before it was first animated.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? controller;
    int boundVersion = -1;
    bool broken;
    int[] values = [];

    // Playback.
    int state = -1;
    float time;              // seconds into the state, not wrapped
    bool fresh;              // the next advance includes events at the very start
    int sourceState = -1;    // the state being faded out, -1 = a frozen pose or none
    float sourceTime;
    float fadeDuration, fadeElapsed;
    bool fading;

    // Rig.
    Joint[] joints = [];
    int[][] stateMaps = [];  // per state: track index -> joint index, -1 = no such child
    Pose[] current = [], source = [], output = [];
    bool bound;
    bool posed;              // something was written since the rest pose was taken
    HashSet<string>? reportedMissing;

    internal bool Registered;

    struct Pose
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    struct Joint
    {
        public Transform? Transform;
        public Pose Rest;
        public byte Channels;    // 1 position, 2 rotation, 4 scale: only what some clip animates is written
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            RestorePose();
            controller = value;
            boundVersion = -1;
            broken = false;
            bound = false;
        }
    }

    /// <summary>Playback multiplier: 1 normal, 0 frozen; negative values count as 0.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => Ready() && state >= 0 ? controller!.States[state].Name : null;
    /// <summary>Passes played of the current state (0.5 = half way through the first).</summary>
    public float NormalizedTime => Ready() && state >= 0 ? Normalized(state, time) : 0f;
    public bool IsInTransition => fading;

    protected override void Awake() => AnimationSystem.For(GameObject.Runtime).Register(this);

    // ----- parameters -----

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public int GetInteger(string name) => Get(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public bool HasParameter(string name) => controller != null && controller.FindParameter(name) >= 0;

    void Set(string name, AnimatorParameterType type, int value)
    {
        int i = Parameter(name, type);
        if (i >= 0) values[i] = value;
    }

    int Get(string name, AnimatorParameterType type)
    {
        int i = Parameter(name, type);
        return i >= 0 ? values[i] : 0;
    }

    int Parameter(string name, AnimatorParameterType type)
    {
        if (broken) return -1; // the controller's fault was reported once already
        if (!Ready()) { ReportOnce(name, $"Animator on '{SafeName}' has no usable controller; parameter '{name}' ignored."); return -1; }
        int i = controller!.FindParameter(name);
        if (i < 0) { ReportOnce(name, $"Parameter '{name}' does not exist on controller '{controller.Name}' ('{SafeName}')."); return -1; }
        if (controller.ParameterType(i) != type) { ReportOnce(name, $"Parameter '{name}' of '{controller.Name}' is not {type}."); return -1; }
        return i;
    }

    void ReportOnce(string key, string message)
    {
        reportedMissing ??= new HashSet<string>();
        if (reportedMissing.Add(key)) RuntimeOrCurrent.LogError(message);
    }

    string SafeName { get { try { return GameObject.Name; } catch (InvalidOperationException) { return "?"; } } }
    Runtime RuntimeOrCurrent { get { try { return GameObject.Runtime; } catch (InvalidOperationException) { return Runtime.Current; } } }

    // ----- direct control -----

    /// <summary>Jumps to a state at once (no blend), at a point given in passes.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        int s = StateOrReport(stateName);
        if (s < 0) return;
        fading = false;
        sourceState = -1;
        Enter(s, MathF.Max(0f, normalizedTime) * LengthOf(s));
    }

    /// <summary>Blends from the present pose into a state over the given seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        int s = StateOrReport(stateName);
        if (s < 0) return;
        BeginTransition(s, duration);
    }

    public bool HasState(string stateName) => Ready() && controller!.FindState(stateName) >= 0;

    int StateOrReport(string stateName)
    {
        if (broken) return -1;
        if (!Ready()) { ReportOnce("state:" + stateName, $"Animator on '{SafeName}' has no usable controller."); return -1; }
        int s = controller!.FindState(stateName);
        if (s < 0) ReportOnce("state:" + stateName, $"State '{stateName}' does not exist on controller '{controller.Name}'.");
        return s;
    }

    // ----- set-up -----

    /// <summary>Compiles the controller and, after it changed, starts over in the default state.</summary>
    bool Ready()
    {
        if (controller == null || broken) return false;
        if (boundVersion == controller.Version) return true;
        try { controller.Compile(); }
        catch (InvalidOperationException e)
        {
            broken = true;
            RuntimeOrCurrent.LogError(e.Message);
            return false;
        }
        boundVersion = controller.Version;
        bound = false;
        ResetParameters();
        fading = false;
        sourceState = -1;
        Enter(controller.DefaultIndex, 0f);
        return true;
    }

    void ResetParameters()
    {
        int n = controller!.ParameterCount;
        if (values.Length != n) values = new int[n];
        for (int i = 0; i < n; i++) values[i] = controller.ParameterDefault(i);
    }

    void Bind()
    {
        RestorePose();
        var c = controller!;
        var found = new List<Joint>();
        var paths = new Dictionary<string, int>();
        stateMaps = new int[c.States.Count][];
        for (int s = 0; s < c.States.Count; s++)
        {
            var clip = c.States[s].Clip;
            if (clip == null) { stateMaps[s] = []; continue; }
            var map = new int[clip.Tracks.Count];
            for (int k = 0; k < map.Length; k++)
            {
                var track = clip.Tracks[k];
                if (!paths.TryGetValue(track.Path, out int j))
                {
                    var t = Resolve(track.Path);
                    j = t == null ? -1 : found.Count;
                    if (t != null)
                        found.Add(new Joint { Transform = t, Rest = new Pose { Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale } });
                    paths[track.Path] = j;
                }
                map[k] = j;
                if (j < 0) continue;
                var joint = found[j];
                if (track.HasPosition) joint.Channels |= 1;
                if (track.HasRotation) joint.Channels |= 2;
                if (track.HasScale) joint.Channels |= 4;
                found[j] = joint;
            }
            stateMaps[s] = map;
        }
        joints = found.ToArray();
        current = new Pose[joints.Length];
        source = new Pose[joints.Length];
        output = new Pose[joints.Length];
        bound = true;
    }

    Transform? Resolve(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return t;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    // ----- playback -----

    void Enter(int s, float at)
    {
        state = s;
        time = at;
        fresh = true;
    }

    float LengthOf(int s) => controller!.States[s].Clip?.Length ?? 0f;

    float Normalized(int s, float t)
    {
        float len = LengthOf(s);
        return len > 1e-6f ? t / len : 1f;
    }

    void BeginTransition(int to, float duration)
    {
        if (duration <= 0f || !bound)
        {
            fading = false;
            sourceState = -1;
            Enter(to, 0f);
            return;
        }
        if (fading)
        {
            // Interrupted blend: fade from the pose on screen, frozen.
            Array.Copy(output, source, output.Length);
            sourceState = -1;
        }
        else
        {
            sourceState = state;
            sourceTime = time;
        }
        fading = true;
        fadeDuration = duration;
        fadeElapsed = 0f;
        Enter(to, 0f);
    }

    void CheckTransitions()
    {
        var c = controller!;
        foreach (var t in c.AnyTransitions)
        {
            if (t.ToIndex == state && !t.CanTransitionToSelf) continue;
            if (Holds(t)) { BeginTransition(t.ToIndex, t.Duration); return; }
        }
        foreach (var t in c.StateTransitions[state])
            if (Holds(t)) { BeginTransition(t.ToIndex, t.Duration); return; }
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is float exit && Normalized(state, time) < exit) return false;
        for (int i = 0; i < t.ConditionParams.Length; i++)
        {
            var cond = t.Conditions[i];
            int v = values[t.ConditionParams[i]];
            bool ok = cond.Mode switch
            {
                ConditionMode.Equals => v == cond.Threshold,
                ConditionMode.NotEquals => v != cond.Threshold,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                ConditionMode.True => v != 0,
                _ => v == 0,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>One animation step of dt seconds of scaled time.</summary>
    internal void Evaluate(float dt)
    {
        if (!Ready()) return;
        if (!bound) Bind();
        CheckTransitions();

        float advance = dt * MathF.Max(0f, Speed);
        var c = controller!;
        var st = c.States[state];
        float from = time;
        bool includeStart = fresh;
        fresh = false;
        time += advance * st.Speed;

        Sample(state, time, current);
        if (fading)
        {
            fadeElapsed += advance;
            if (sourceState >= 0)
            {
                sourceTime += advance * c.States[sourceState].Speed;
                Sample(sourceState, sourceTime, source);
            }
            float w = Mathf.Clamp01(fadeElapsed / fadeDuration);
            for (int j = 0; j < joints.Length; j++)
            {
                output[j].Position = Vector3.Lerp(source[j].Position, current[j].Position, w);
                output[j].Rotation = Rotation.Lerp(source[j].Rotation, current[j].Rotation, w);
                output[j].Scale = Vector3.Lerp(source[j].Scale, current[j].Scale, w);
            }
            if (w >= 1f) { fading = false; sourceState = -1; }
        }
        else Array.Copy(current, output, current.Length);

        Write();
        if (st.Clip != null && st.Clip.Events.Count > 0) FireCrossed(st.Clip, from, time, includeStart);
    }

    void Sample(int s, float t, Pose[] into)
    {
        for (int j = 0; j < joints.Length; j++) into[j] = joints[j].Rest;
        var clip = controller!.States[s].Clip;
        if (clip == null) return;
        float local = clip.Length <= 1e-6f ? 0f : clip.Loop ? Mathf.Repeat(t, clip.Length) : MathF.Min(t, clip.Length);
        // A looping clip at the exact end of a pass shows its last key, not its first.
        if (clip.Loop && local == 0f && t > 0f) local = clip.Length;
        var map = stateMaps[s];
        for (int k = 0; k < map.Length; k++)
        {
            int j = map[k];
            if (j < 0) continue;
            var track = clip.Tracks[k];
            if (track.HasPosition) into[j].Position = track.SamplePosition(local);
            if (track.HasRotation) into[j].Rotation = track.SampleRotation(local);
            if (track.HasScale) into[j].Scale = track.SampleScale(local);
        }
    }

    void Write()
    {
        for (int j = 0; j < joints.Length; j++)
        {
            var t = joints[j].Transform;
            if (t == null || t.GameObject.IsDestroyed) continue;
            byte ch = joints[j].Channels;
            if ((ch & 1) != 0) t.LocalPosition = output[j].Position;
            if ((ch & 2) != 0) t.LocalRotation = output[j].Rotation;
            if ((ch & 4) != 0) t.LocalScale = output[j].Scale;
        }
        posed = true;
    }

    void RestorePose()
    {
        if (!posed) return;
        posed = false;
        foreach (var j in joints)
        {
            var t = j.Transform;
            if (t == null || t.GameObject.IsDestroyed) continue;
            if ((j.Channels & 1) != 0) t.LocalPosition = j.Rest.Position;
            if ((j.Channels & 2) != 0) t.LocalRotation = j.Rest.Rotation;
            if ((j.Channels & 4) != 0) t.LocalScale = j.Rest.Scale;
        }
    }

    // Events of the state being played whose time lies in (from, to]; [from, to] on the first step of a state.
    // A looping clip fires each event once per pass, however many passes one step covers.
    void FireCrossed(AnimationClip clip, float from, float to, bool includeStart)
    {
        float len = clip.Length;
        if (len <= 1e-6f)
        {
            if (includeStart) FireRange(clip, 0f, 0f, true);
            return;
        }
        if (!clip.Loop)
        {
            float a = MathF.Min(from, len), b = MathF.Min(to, len);
            if (b > a || includeStart) FireRange(clip, a, b, includeStart);
            return;
        }
        int first = (int)MathF.Floor(from / len), last = (int)MathF.Floor(to / len);
        if (last - first > 64) first = last - 64; // a huge step would otherwise flood the receivers
        for (int p = first; p <= last; p++)
        {
            float lo = p == first ? from - p * len : 0f;
            float hi = p == last ? to - p * len : len;
            bool inclusive = p != first || includeStart;
            if (!FireRange(clip, lo, hi, inclusive)) return;
        }
    }

    /// <summary>False when a handler switched this animator off, which ends the step.</summary>
    bool FireRange(AnimationClip clip, float lo, float hi, bool inclusive)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > hi) break;
            if (t < lo || (t == lo && !inclusive)) continue;
            if (!AnimationEvents.Send(this, events[i])) return false;
        }
        return true;
    }

    internal void ReportNoReceiver(AnimationEvent e)
    {
        ReportOnce("event:" + e.FunctionName,
            $"Animation event '{e.FunctionName}' has no receiver on '{SafeName}'.");
    }

    /// <summary>The object went inactive: start over from the default state next time, rig back at rest.</summary>
    internal void ResetState()
    {
        RestorePose();
        if (controller == null || broken || boundVersion != controller.Version) return;
        ResetParameters();
        fading = false;
        sourceState = -1;
        Enter(controller.DefaultIndex, 0f);
    }
}
