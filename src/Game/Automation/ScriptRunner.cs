
namespace CardRelay.Game;

/// <summary>Where a throw should go right now, as the automation sees it.</summary>
public readonly record struct ThrowTarget(bool Ready, Vector2 AimScreenPoint);

/// <summary>
/// Plays a script's steps as input, one frame at a time, in game time. Fed by the host before each frame;
/// finished (or failed, with a one-line reason) when the steps run out.
/// </summary>
public sealed class ScriptRunner
{
    readonly List<ScriptStep> steps;
    int index;
    bool started;
    float stepStart;
    int stepFrame;
    bool matched;
    Vector2 pointer;
    Vector2[]? path;
    float pathDuration;
    /// <summary>How long a throw step takes to draw its stroke.</summary>
    public const float ThrowStrokeSeconds = 0.35f;
    string? awaitedKind;
    IReadOnlyList<(string key, string value)> awaitedFields = Array.Empty<(string, string)>();
    TraceLog? hooked;
    // what recorded frames hold until a later frame changes it
    readonly bool recorded;
    bool heldDown;
    IReadOnlyList<Key>? heldKeys;
    (int w, int h)? heldSize;

    public ScriptRunner(Script script)
    {
        steps = script.Steps.ToList();
        recorded = script.Recorded;
    }

    public ScriptRunner() => steps = new List<ScriptStep>();

    /// <summary>Adds a step at the end (the bot plays this way); a finished runner goes on.</summary>
    public void Enqueue(ScriptStep step)
    {
        steps.Add(step);
        if (Failure == null) Finished = false;
    }

    /// <summary>No step is waiting or running.</summary>
    public bool Idle => index >= steps.Count;


    public bool Finished { get; private set; }
    public string? Failure { get; private set; }
    public ScriptStep? Current => index < steps.Count ? steps[index] : null;

    /// <summary>
    /// The game time step of the frame just fed: a recorded frame's own, 1/60 s for the frames a recording does not
    /// list, null for other scripts (the host's clock).
    /// </summary>
    public float? FrameTime { get; private set; }

    /// <summary>Feeds this frame's input; always returns true (the script owns the pointer).</summary>
    public bool Feed(Runtime rt)
    {
        if (hooked == null) { hooked = rt.Trace; hooked.LineBytesWritten += OnLine; }
        float now = rt.Time.UnscaledTime;
        bool down = heldDown;
        var keys = (IReadOnlyList<Key>?)null;
        float wheel = 0f;
        FrameTime = recorded ? 1f / 60f : null;
        for (int guard = 0; guard < 64 && !Finished; guard++)
        {
            if (!started && !Begin(now)) break;
            bool usedFrame = false;
            if (Current is { Kind: ScriptStepKind.Frame } frame)
            {
                if (frame.Frame > rt.Time.FrameCount + 1) break; // a later frame's input
                ApplyFrame(rt, frame, ref down, ref keys, ref wheel);
            }
            else if (!StepDone(rt, now, ref down, ref keys, ref usedFrame)) break;
            index++;
            started = false;
            if (usedFrame) break; // a release owns this frame; the next step starts next frame
        }
        // a window host sets the screen to the window each frame; a recorded size wins
        if (heldSize is (int w, int h) && (rt.Screen.Width != w || rt.Screen.Height != h)) rt.Screen.Resize(w, h);
        rt.Input.Feed(down, pointer, wheel, keys, heldKeys);
        return true;
    }

    void ApplyFrame(Runtime rt, ScriptStep f, ref bool down, ref IReadOnlyList<Key>? keys, ref float wheel)
    {
        if (f.Pointer is Vector2 p) pointer = p;
        if (f.Down is bool d) heldDown = down = d;
        if (f.Held != null) heldKeys = f.Held;
        if (f.Keys.Count > 0) keys = f.Keys;
        wheel += f.Wheel;
        if (f.FrameTime is float dt) FrameTime = dt;
        if (f.ScreenSize is { } size) heldSize = size;
        if (f.Focus is bool focus) rt.NotifyFocusChanged(focus);
        foreach (var b in f.Buttons) PressQueue.Enqueue(b);
    }

    bool Begin(float now)
    {
        if (index >= steps.Count) { Finished = true; return false; }
        started = true;
        stepStart = now;
        stepFrame = 0;
        matched = false;
        path = null;
        var s = steps[index];
        if (s.Kind == ScriptStepKind.Until) { awaitedKind = s.EventKind; awaitedFields = s.EventFields; }
        return true;
    }

