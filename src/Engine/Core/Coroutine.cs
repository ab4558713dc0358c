namespace CardRelay.Engine;

internal enum WaitKind : byte { Frame, Seconds, Until, EndOfFrame, SecondsRealtime }

/// <summary>What a timed sequence waits for before it goes on.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Time;
    internal readonly Func<bool>? Condition;

    Wait(WaitKind kind, float time, Func<bool>? condition)
    {
        Kind = kind;
        Time = time;
        Condition = condition;
    }

    /// <summary>Resumes on the first frame at or after this many seconds of scaled time (never the same frame).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    public static Wait SecondsRealtime(float seconds) => new(WaitKind.SecondsRealtime, seconds, null);
    /// <summary>Resumes on the next frame, after all Updates.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0f, null);
    /// <summary>Resumes on the first later frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.Until, 0f, () => !condition());
    /// <summary>Resumes at the end of the current frame, after rendering.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);
}

/// <summary>A running timed sequence, owned by a component.</summary>
public sealed class Coroutine
{
    internal Component Owner;
    internal IEnumerator<Wait> Routine;
    internal Wait Current;
    internal float ResumeAt;
    internal long YieldFrame;
    internal bool Done;
    // started without a handle for anyone: the record is used again once it is over
    internal bool Reusable;

    internal Coroutine(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public bool IsRunning => !Done;

    public void Stop() => Done = true;
}

/// <summary>Resumes the timed sequences of every component, in the order they were started.</summary>
internal sealed class CoroutineRunner
{
    readonly Runtime runtime;
    readonly List<Coroutine> running = new();
    readonly Stack<Coroutine> spare = new();

    public CoroutineRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator<Wait> routine, bool reusable = false)
    {
        Coroutine c;
        if (reusable && spare.TryPop(out var used))
        {
            c = used;
            c.Owner = owner;
            c.Routine = routine;
            c.Current = default;
            c.ResumeAt = 0f;
            c.YieldFrame = 0;
            c.Done = false;
        }
        else c = new Coroutine(owner, routine) { Reusable = reusable };
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            runtime.LogError($"Coroutine could not be started: \"{owner.GameObject.Name}\" is inactive.");
            c.Done = true;
            Retire(c);
            return c;
        }
        Advance(c);
        if (!c.Done) running.Add(c);
        else Retire(c);
        return c;
    }

    void Retire(Coroutine c)
    {
        if (!c.Reusable) return;
        c.Owner = null!;
        c.Routine = null!;
        spare.Push(c);
    }

    public void StopAll(Component owner)
    {
        foreach (var c in running) if (ReferenceEquals(c.Owner, owner)) c.Done = true;
    }

    public void StopAll(GameObject go)
    {
        foreach (var c in running) if (ReferenceEquals(c.Owner.GameObject, go)) c.Done = true;
    }

    /// <summary>The pass after Update: frame waits, timed waits and conditions.</summary>
    public void ResumeFramePhase() => Resume(endOfFrame: false);

    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        long frame = runtime.Time.FrameCount;
        int n = running.Count; // sequences started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.Done) continue;
            if (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy) { c.Done = true; continue; }
            bool ready;
            switch (c.Current.Kind)
            {
                case WaitKind.EndOfFrame: ready = endOfFrame; break;
                case WaitKind.Frame: ready = !endOfFrame && c.YieldFrame < frame; break;
                case WaitKind.Seconds: ready = !endOfFrame && c.YieldFrame < frame && runtime.Time.Time >= c.ResumeAt; break;
                case WaitKind.SecondsRealtime: ready = !endOfFrame && c.YieldFrame < frame && runtime.Time.UnscaledTime >= c.ResumeAt; break;
                case WaitKind.Until: ready = !endOfFrame && c.YieldFrame < frame && c.Current.Condition!(); break;
                default: ready = false; break;
            }
            if (ready) Advance(c);
        }
        Compact();
    }

    void Advance(Coroutine c)
    {
        try
        {
            if (!c.Routine.MoveNext()) { c.Done = true; return; }
        }
        catch (Exception e)
        {
            c.Done = true;
            runtime.LogException(e);
            return;
        }
        c.Current = c.Routine.Current;
        c.YieldFrame = runtime.Time.FrameCount;
        c.ResumeAt = c.Current.Kind switch
        {
            WaitKind.Seconds => runtime.Time.Time + c.Current.Time,
            WaitKind.SecondsRealtime => runtime.Time.UnscaledTime + c.Current.Time,
            _ => 0f,
        };
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
            if (!running[r].Done) running[w++] = running[r];
            else Retire(running[r]);
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