    /// <summary>Runs the current step for this frame; true when it is over and the next may start.</summary>
    bool StepDone(Runtime rt, float now, ref bool down, ref IReadOnlyList<Key>? keys, ref bool usedFrame)
    {
        var s = steps[index];
        float elapsed = now - stepStart;
        int f = stepFrame++;
        switch (s.Kind)
        {
            case ScriptStepKind.Wait:
                return elapsed >= s.Seconds - 1e-5f;
            case ScriptStepKind.Until:
                if (matched) { awaitedKind = null; return true; }
                if (elapsed > s.Timeout) Fail(rt, $"until \"{s.EventKind}\" timed out after {s.Timeout} s");
                return false;
            case ScriptStepKind.Tap:
                pointer = s.Points[0];
                if (f == 0) { down = true; return false; }
                usedFrame = true; // released this frame
                return true;
            case ScriptStepKind.Press:
                var presser = GameWiring.Of(rt).ButtonPresser;
                if (presser == null) { Fail(rt, "press: no buttons in this build"); return false; }
                if (presser(s.Name)) return true;
                if (elapsed > 10f) Fail(rt, $"press: no visible button named \"{s.Name}\"");
                return false;
            case ScriptStepKind.Key:
                if (f == 0) { keys = new[] { s.Key }; return false; }
                return true;
            case ScriptStepKind.Drag:
                return usedFrame = Drag(s.Points.ToArray(), s.Duration, now, ref down);
            case ScriptStepKind.Throw:
                if (path == null)
                {
                    var t = GameWiring.Of(rt).ThrowTarget(rt);
                    if (!t.Ready)
                    {
                        if (elapsed > 30f) Fail(rt, "throw: the thrower took no touch for 30 s");
                        return false;
                    }
                    path = ThrowPath(rt.Screen.Width, rt.Screen.Height, t.AimScreenPoint + s.Offset, s.Bend);
                    pathDuration = ThrowStrokeSeconds;
                    stepStart = now;
                    stepFrame = 0;
                    f = stepFrame++;
                }
                return usedFrame = Drag(path, pathDuration, now, ref down);
        }
        return true;
    }

    bool Drag(Vector2[] pts, float duration, float now, ref bool down)
    {
        float t = (now - stepStart) / duration;
        if (stepFrame == 1) { pointer = pts[0]; down = true; return false; }
        if (t < 1f) { pointer = Along(pts, t); down = true; return false; }
        if (pointer != pts[^1]) { pointer = pts[^1]; down = true; return false; }
        down = false; // release at the last point
        return true;
    }

    /// <summary>The point at fraction t of the polyline's length: where a drag at constant speed is at time t.</summary>
    public static Vector2 Along(Vector2[] pts, float t)
    {
        float total = 0;
        for (int i = 1; i < pts.Length; i++) total += Vector2.Distance(pts[i - 1], pts[i]);
        if (total <= 0) return pts[^1];
        float target = Mathf.Clamp01(t) * total;
        for (int i = 1; i < pts.Length; i++)
        {
            float seg = Vector2.Distance(pts[i - 1], pts[i]);
            if (target <= seg && seg > 0) return Vector2.Lerp(pts[i - 1], pts[i], target / seg);
            target -= seg;
        }
        return pts[^1];
    }

    /// <summary>~20 samples from the bottom centre to the aim, bowed sideways by bend × screen width.</summary>
    public static Vector2[] ThrowPath(int width, int height, Vector2 aim, float bend)
    {
        var start = new Vector2(width * 0.5f, height * 0.12f);
        var d = aim - start;
        var side = d.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : new Vector2(1, 0);
        var pts = new Vector2[21];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)(pts.Length - 1);
            pts[i] = start + d * t + side * (bend * width * MathF.Sin(MathF.PI * t));
        }
        return pts;
    }

    void Fail(Runtime rt, string reason)
    {
        if (Finished) return;
        Failure = $"script step {index + 1}: {reason}";
        rt.LogError(Failure);
        Finished = true;
    }

    // a line becomes text only when it is of the kind awaited and its fields must be read
    void OnLine(string ev, ReadOnlySpan<byte> line)
    {
        if (awaitedKind == null || matched || ev != awaitedKind) return;
        if (awaitedFields.Count == 0) { matched = true; return; }
        matched = TraceRecord.Parse(System.Text.Encoding.UTF8.GetString(line).TrimEnd('\n')).Is(ev, awaitedFields);
    }

    /// <summary>Applies the script's "state" fields to the global record.</summary>
    public static void ApplyState(Script script)
    {
        foreach (var (k, v) in script.State) GameStateFields.Apply(k, v);
    }
}
